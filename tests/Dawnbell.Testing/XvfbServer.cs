using System.Diagnostics;
using System.Net.Sockets;

namespace Dawnbell.Testing;

/// <summary>
/// A private Xvfb display for the end-to-end tests and the benchmark. It takes the first free display number from a
/// start that differs per process, and on <see cref="Dispose"/> asks the server to end (SIGTERM, so it removes its
/// lock file and socket) and removes what a server that had to be killed left behind.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process process;
    private readonly int number;

    private XvfbServer(Process process, int number)
    {
        this.process = process;
        this.number = number;
    }

    /// <summary>The display name (":N").</summary>
    public string Name => $":{number}";

    /// <summary>The Xvfb program on the PATH, or null when it is not installed.</summary>
    public static string? Find(string? path) =>
        (path ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts a server with one screen of the given size; null when none would start.</summary>
    /// <param name="xvfb">The program (<see cref="Find"/>).</param>
    /// <param name="firstNumber">The display number to try first; the next free one is taken.</param>
    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    public static XvfbServer? Start(string xvfb, int firstNumber, int width, int height)
    {
        for (var number = firstNumber; number < firstNumber + 300; number++)
        {
            if (File.Exists(LockFile(number)))
            {
                continue;
            }

            // -noreset: an X server resets when its last client leaves, refusing connections meanwhile; programs
            // under test open and close a connection to check the display, so without it a test starting then can fail.
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var server = new XvfbServer(process, number);
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                // A socket file alone may be left over from a server that was killed: wait until it answers.
                if (Answers(SocketFile(number)))
                {
                    // Another run may have taken the number between the lock check and the start: the socket is then
                    // theirs and this server exits; try the next number.
                    Thread.Sleep(300);
                    if (process.HasExited)
                    {
                        break;
                    }

                    return server;
                }

                Thread.Sleep(50);
            }

            if (!process.HasExited)
            {
                server.Dispose();
            }

            process.Dispose();
        }

        return null;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Terminate(process.Id);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }

        // A server that was killed leaves its lock file and socket: they are removed when they are still this server's.
        if (File.Exists(LockFile(number)) && OwnsLock())
        {
            TryDelete(LockFile(number));
            TryDelete(SocketFile(number));
        }

        process.Dispose();
    }

    public static string LockFile(int number) => $"/tmp/.X{number}-lock";

    private static string SocketFile(int number) => $"/tmp/.X11-unix/X{number}";

    private bool OwnsLock()
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockFile(number)).Trim(), out var pid) && pid == process.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's cleanup of /tmp.
        }
    }

    private static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Sends SIGTERM (Process.Kill sends SIGKILL, after which Xvfb cannot remove its files).</summary>
    private static void Terminate(int pid)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            kill?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No kill program: the caller kills the server and removes its files.
        }
    }
}
