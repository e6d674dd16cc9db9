using System.Security.Cryptography;
using System.Text;
using Dawnbell.Platform;

namespace Dawnbell.Content;

/// <summary>What a GET gave: the value, or the reason there is none.</summary>
public sealed record Fetched<T>(T? Value, string Error)
    where T : class
{
    public bool Ok => Value is not null;

    public static Fetched<T> Failed(string error) => new(null, error);
}

/// <summary>
/// Every request of the content road goes through here, over the program's one HTTP client (<see cref="HttpGet"/>, which
/// follows redirects): only http and https addresses, every request with a time limit on the world's clock (no answer, or
/// no bytes for that long, fails it), and a cap on the body's size.
/// </summary>
public sealed class ContentHttp(HttpGet http, TimeProvider clock)
{
    /// <summary>The time limit of small files (information, version, news): no complete answer within it fails the request.</summary>
    public static readonly TimeSpan SmallFileLimit = TimeSpan.FromSeconds(10);

    /// <summary>A bundle download fails when no headers arrive, or no bytes for this long.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(15);

    /// <summary>The largest small file read (information, version, news items, news pictures).</summary>
    public const long SmallFileMaxBytes = 8 << 20;

    /// <summary>The largest bundle fetched when its information names no size.</summary>
    public const long BundleMaxBytes = 1L << 30;

    /// <summary>An absolute http or https address, or null.</summary>
    public static Uri? WebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>The UTF-8 text at <paramref name="address"/>.</summary>
    public async Task<Fetched<string>> GetText(string address, TimeSpan limit, CancellationToken cancel = default)
    {
        var bytes = await GetBytes(address, limit, cancel).ConfigureAwait(false);
        return bytes.Value is { } body ? new(Encoding.UTF8.GetString(body), "") : Fetched<string>.Failed(bytes.Error);
    }

    /// <summary>The body at <paramref name="address"/>, at most <see cref="SmallFileMaxBytes"/>, within <paramref name="limit"/>.</summary>
    public async Task<Fetched<byte[]>> GetBytes(string address, TimeSpan limit, CancellationToken cancel = default)
    {
        using var memory = new MemoryStream();
        var error = await Download(address, memory, SmallFileMaxBytes, limit, null, null, cancel).ConfigureAwait(false);
        return error.Length == 0 ? new(memory.ToArray(), "") : Fetched<byte[]>.Failed(error);
    }

    /// <summary>
    /// Copies the body at <paramref name="address"/> into <paramref name="target"/>; the empty text on success, else what went
    /// wrong. A body longer than <paramref name="maxBytes"/> fails as soon as it is (its announced length is checked first).
    /// With <paramref name="stall"/> the limit is a stall limit (renewed by every chunk), without it a limit on the whole request.
    /// </summary>
    public async Task<string> Download(string address, Stream target, long maxBytes, TimeSpan limit, IncrementalHash? sha256, Action<long, long?>? progress, CancellationToken cancel, bool stall = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (WebAddress(address) is not { } uri)
        {
            return $"\"{address}\" is not an http or https address";
        }

        using var timer = new CancellationTokenSource(limit, clock);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancel);
        try
        {
            using var response = await http.Send(uri, noCache: true, both.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
            }

            var announced = response.Content.Headers.ContentLength;
            if (announced > maxBytes)
            {
                return $"the server announced {announced} bytes, more than the {maxBytes} expected";
            }

            using var body = await response.Content.ReadAsStreamAsync(both.Token).ConfigureAwait(false);
            return await Copy(body, target, maxBytes, announced, sha256, (done, size) =>
            {
                progress?.Invoke(done, size);
                if (stall)
                {
                    timer.CancelAfter(limit);
                }
            }, both.Token).ConfigureAwait(false) is { } tooLong ? "the server sent " + tooLong : "";
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return "cancelled";
        }
        catch (OperationCanceledException)
        {
            return $"no answer within {limit.TotalSeconds:0} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="target"/> chunk by chunk, hashing and reporting each; null when
    /// done, or (without writing the chunk) "more than the N bytes expected" as soon as the copy would pass <paramref name="maxBytes"/>.
    /// </summary>
    public static async Task<string?> Copy(Stream source, Stream target, long maxBytes, long? size, IncrementalHash? sha256, Action<long, long?> progress, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(progress);
        var buffer = new byte[1 << 16];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > maxBytes)
            {
                return $"more than the {maxBytes} bytes expected";
            }

            await target.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            sha256?.AppendData(buffer, 0, read);
            progress(total, size);
        }

        return null;
    }
}
