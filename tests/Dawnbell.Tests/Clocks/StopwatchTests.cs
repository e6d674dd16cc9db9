/*
 * Checks the stopwatch from its arithmetic up to its screen. Lap splits and the time text are
 * tested as plain functions; keys, buttons, the lap list, copying and the character's reaction are
 * tested in a ClocksRig with the screen open. The restart tests dispose one rig and build a second
 * on the same store with a later clock, so whatever the second shows has come from the stored
 * values. Those values hold whole milliseconds, hence the tolerances of one millisecond.
 */
using System.Globalization;
using Dawnbell.Clocks;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Tests.Clocks;

public sealed class StopwatchTests
{
    private const string Card = "Canvas/Card/";

    /// <summary>Totals in seconds; expected: each lap's split and its mark (B best, W worst, - none).</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("1.5", "1.5-")]
    [InlineData("1,3", "1B 2W")]
    [InlineData("2,4,6", "2- 2- 2-")]
    [InlineData("1,2.5,3.1", "1- 1.5W 0.6B")]
    [InlineData("3,4,7,8", "3W 1B 3W 1B")]
    [InlineData("0,5", "0B 5W")]
    public void Laps_have_their_split_and_the_best_and_worst_marked(string totals, string expected)
    {
        // The numbers are running totals from the start, not lap lengths, and are read with a
        // point as decimal sign whatever the machine's culture.
        var spans = totals.Length == 0 ? [] : totals.Split(',').Select(t => TimeSpan.FromSeconds(double.Parse(t, CultureInfo.InvariantCulture))).ToArray();

        var laps = Laps.Of(spans);

        // A split is the total less the one before: 1, 2.5, 3.1 gives 1, 1.5 and 0.6, so the third
        // is best and the second worst. Equal laps share a mark, as in 3, 4, 7, 8. One lap alone,
        // or laps that are all equal, get none.
        var shown = string.Join(" ", laps.Select(l => l.Split.TotalSeconds.ToString(CultureInfo.InvariantCulture) + l.Mark switch { LapMark.Best => "B", LapMark.Worst => "W", _ => "-" }));
        Assert.Equal(expected, shown);
        Assert.Equal(spans, laps.Select(l => l.Total));
        Assert.Equal(Enumerable.Range(1, spans.Length), laps.Select(l => l.Number));
    }

    /// <summary>
    /// The text is cut off and not rounded, so 61.999 s stays at 01:01.99. Hours appear from 3600 s
    /// and are not turned into days: 90061.5 s is 25 h 1 min 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00.00")]
    [InlineData(0.019, "00:00.01")]
    [InlineData(61.999, "01:01.99")]
    [InlineData(3599.99, "59:59.99")]
    [InlineData(3600, "1:00:00.00")]
    [InlineData(90061.5, "25:01:01.50")]
    public void The_time_shows_to_the_hundredth_never_rounded_up(double seconds, string text) =>
        Assert.Equal(text, ClockText.Hundredths(TimeSpan.FromSeconds(seconds)));

    /// <summary>Keys pressed one a second: S Space, L lap, R reset; then whether it runs, the laps and the buttons shown.</summary>
    [Theory]
    [InlineData("S", true, 0, "StopButton LapButton")]
    [InlineData("S L L", true, 2, "StopButton LapButton")]
    [InlineData("S L S", false, 1, "ResumeButton ResetButton")]
    [InlineData("S S S", true, 0, "StopButton LapButton")]
    [InlineData("S L S R", false, 0, "StartButton")]
    [InlineData("L R", false, 0, "StartButton")]
    public void The_keys_start_stop_lap_and_reset(string keys, bool running, int laps, string buttons)
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.Stopwatch);
        foreach (var key in keys.Split(' '))
        {
            // Letters other than S and L press R. In "L R" both keys reach a cleared stopwatch and
            // must change nothing.
            rig.Host.Press(key switch { "S" => Key.Space, "L" => Key.L, _ => Key.R });
            rig.Host.Run(1);
        }

        var screen = rig.World.FindObjectOfType<StopwatchScreen>()!;
        Assert.Equal(running, screen.Run.Running);
        Assert.Equal(laps, screen.Run.LapTotals.Count);
        string[] all = ["StartButton", "StopButton", "ResumeButton", "LapButton", "ResetButton"];
        // The names are joined in the order of this array, so the expected text has to list its
        // buttons in the same order.
        Assert.Equal(buttons, string.Join(" ", all.Where(b => rig.Shown(Card + b))));
        Assert.Equal(laps > 0, rig.Shown(Card + "CopyButton"));
    }

    [Fact]
    public void A_lap_shows_in_the_list_and_she_reacts()
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.Stopwatch);
        rig.Tap(Card + "StartButton");
        // The first lap lasts about two seconds and the second about four, so which is best and
        // which is worst is certain.
        rig.Host.Run(2, 0.05f);
        rig.Tap(Card + "LapButton");
        rig.Host.Run(3, 0.05f);
        rig.Host.Run(1.1f);
        rig.Tap(Card + "LapButton");
        rig.Host.Run(0.3f);

        // The list on screen has the newest lap on top, so lap 2 is in the first row.
        Assert.Equal("Lap 2", rig.Text(Card + "Laps/Row1/Number/Text"));
        Assert.Equal("Worst", rig.Text(Card + "Laps/Row1/Mark/Text"));
        Assert.Equal("Lap 1", rig.Text(Card + "Laps/Row2/Number/Text"));
        Assert.Equal("Best", rig.Text(Card + "Laps/Row2/Mark/Text"));
        Assert.False(rig.Shown(Card + "Laps/Row3"));
        Assert.Equal("Nice pace!", rig.Text("Canvas/SerifuBox/ScrollView/Text"));
        // Her voice plays on the alarm stream, and the clip is recognised by the start of its
        // name.
        Assert.Contains(rig.Mixer.Voices, v => v.Stream == Dawnbell.Platform.Audio.StreamType.STREAM_ALARM && v.Name.StartsWith("timer_lap", StringComparison.Ordinal));

        rig.Tap(Card + "CopyButton");
        var lines = rig.Clipboard.GetText().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The copied text runs the other way from the list, oldest lap first, with tab-separated
        // fields and the mark at the end.
        Assert.StartsWith("#1\t", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\tBest", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\tWorst", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_stopwatch_keeps_counting_while_closed_and_across_a_restart_with_its_laps()
    {
        var store = new MemoryKeyValueStore();
        DateTimeOffset started;
        TimeSpan lap;
        using (var first = new ClocksRig(store))
        {
            first.Open(SceneNames.Stopwatch);
            first.Host.Press(Key.Space);
            // Read directly after the key press, with no frames run in between, so it is the
            // instant at which the stopwatch started.
            started = first.Now;
            first.Host.Run(4, 0.1f);
            first.Host.Press(Key.L);
            lap = first.World.FindObjectOfType<StopwatchScreen>()!.Run.LapTotals[0];
            first.Host.Press(Key.Escape);
            Assert.True(first.Host.RunUntil(() => first.World.Scenes.ActiveScene == SceneNames.Home, 5));
            // The stopwatch screen is closed by now; these ten seconds must be counted all the
            // same.
            first.Host.Run(10, 0.5f);
        }

        // The second rig starts three minutes after noon, long after the first was closed, and the
        // gap belongs to the elapsed time.
        using var second = new ClocksRig(store, ClocksRig.Noon.AddMinutes(3));
        second.Open(SceneNames.Stopwatch);
        var run = second.World.FindObjectOfType<StopwatchScreen>()!.Run;

        Assert.True(run.Running);
        // The stored start is cut to the millisecond and so lies slightly early, which can make
        // the elapsed time up to one millisecond too long but not too short.
        Assert.InRange(run.Elapsed(second.Now) - (second.Now - started), TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
        Assert.Equal(ClockText.Hundredths(run.Elapsed(second.Now)), second.Text(Card + "Elapsed/Text"));
        var stored = Assert.Single(run.LapTotals);
        // A lap total is a duration, so cutting it can only make the stored value smaller.
        Assert.InRange(lap - stored, TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void A_stopped_stopwatch_holds_its_time_across_a_restart()
    {
        var store = new MemoryKeyValueStore();
        TimeSpan held;
        using (var first = new ClocksRig(store))
        {
            first.Open(SceneNames.Stopwatch);
            first.Host.Press(Key.Space);
            first.Host.Run(2.5f, 0.1f);
            first.Host.Press(Key.Space);
            held = first.World.FindObjectOfType<StopwatchScreen>()!.Run.Elapsed(first.Now);
        }

        // Five hours pass between the two rigs, and none of them may be added to a stopped
        // stopwatch.
        using var second = new ClocksRig(store, ClocksRig.Noon.AddHours(5));
        second.Open(SceneNames.Stopwatch);
        var run = second.World.FindObjectOfType<StopwatchScreen>()!.Run;

        Assert.False(run.Running);
        // Stopped and cleared are different states: a stopped stopwatch still holds a time and
        // offers to resume.
        Assert.False(run.Cleared);
        Assert.InRange(held - run.Elapsed(second.Now), TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
        Assert.True(second.Shown(Card + "ResumeButton"));
    }

    /// <summary>
    /// The rows are a date with negative seconds, text that is not JSON, and a stopwatch marked as
    /// running and cleared at once.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "{\"year\":0,\"month\":0,\"day\":0,\"hour\":0,\"minute\":0,\"second\":-5,\"milliSecond\":0}")]
    [InlineData(1, 1, "not json")]
    [InlineData(1, 0, "")]
    public void A_stored_stopwatch_that_cannot_be_read_starts_cleared(int running, int notCleared, string start)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IS_STOPWATCH_RUNNING", running);
        // The parameter is the reverse of the stored flag: 1 here is written as 0, not cleared.
        store.SetInt("IS_STOPWATCH_CLEARED", notCleared == 1 ? 0 : 1);
        store.SetString("STOPWATCH_START_TIME", start);
        store.SetString("STOPWATCH_ELAPSED_TIME", start);

        using var rig = new ClocksRig(store);
        rig.Open(SceneNames.Stopwatch);

        Assert.True(rig.World.FindObjectOfType<StopwatchScreen>()!.Run.Cleared);
        Assert.True(rig.Shown(Card + "StartButton"));
        // Both times are unreadable, yet a single line is logged for the whole stopwatch.
        Assert.Equal(1, rig.Log.Count("the stored stopwatch cannot be read"));
    }
}
