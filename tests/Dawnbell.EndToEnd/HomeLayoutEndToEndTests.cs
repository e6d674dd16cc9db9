using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

/// <summary>The home screen at a phone-shaped window, a maximised laptop screen and a tall large one, in both languages (resized with xdotool, so alone).</summary>
[Collection(WidgetRealInputCollection.Name)]
public class HomeLayoutEndToEndTests
{
    [WidgetXInputFact]
    public void TheHomeScreenShowsTheNextRingAndUsesAWideWindowInBothLanguages()
    {
        foreach (var (locale, nextRing) in new[] { ("en_US.UTF-8", "Alarm Sat 07:00"), ("ja_JP.UTF-8", "アラーム 土曜 07:00") })
        {
            // A Saturday alarm a year and more ahead of any day the test runs on rings on a Saturday at 07:00.
            var data = Directory.CreateTempSubdirectory("dawnbell-e2e-layout-").FullName;
            Directory.CreateDirectory(Path.Combine(data, "alarms"));
            var saturday = AlarmInstanceRepeater.NoRepeat;
            saturday.Set(DayOfWeek.Saturday, true);
            File.WriteAllText(Path.Combine(data, "alarms", "0"), PlainJson.Serialize(new AlarmInstance { ID = 0, isActive = true, clock = new AlarmInstanceClock(2030, 1, 5, 7, 0, 0), repeater = saturday }));
            using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = locale }, data, "--scene", "HomeScene");
            Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
            program.Send("wait", ("seconds", 1.6));
            program.SkipTutorial();
            var window = WidgetXInput.Find(program.Id);
            var language = locale[..2];

            Resize(program, window, 540, 960);
            Assert.Equal(nextRing, program.FindNode("Canvas/Clock/NextRing/Text")?["text"]?.GetValue<string>());
            Screenshot.Take(program, $"home-540x960-{language}").Dispose();

            Resize(program, window, 1366, 768);
            var character = RectOf(program, "Canvas/CharacterArea");
            var clock = RectOf(program, "Canvas/Clock");
            var bar = RectOf(program, "Canvas/HomeBar");
            Assert.Equal(0, character.X, 1);
            Assert.True(clock.X >= character.Right && bar.X >= character.Right && bar.Right <= 1366, $"character {character}, clock {clock}, bar {bar}");
            using (var wide = Screenshot.Take(program, $"home-1366x768-{language}"))
            {
                // The background fills the window: no dark bars at its sides.
                Assert.True(wide.Mean(0, 0.5, 0.03, 0.2).R > 64, "the left edge is a letterbox bar");
                Assert.True(wide.Mean(0.97, 0.5, 0.03, 0.2).R > 64, "the right edge is a letterbox bar");
            }

            Resize(program, window, 1080, 1920);
            Assert.Equal(new Rect(0, 0, 1080, 1920), RectOf(program, "Canvas/CharacterArea"));
            Screenshot.Take(program, $"home-1080x1920-{language}").Dispose();
            Assert.True(program.Quit());
        }
    }

    /// <summary>Resizes the window and waits until the program has laid its canvas out for the new size.</summary>
    private static void Resize(DawnbellProcess program, WidgetXInput window, int width, int height)
    {
        // Asked again now and then: on a busy display a request can pass unseen.
        for (var i = 0; i < 50 && RectOf(program, "Canvas").Height != height; i++)
        {
            if (i % 10 == 0)
            {
                window.Resize(width, height);
            }

            program.Send("wait", ("seconds", 0.2));
        }

        program.Send("wait", ("seconds", 0.5));
        Assert.Equal(height, RectOf(program, "Canvas").Height, 1);
    }

    private readonly record struct Rect(double X, double Y, double Width, double Height)
    {
        public double Right => X + Width;
    }

    private static Rect RectOf(DawnbellProcess program, string path)
    {
        var r = program.FindNode(path)!["rect"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
        return new Rect(r[0], r[1], r[2], r[3]);
    }
}
