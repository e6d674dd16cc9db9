using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>Opens the widget gallery in the real program and reads its nodes and pixels.</summary>
public static class WidgetGalleryProbe
{
    public const string ReadoutPath = "Canvas/Time/Header/Readout";

    public static DawnbellProcess Open()
    {
        // The gallery's samples are Japanese; its dialogs follow the interface language, so it runs in Japanese too.
        var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = "ja_JP.UTF-8" }, null, "--scene", "WidgetGallery");
        Assert.True(program.WaitForScene("WidgetGallery"), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        return program;
    }

    /// <summary>A node's rectangle in window pixels.</summary>
    public static (double X, double Y, double W, double H) Rect(DawnbellProcess program, string path)
    {
        var rect = program.FindNode(path)?["rect"]?.AsArray() ?? throw new InvalidOperationException($"no node {path}");
        return (rect[0]!.GetValue<double>(), rect[1]!.GetValue<double>(), rect[2]!.GetValue<double>(), rect[3]!.GetValue<double>());
    }

    public static string Text(DawnbellProcess program, string path) => program.FindNode(path)?["text"]?.GetValue<string>() ?? string.Empty;

    /// <summary>Mean colour of the middle <paramref name="part"/> of a node.</summary>
    public static (double R, double G, double B) MiddleColour(Screenshot shot, (double X, double Y, double W, double H) r, double part = 0.2) =>
        shot.Mean((r.X + (r.W * (0.5 - (part / 2)))) / shot.Width, (r.Y + (r.H * (0.5 - (part / 2)))) / shot.Height, r.W * part / shot.Width, r.H * part / shot.Height);

    /// <summary>Colour of a switch's body beside its lever (the lever sits right when on, left when off).</summary>
    public static (double R, double G, double B) SwitchBody(Screenshot shot, (double X, double Y, double W, double H) r, bool on) =>
        shot.Mean((r.X + (r.W * (on ? 0.2 : 0.8))) / shot.Width, (r.Y + (r.H * 0.45)) / shot.Height, 4.0 / shot.Width, 4.0 / shot.Height);
}
