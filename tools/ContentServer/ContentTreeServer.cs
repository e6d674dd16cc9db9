using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ContentServer;

/// <summary>How the server misbehaves for one path (for tests of the program's side): a status, a body, or no answer at all.</summary>
public abstract record Fault
{
    /// <summary>Answers with this status and a short text body.</summary>
    public sealed record Status(int Code) : Fault;

    /// <summary>Answers 200 with these bytes instead of the file.</summary>
    public sealed record Body(byte[] Bytes) : Fault;

    /// <summary>Reads the request and never answers (the connection stays open until the server stops).</summary>
    public sealed record NoAnswer : Fault;

    /// <summary>Announces the whole file, sends its first <paramref name="Bytes"/> bytes, then nothing more (the connection stays open).</summary>
    public sealed record Stall(int Bytes) : Fault;
}

/// <summary>
/// Serves a content tree over HTTP/1.1 on 127.0.0.1: GET and HEAD of the files under the root folder, nothing outside it,
/// one request per connection. Every request is counted by path.
/// </summary>
public sealed class ContentTreeServer : IDisposable
{
    private static readonly TimeSpan RequestReadLimit = TimeSpan.FromSeconds(10);

    private readonly string root;
    private readonly TcpListener listener;
    private Func<string, Fault?> faults;
    private readonly Action<string> log;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<TcpClient> held = [];
    private readonly Task accepting;

    /// <param name="root">The folder served.</param>
    /// <param name="port">The port on 127.0.0.1; 0 takes a free one (see <see cref="Port"/>).</param>
    /// <param name="faults">Misbehaviour by request path ("/news/release/newsList.json"), for tests.</param>
    /// <param name="log">Where one line per request goes.</param>
    public ContentTreeServer(string root, int port, Func<string, Fault?>? faults = null, Action<string>? log = null)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        this.faults = faults ?? (_ => null);
        this.log = log ?? (_ => { });
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(Accept);
    }

    public int Port { get; }

    /// <summary>Misbehaviour by request path, for tests; none by default.</summary>
    public Func<string, Fault?> Faults
    {
        get => faults;
        set => faults = value ?? (_ => null);
    }

    /// <summary>The address of the root, "http://127.0.0.1:PORT".</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>How many requests asked for <paramref name="path"/>.</summary>
    public int RequestsFor(string path) => requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Every request so far.</summary>
    public int TotalRequests => requests.Values.Sum();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in held)
        {
            client.Dispose();
        }

        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        var keep = false;
        try
        {
            var stream = client.GetStream();
            using var reading = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            reading.CancelAfter(RequestReadLimit);
            var head = await ReadHead(stream, reading.Token).ConfigureAwait(false);
            var parts = head?.Split("\r\n")[0].Split(' ');
            if (parts is not [var method, var target, _])
            {
                await Answer(stream, 400, "text/plain", "bad request"u8.ToArray(), head: false).ConfigureAwait(false);
                return;
            }

            var path = Uri.UnescapeDataString(target.Split('?')[0]);
            requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            var isHead = method == "HEAD";
            if (!isHead && method != "GET")
            {
                await Answer(stream, 405, "text/plain", "only GET and HEAD"u8.ToArray(), head: false).ConfigureAwait(false);
                return;
            }

            switch (faults(path))
            {
                case Fault.NoAnswer:
                    log($"{method} {path} (no answer)");
                    keep = true;
                    held.Add(client);
                    return;
                case Fault.Status status:
                    log($"{method} {path} {status.Code}");
                    await Answer(stream, status.Code, "text/plain", Encoding.UTF8.GetBytes($"status {status.Code}"), isHead).ConfigureAwait(false);
                    return;
                case Fault.Body body:
                    log($"{method} {path} 200 ({body.Bytes.Length} bytes in place of the file)");
                    await Answer(stream, 200, "application/octet-stream", body.Bytes, isHead).ConfigureAwait(false);
                    return;
            }

            var file = Resolve(path);
            if (faults(path) is Fault.Stall stall && file is not null)
            {
                var whole = await File.ReadAllBytesAsync(file, stop.Token).ConfigureAwait(false);
                log($"{method} {path} 200 (stalls after {stall.Bytes} of {whole.Length} bytes)");
                var header = $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType(file)}\r\nContent-Length: {whole.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header)).ConfigureAwait(false);
                await stream.WriteAsync(whole.AsMemory(0, Math.Min(stall.Bytes, whole.Length))).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
                keep = true;
                held.Add(client);
                return;
            }

            if (file is null)
            {
                log($"{method} {path} 404");
                await Answer(stream, 404, "text/plain", "not found"u8.ToArray(), isHead).ConfigureAwait(false);
                return;
            }

            var bytes = await File.ReadAllBytesAsync(file, stop.Token).ConfigureAwait(false);
            log($"{method} {path} 200 {bytes.Length} bytes");
            await Answer(stream, 200, ContentType(file), bytes, isHead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The peer went away, or the server is stopping.
        }
        finally
        {
            if (!keep)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>The file a request path names, or null when it is none or would lie outside the root.</summary>
    private string? Resolve(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            length += read;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return text;
            }
        }

        return null;
    }

    private static async Task Answer(NetworkStream stream, int status, string type, byte[] body, bool head)
    {
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", 500 => "Internal Server Error", _ => "Status" };
        var header = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header)).ConfigureAwait(false);
        if (!head)
        {
            await stream.WriteAsync(body).ConfigureAwait(false);
        }

        await stream.FlushAsync().ConfigureAwait(false);
    }

    private static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
