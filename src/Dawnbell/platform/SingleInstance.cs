using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// One running program per data folder: the first one listens on a Unix domain socket in the folder; a later
/// start sends it a one-line command ("show", "quit", ...) instead of starting a second alarm scheduler.
/// Each connection carries one command line and gets one reply line.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string SocketFileName = "dawnbell.sock";
    public const string Ping = "ping";

    /// <summary>Unix socket paths longer than this do not fit the address structure.</summary>
    private const int MaxSocketPath = 100;

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket listener;
    private readonly string path;
    private readonly Func<string, string> handle;
    private readonly Thread acceptor;
    private volatile bool disposed;

    private SingleInstance(Socket listener, string path, Func<string, string> handle)
    {
        this.listener = listener;
        this.path = path;
        this.handle = handle;
        acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "single-instance" };
        acceptor.Start();
    }

    /// <summary>The socket of a data folder (a short path in the temporary folder when the folder's path is too long).</summary>
    public static string SocketPath(string dataFolder)
    {
        var inFolder = Path.Combine(Path.GetFullPath(dataFolder), SocketFileName);
        if (Encoding.UTF8.GetByteCount(inFolder) <= MaxSocketPath)
        {
            return inFolder;
        }

        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(inFolder)))[..16];
        return Path.Combine(Path.GetTempPath(), $"dawnbell-{hash}.sock");
    }

    /// <summary>
    /// Becomes the running instance and answers commands with <paramref name="handle"/> (called on a worker thread);
    /// null when another instance already answers on <paramref name="socketPath"/>.
    /// </summary>
    public static SingleInstance? TryClaim(string socketPath, Func<string, string> handle)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (Send(socketPath, Ping) is not null)
            {
                return null;
            }

            // Nobody answers: a socket file left by a program that ended without cleaning up.
            TryDelete(socketPath);
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(socketPath)!);
                socket.Bind(new UnixDomainSocketEndPoint(socketPath));
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                socket.Listen(4);
                return new SingleInstance(socket, socketPath, handle);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt == 0)
            {
                // Another program claimed it between our ping and bind; ask again.
                socket.Dispose();
            }
        }

        return null;
    }

    /// <summary>Sends one command to the running instance; its reply, or null when no instance answers.</summary>
    public static string? Send(string socketPath, string command)
    {
        if (!File.Exists(socketPath))
        {
            return null;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.ReceiveTimeout = socket.SendTimeout = (int)AnswerTimeout.TotalMilliseconds;
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            using var stream = new NetworkStream(socket);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            using var reader = new StreamReader(stream, Encoding.UTF8);
            writer.WriteLine(command);
            return reader.ReadLine() ?? string.Empty;
        }
        catch (Exception e) when (e is SocketException or IOException)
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
        listener.Dispose();
        TryDelete(path);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SingleInstance - cannot remove {file}: {e.Message}");
        }
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            Answer(client);
        }
    }

    private void Answer(Socket client)
    {
        using (client)
        {
            client.ReceiveTimeout = client.SendTimeout = (int)AnswerTimeout.TotalMilliseconds;
            try
            {
                using var stream = new NetworkStream(client);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                var command = reader.ReadLine()?.Trim() ?? string.Empty;
                writer.WriteLine(command == Ping ? "pong" : handle(command));
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                Log.Warning($"SingleInstance - a command connection failed: {e.Message}");
            }
        }
    }
}
