using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// GETs of http and https addresses over the program's one <see cref="HttpClient"/> (<see cref="NewClient"/>): the content
/// road's requests (<see cref="Send"/>) and the small texts of the time service and the connectivity probe
/// (<see cref="Text"/>). Redirects are followed here, only to other http or https addresses and never from https to http,
/// at most <see cref="MaxRedirects"/> times; any other answer, a text larger than <see cref="MaxTextBytes"/> and a
/// request slower than its time-out are failures, reported as <see cref="HttpRequestException"/> (or
/// <see cref="TaskCanceledException"/> for the time-out) with a message for the log.
/// </summary>
public sealed class HttpGet(HttpClient client)
{
    public const int MaxRedirects = 5;

    /// <summary>These small services answer a few bytes; a larger answer is not one of theirs.</summary>
    public const int MaxTextBytes = 1 << 20;

    /// <summary>
    /// The program's one HTTP client, which the composition root builds: no time limit of its own (every request sets one)
    /// and no redirects of its own (<see cref="Send"/> follows them).
    /// </summary>
    public static HttpClient NewClient() =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>The answer at <paramref name="uri"/> after its redirects, once its headers have come; its body is not read yet.</summary>
    /// <param name="uri">The address.</param>
    /// <param name="noCache">True to ask caches on the way for a fresh answer.</param>
    /// <param name="cancel">Ends the request.</param>
    public async Task<HttpResponseMessage> Send(Uri uri, bool noCache, CancellationToken cancel)
    {
        var address = uri;
        for (var redirects = 0; ; redirects++)
        {
            if (!IsWebAddress(address))
            {
                throw new HttpRequestException($"redirected to {address}, which is not an http or https address");
            }

            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            if (noCache)
            {
                request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
            }

            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if ((int)response.StatusCode is not (>= 300 and < 400) || response.Headers.Location is not { } location)
            {
                return response;
            }

            response.Dispose();
            if (redirects == MaxRedirects)
            {
                throw new HttpRequestException($"more than {MaxRedirects} redirects");
            }

            var next = location.IsAbsoluteUri ? location : new Uri(address, location);
            if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            {
                throw new HttpRequestException($"redirected from https to {next}");
            }

            address = next;
        }
    }

    /// <summary>The text the address answers with a success status, after redirects.</summary>
    public async Task<string> Text(Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using var response = await Send(uri, noCache: false, cancel.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await response.Content.LoadIntoBufferAsync(MaxTextBytes, cancel.Token).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
    }
}

public static class HttpAccess
{
    extension(World world)
    {
        /// <summary>Small text GETs over the program's one HTTP client.</summary>
        public HttpGet HttpGet => world.Services.Get<HttpGet>();
    }
}
