using Dawnbell.Testing;

namespace Dawnbell.Bench;

/// <summary>The display to measure on: the session's own, or a private Xvfb when there is none.</summary>
internal sealed class DisplayServer : IDisposable
{
    private readonly XvfbServer? xvfb;

    private DisplayServer(string name, XvfbServer? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public string Name { get; }

    public static DisplayServer Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            return new DisplayServer(existing, null);
        }

        var program = XvfbServer.Find(Environment.GetEnvironmentVariable("PATH")) ?? throw new InvalidOperationException("no DISPLAY and no Xvfb (apt-get install xvfb)");

        // Tall enough for a 1080 x 1920 window.
        var server = XvfbServer.Start(program, 150 + (Environment.ProcessId % 100), 1280, 2048) ?? throw new InvalidOperationException("Xvfb did not start");
        return new DisplayServer(server.Name, server);
    }

    public void Dispose() => xvfb?.Dispose();
}
