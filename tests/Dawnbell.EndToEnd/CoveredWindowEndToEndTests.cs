using System.Globalization;
using System.Text.Json.Nodes;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Storage;
using Dawnbell.Testing;
using SkiaSharp;
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

/// <summary>
/// The program's window covered by a window of the test's own, as another program's window would cover it on a desktop
/// without a compositing manager. Alone, with the other tests that reach windows through the X server: the covering
/// window would cover theirs.
/// </summary>
[Collection(WindowCloseCollection.Name)]
public class CoveredWindowEndToEndTests
{
    private const string Title = "Dawnbell";
    private const string CoveredLine = "Window fully covered";
    private const string UncoveredLine = "Window uncovered";

    [WidgetXInputFact]
    public void AFullyCoveredWindowStopsDrawingWhileItsLogicRunsAndShowsItsPictureAgainOnceUncovered()
    {
        using var program = OpenHome();
        WidgetXInput.Find(program.Id);
        AssertDraws(program, "the idling character while the window shows");

        using (CoveringWindow.Over(XvfbDisplay.Name, Title))
        {
            WaitForLine(program, CoveredLine, 1);
            var covered = Frames(program);
            program.Send("wait", ("seconds", 3.0));
            var later = Frames(program);
            Assert.Equal(covered.Drawn, later.Drawn);
            Assert.True(later.Ticked > covered.Ticked + 5, $"the program's frames still run while covered: {covered.Ticked} -> {later.Ticked}");
        }

        WaitForLine(program, UncoveredLine, 1);
        AssertDraws(program, "the character once uncovered");
        AssertShowsNoCover("home-uncovered");
        Assert.True(program.Quit());
    }

    [WidgetXInputFact]
    public void AStillScreenShowsItsWholePictureAtOnceWhenUncoveredAndAPartlyCoveredWindowDrawsOn()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "HelpScene");
        Assert.True(program.WaitForScene("HelpScene"), program.LogTail());
        WidgetXInput.Find(program.Id);
        program.Send("wait", ("seconds", 2.5));

        // The still screen copies its kept picture to the window only every 2 s: a short cover shows whether uncovering presents it.
        for (var round = 1; round <= 3; round++)
        {
            using (CoveringWindow.Over(XvfbDisplay.Name, Title))
            {
                WaitForLine(program, CoveredLine, round);
            }

            WaitForLine(program, UncoveredLine, round);
            AssertShowsNoCover($"still-uncovered-{round}");
        }

        Assert.True(program.Quit());

        // Partly covered: X says so, and the window is drawn as before.
        using var home = OpenHome();
        WidgetXInput.Find(home.Id);
        using (CoveringWindow.Over(XvfbDisplay.Name, Title, uncoveredRight: 60))
        {
            AssertDraws(home, "the character of a partly covered window");
            Assert.DoesNotContain(CoveredLine, home.WholeLog(), StringComparison.Ordinal);
        }

        Assert.True(home.Quit());
    }

    [WidgetXInputFact]
    public void AnAlarmRingingUnderACoverBringsTheWindowForwardAndDrawsTheRingingScreen()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-covered-ring-").FullName;
        using var program = OpenHome(data, NullAudio.Environment());
        WidgetXInput.Find(program.Id);
        using var cover = CoveringWindow.Over(XvfbDisplay.Name, Title);
        WaitForLine(program, CoveredLine, 1);

        var now = TimeProvider.System.GetLocalNow().DateTime;
        var due = now.AddSeconds(3).AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", "0"), PlainJson.Serialize(new AlarmInstance { ID = 0, isActive = true, clock = AlarmInstanceClock.FromDateTime(due) }));
        Assert.Equal("re-reading the alarm files", SingleInstance.Send(DawnbellProcess.SocketPath(data), "register"));

        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());
        WaitForLine(program, UncoveredLine, 1);
        AssertDraws(program, "the ringing screen");
        AssertShowsNoCover("ringing-over-cover");
        Assert.True(program.Quit());
    }

    /// <summary>The program's frames so far (<c>Ticked</c>) and those that drew (<c>Drawn</c>).</summary>
    private static (double Ticked, double Drawn) Frames(DawnbellProcess program)
    {
        var host = program.Send("stats")["host"]!.AsObject();
        return (Number(host, "frames"), Number(host, "drawn_frames"));
    }

    /// <summary>Some frames draw within 1.5 s of the program's time (the idling character asks for 15 a second).</summary>
    private static void AssertDraws(DawnbellProcess program, string what)
    {
        var before = Frames(program).Drawn;
        program.Send("wait", ("seconds", 1.5));
        var after = Frames(program).Drawn;
        Assert.True(after > before + 3, $"{what}: {after - before} frames drawn in 1.5 s\n{program.LogTail()}");
    }

    private static double Number(JsonObject figures, string name) => figures[name]!.GetValue<double>();

    /// <summary>
    /// Waits until the log holds <paramref name="text"/> <paramref name="count"/> times and the frame that wrote it has
    /// ended; fails the test after 10 s of the program's time.
    /// </summary>
    private static void WaitForLine(DawnbellProcess program, string text, int count)
    {
        for (var i = 0; i < 50; i++)
        {
            var log = program.WholeLog();
            if (log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal)) >= count)
            {
                // The frame that read it has run to its end (presented, when it was uncovered).
                program.Send("wait", ("seconds", 0.1));
                return;
            }

            program.Send("wait", ("seconds", 0.2));
        }

        Assert.Fail($"\"{text}\" was not logged {count.ToString(CultureInfo.InvariantCulture)} times\n{program.LogTail()}");
    }

    /// <summary>What the X server shows of the window is the program's picture, not the cover's colour left behind.</summary>
    private static void AssertShowsNoCover(string name)
    {
        using var shown = X11Window.Capture(XvfbDisplay.Name, Title);
        using (var png = shown.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(Path.Combine(Screenshot.Folder, name + ".png"), png.ToArray());
        }

        var (r, g, b) = CoveringWindow.Colour;
        var left = 0;
        for (var y = 0; y < shown.Height; y += 4)
        {
            for (var x = 0; x < shown.Width; x += 4)
            {
                var pixel = shown.GetPixel(x, y);
                left += pixel.Red == r && pixel.Green == g && pixel.Blue == b ? 1 : 0;
            }
        }

        Assert.True(left == 0, $"{left} sampled pixels of {name} still show the cover's colour");
    }
}
