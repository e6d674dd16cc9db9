using System.Net.Sockets;
using System.Text;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// One running program per data folder. The running one holds the folder's lock file (<see cref="InstanceLock"/>),
/// which alone decides whether a program runs, and listens on a Unix socket beside it; a later start sends it one
/// command line instead of starting a second alarm scheduler. Each connection carries one command line (at most
/// <see cref="MaxCommandBytes"/> bytes) and gets one reply line; connections are served at once, each on its own, so
/// one that sends nothing holds up no other. See docs/alarms.md.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>The longest command line; a longer one is refused without being read whole.</summary>
    public const int MaxCommandBytes = 4096;

    /// <summary>Connections served at once; more are closed unanswered until one ends.</summary>
    public const int MaxConnections = 32;

    /// <summary>A connection that has not sent its line (or a reply not read) after this long is closed.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private const int QuotedBytes = 80;

    private readonly InstanceLock held;
    private readonly Socket? listener;
    private readonly string socketPath;
    private readonly Func<InstanceCommand, string> handle;
    private int connections;
    private volatile bool disposed;

    private SingleInstance(InstanceLock held, Socket? listener, string socketPath, Func<InstanceCommand, string> handle)
    {
        this.held = held;
        this.listener = listener;
        this.socketPath = socketPath;
        this.handle = handle;
        if (listener is not null)
        {
            new Thread(AcceptLoop) { IsBackground = true, Name = "single-instance" }.Start();
        }
    }

    /// <summary>True when other starts can reach this one (its socket could be made).</summary>
    public bool Listening => listener is not null;

    /// <summary>
    /// Becomes the running program of the data folder and answers commands with <paramref name="handle"/> (called on
    /// a worker thread); null when another program holds the lock. When the socket cannot be made the lock is still
    /// held (no second program starts) and a warning says commands cannot reach this one. An
    /// <see cref="IOException"/> when the lock file cannot be opened.
    /// </summary>
    public static SingleInstance? TryClaim(InstancePaths paths, Func<InstanceCommand, string> handle)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (InstanceLock.TryTake(paths.Lock) is not { } held)
        {
            return null;
        }

        Socket? listener = null;
        try
        {
            listener = Listen(paths.Socket);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SingleInstance - the socket {paths.Socket} cannot be made ({e.Message}); this Dawnbell runs, but --quit and later starts cannot reach it");
        }

        return new SingleInstance(held, listener, paths.Socket, handle);
    }

    /// <summary>True when a program holds the lock of <paramref name="paths"/>, whether or not its socket answers.</summary>
    public static bool IsRunning(InstancePaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (!File.Exists(paths.Lock))
        {
            return false;
        }

        try
        {
            using var probe = InstanceLock.TryTake(paths.Lock);
            return probe is null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Sends one command line to the running program; its reply, or null when none came within <see cref="AnswerTimeout"/>.</summary>
    public static string? Send(string socketPath, string command)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var timeout = new CancellationTokenSource(AnswerTimeout);
        try
        {
            socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), timeout.Token).AsTask().GetAwaiter().GetResult();
            socket.SendTimeout = socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.Send(Encoding.UTF8.GetBytes(command + "\n"));
            var buffer = new byte[MaxCommandBytes];
            var length = 0;
            while (length < buffer.Length && socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None) is > 0 and var read)
            {
                length += read;
                if (Array.IndexOf(buffer, (byte)'\n', 0, length) is >= 0 and var end)
                {
                    length = end;
                    break;
                }
            }

            return Encoding.UTF8.GetString(buffer, 0, length).TrimEnd('\r');
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ArgumentException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (listener is not null)
        {
            listener.Dispose();
            try
            {
                File.Delete(socketPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"SingleInstance - cannot remove {socketPath}: {e.Message}");
            }
        }

        held.Dispose();
    }

    private static Socket Listen(string path)
    {
        // The lock is ours, so whatever stands at the socket's path was left by a program that has ended.
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(MaxConnections);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A short, printable quotation of a line from outside, for the log.</summary>
    private static string Quote(string line)
    {
        var shown = new StringBuilder();
        foreach (var c in line.Length > QuotedBytes ? line[..QuotedBytes] : line)
        {
            shown.Append(char.IsControl(c) ? '?' : c);
        }

        return line.Length > QuotedBytes ? $"\"{shown}...\" ({line.Length} characters)" : $"\"{shown}\"";
    }

    /// <summary>The command line, or null when it is longer than <see cref="MaxCommandBytes"/> (the rest is never read).</summary>
    private static async Task<string?> ReadCommandAsync(Socket client, CancellationToken token)
    {
        var buffer = new byte[MaxCommandBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            var end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0)
            {
                return Encoding.UTF8.GetString(buffer, 0, end);
            }
        }

        return length > MaxCommandBytes ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener!.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            if (Interlocked.Increment(ref connections) > MaxConnections)
            {
                Interlocked.Decrement(ref connections);
                Log.Warning($"SingleInstance - {MaxConnections} command connections are open already; a new one is closed unanswered");
                client.Dispose();
                continue;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(Socket client)
    {
        try
        {
            using (client)
            using (var timeout = new CancellationTokenSource(AnswerTimeout))
            {
                var reply = Answer(await ReadCommandAsync(client, timeout.Token).ConfigureAwait(false));
                await client.SendAsync(Encoding.UTF8.GetBytes(reply + "\n"), SocketFlags.None, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            Log.Warning($"SingleInstance - a command connection sent no command line within {AnswerTimeout.TotalSeconds:0} s; it is closed");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Warning($"SingleInstance - a command connection failed: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref connections);
        }
    }

    private string Answer(string? line)
    {
        if (line is null)
        {
            Log.Warning($"SingleInstance - a command line longer than {MaxCommandBytes} bytes was refused");
            return $"refused: a command line has at most {MaxCommandBytes} bytes";
        }

        if (!InstanceCommands.TryParse(line, out var command))
        {
            Log.Warning($"SingleInstance - unknown command {Quote(line.Trim())}");
            return "unknown command";
        }

        try
        {
            return handle(command);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"SingleInstance - the command {InstanceCommands.Word(command)} failed: {e}");
            return "failed";
        }
    }
}
