using System.Diagnostics;

namespace Dawnbell.EndToEnd.Support;

/// <summary>A private X display for the tests: an Xvfb server started once per test run, stopped at exit.</summary>
public static class XvfbDisplay
{
    private static readonly Lazy<string?> Display = new(Start);
    private static Process? server;

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable => FindXvfb() is null ? "Xvfb is not installed (apt-get install xvfb xauth)" : null;

    /// <summary>The display name (":N") of the running server.</summary>
    public static string Name => Display.Value ?? throw new InvalidOperationException("Xvfb did not start");

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    private static string? Start()
    {
        var xvfb = FindXvfb();
        if (xvfb is null)
        {
            return null;
        }

        for (var number = 90 + (Environment.ProcessId % 50); number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            // -noreset: an X server resets when its last client leaves, refusing connections meanwhile; programs
            // under test open and close a connection to check the display, so without it a test starting then can fail.
            var process = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                // A socket file alone may be left over from a server that was killed: wait until it answers.
                if (Answers($"/tmp/.X11-unix/X{number}"))
                {
                    // Another run may have taken the number between the lock check and the start: the socket is then
                    // theirs and this server exits; try the next number.
                    Thread.Sleep(300);
                    if (process.HasExited)
                    {
                        break;
                    }

                    server = process;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    return $":{number}";
                }

                Thread.Sleep(50);
            }

            if (!process.HasExited)
            {
                process.Kill();
            }
        }

        return null;
    }

    private static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }

        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private static void Stop()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
        }
    }
}
