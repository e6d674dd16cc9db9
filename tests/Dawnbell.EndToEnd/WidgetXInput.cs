using System.Diagnostics;
using System.Globalization;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>Real X input to the program's window through xdotool: presses, moves and wheel notches as a person makes them.</summary>
public sealed class WidgetXInput
{
    private readonly string window;

    private WidgetXInput(string window) => this.window = window;

    /// <summary>Why xdotool cannot be used, or null when it can.</summary>
    public static string? Unavailable => File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed (apt-get install xdotool)";

    /// <summary>Finds the window "Dawnbell" of the process <paramref name="pid"/>, raises and focuses it.</summary>
    public static WidgetXInput Find(int pid)
    {
        for (var i = 0; i < 50; i++)
        {
            var id = Run("search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Dawnbell$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is not null)
            {
                Run("windowraise", id);
                Run("windowfocus", "--sync", id);
                return new WidgetXInput(id);
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("the Dawnbell window was not found");
    }

    public void MoveTo(double x, double y) => Run("mousemove", "--window", window, F(x), F(y));

    /// <summary>Resizes the window as a window manager (or a maximise) would.</summary>
    public void Resize(int width, int height) => Run("windowsize", "--sync", window, F(width), F(height));

    public void Down() => Run("mousedown", "1");

    public void Up() => Run("mouseup", "1");

    /// <summary>A click with the button held for a moment, so the program sees both edges.</summary>
    public void Click(double x, double y)
    {
        MoveTo(x, y);
        Down();
        Thread.Sleep(80);
        Up();
    }

    /// <summary>A press and release sent together, as a touchpad tap makes them: both reach the program in one poll.</summary>
    public void InstantClick(double x, double y)
    {
        MoveTo(x, y);
        Run("click", "1");
    }

    /// <summary>Presses at <paramref name="fromY"/>, moves in small steps to <paramref name="toY"/>, holds still, releases.</summary>
    public void DragVertically(double x, double fromY, double toY, int steps = 16)
    {
        MoveTo(x, fromY);
        Down();
        Thread.Sleep(60);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(x, fromY + ((toY - fromY) * i / steps));
            Thread.Sleep(40);
        }

        Thread.Sleep(400);
        Up();
    }

    /// <summary>One wheel notch toward the user (down) or away (up).</summary>
    public void Wheel(double x, double y, bool down)
    {
        MoveTo(x, y);
        Run("click", down ? "5" : "4");
    }

    /// <summary>Types text as key presses. Characters outside the keyboard map are remapped to a key only for a moment and can be lost, so keep to the map.</summary>
    public void Type(string text) => Run("type", "--delay", "60", "--window", window, text);

    private static string F(double v) => Math.Round(v).ToString(CultureInfo.InvariantCulture);

    private static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = XvfbDisplay.Name;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }
}
