using Dawnbell.Testing;

namespace Dawnbell.EndToEnd.Support;

/// <summary>A private X display for the tests: an Xvfb server started once per test run, stopped at exit.</summary>
public static class XvfbDisplay
{
    private static readonly Lazy<XvfbServer?> Server = new(Start);

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable => XvfbServer.Find(Environment.GetEnvironmentVariable("PATH")) is null ? "Xvfb is not installed (apt-get install xvfb xauth)" : null;

    /// <summary>The display name (":N") of the running server.</summary>
    public static string Name => Server.Value?.Name ?? throw new InvalidOperationException("Xvfb did not start");

    private static XvfbServer? Start()
    {
        if (XvfbServer.Find(Environment.GetEnvironmentVariable("PATH")) is not { } xvfb
            || XvfbServer.Start(xvfb, 90 + (Environment.ProcessId % 50), 1280, 1024) is not { } server)
        {
            return null;
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    }
}
