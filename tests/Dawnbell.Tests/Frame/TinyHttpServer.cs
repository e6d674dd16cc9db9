/*
 * Gives tests a loopback HTTP endpoint with a canned reply. The constructor builds the whole
 * response once, starts the listener and launches Serve without awaiting it. Serve then handles
 * one connection at a time: it reads the request head, counts it and writes the same bytes.
 * Dispose ends the loop through the shared token and the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dawnbell.Tests.Frame;

/// <summary>An HTTP server on 127.0.0.1 that answers every GET with one fixed status, body and extra header lines.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Address depends on the listener having been
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] response;

    public TinyHttpServer(int status, string body, params string[] headers)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var extra = string.Concat(headers.Select(h => h + "\r\n"));
        // Content-Length counts UTF-8 bytes, not characters: a body of "あ" is 1 character but 3
        // bytes.
        var head = $"HTTP/1.1 {status} Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\n{extra}Connection: close\r\n\r\n";
        response = [.. Encoding.ASCII.GetBytes(head), .. bytes];
        listener.Start();
        _ = Serve();
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe.txt";

    public int Requests { get; private set; }

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string UnreachableAddress()
    {
        // Binding and then releasing a port yields a number that was free a moment ago, so a
        // connection to it is normally refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/probe.txt";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task Serve()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                // A request may arrive over several reads, so reading goes on until the blank line
                // that ends the headers.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    if (read == 0)
                    {
                        break;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }

                // Counted before the reply goes out, so a client that has its reply is already
                // included.
                Requests++;
                await stream.WriteAsync(response, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
            // Stopped.
        }
    }
}
