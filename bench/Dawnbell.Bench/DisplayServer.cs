using System.Diagnostics;

namespace Dawnbell.Bench;

/// <summary>The display to measure on: the session's own, or a private Xvfb when there is none.</summary>
internal sealed class DisplayServer : IDisposable
{
    private readonly Process? xvfb;

    private DisplayServer(string name, Process? xvfb)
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

        var number = 150 + (Environment.ProcessId % 100);
        var process = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x2048x24 -nolisten tcp -noreset") { RedirectStandardError = true })!;
        for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++)
        {
            Thread.Sleep(50);
        }

        return new DisplayServer($":{number}", process);
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
        }

        xvfb?.Dispose();
    }
}
