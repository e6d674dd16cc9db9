/*
 * Checks the timer, the stopwatch and the sleep screen in the running program. Each test opens its
 * scene directly, works it with taps, keys or a prepared alarm file, and then compares node texts,
 * log lines and the colours of screenshots. The timer and the stopwatch run in real time, so the
 * waits between commands are part of what is measured. The stopwatch test relies on its two runs
 * sharing one data folder, and the sleep test on the alarm file being written before the start.
 */
using System.Globalization;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

public class ClocksEndToEndTests
{
    [DisplayFact]
    public void A_three_second_timer_set_on_the_screen_rings_with_the_character_and_is_dismissed()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "Timer");
        Assert.True(program.WaitForScene("Timer"), program.LogTail());
        program.Send("store", ("key", "JIMAKU_HYOUJI"), ("set", 1), ("type", "int"));
        program.Send("wait", ("seconds", 1.5));
        // Tapping a drum directs the typed digits to it, so each tap has to come before its
        // number. Minutes are set to zero explicitly, so the total does not depend on what the
        // screen opened with.
        program.Tap("Canvas/Card/Drums/Minutes");
        program.Send("type", ("text", "0"));
        program.Tap("Canvas/Card/Drums/Seconds");
        program.Send("type", ("text", "3"));
        program.Send("wait", ("seconds", 0.3));
        using (Screenshot.Take(program, "timer-set"))
        {
        }

        program.Tap("Canvas/Card/StartButton");
        program.Send("wait", ("seconds", 0.5));
        Assert.Equal("Ready... set... go!", program.FindNode("Canvas/SerifuBox/ScrollView/Text")?["text"]?.GetValue<string>());
        // Eight seconds is generous for a three-second timer, of which half a second has already
        // been waited. The log is searched because the line stays there, while a state on screen
        // could be missed between two polls.
        Assert.True(WaitForLog(program, "TimerService - time is up", 8), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        using (var ringing = Screenshot.Take(program, "timer-ringing"))
        {
            var button = ringing.Mean(0.1, 0.57, 0.3, 0.03);
            // High red with limited green tells the coral button from a white or pale area, where
            // green would be high too.
            Assert.True(button.R > 200 && button.G < 170, $"the coral Dismiss button shows, was {button}");
        }

        var log = program.WholeLog();
        Assert.Contains("TimerService - the ring sounds on the alarm stream (STREAM_ALARM)", log, StringComparison.Ordinal);
        Assert.Contains("ClockCharacter - she says \"Time's up!\" (timer_end on the alarm stream", log, StringComparison.Ordinal);
        Assert.Equal("Time's up!", program.FindNode("Canvas/Card/Status/Text")?["text"]?.GetValue<string>());
        program.Send("wait", ("seconds", 1.0));
        program.Tap("Canvas/Card/DismissButton");
        Assert.True(WaitForLog(program, "TimerService - the ring ends: dismissed", 3), program.LogTail());
        // The start button being active again shows that dismissing brought the card back to its
        // setting state, beyond merely ending the ring.
        Assert.Equal(true, program.FindNode("Canvas/Card/StartButton")?["active"]?.GetValue<bool>());
        Assert.Empty(program.UnexpectedErrors());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void The_stopwatch_keeps_counting_across_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-").FullName;
        using (var first = DawnbellProcess.Start(data, "--scene", "Stopwatch"))
        {
            Assert.True(first.WaitForScene("Stopwatch"), first.LogTail());
            first.Send("wait", ("seconds", 1.0));
            // Space starts the count and L, a second later, takes the lap that is looked for after
            // the restart. The program then quits with the stopwatch still running.
            first.Send("key", ("key", "Space"));
            first.Send("wait", ("seconds", 1.0));
            first.Send("key", ("key", "L"));
            first.Send("wait", ("seconds", 0.5));
            Assert.True(first.Quit());
        }

        using var second = DawnbellProcess.Start(data, "--scene", "Stopwatch");
        Assert.True(second.WaitForScene("Stopwatch"), second.LogTail());
        second.Send("wait", ("seconds", 1.0));
        var shown = second.FindNode("Canvas/Card/Elapsed/Text")?["text"]?.GetValue<string>() ?? string.Empty;
        // The text must have the exact form mm:ss.ff, so 00:03.20 gives 3.2. A missing node
        // becomes an empty string, which throws here and fails the test.
        var seconds = TimeSpan.ParseExact(shown, @"mm\:ss\.ff", CultureInfo.InvariantCulture).TotalSeconds;
        // The waits after the start key alone add up to 1.0 + 0.5 + 1.0 = 2.5 seconds, so a count
        // carried over the restart has to exceed that.
        Assert.True(seconds > 2.5, $"the stopwatch counted on across the restart, showed {shown}");
        Assert.Equal(true, second.FindNode("Canvas/Card/StopButton")?["active"]?.GetValue<bool>());
        Assert.Equal("Lap 1", second.FindNode("Canvas/Card/Laps/Row1/Number/Text")?["text"]?.GetValue<string>());
        using (Screenshot.Take(second, "stopwatch-after-restart"))
        {
        }

        Assert.True(second.Quit());
    }

    [DisplayTheory]
    [InlineData("en_US.UTF-8", "Alarm {0} in 7 h ")]
    [InlineData("ja_JP.UTF-8", "{0} のアラームまで あと7時間")]
    public void Sleep_mode_shows_a_dim_clock_and_the_next_alarm(string locale, string expected)
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-").FullName;
#pragma warning disable RS0030 // The test writes an alarm file the way another tool would, on the system's clock.
        var now = TimeProvider.System.GetLocalNow().DateTime;
#pragma warning restore RS0030
        // Dropping the seconds makes the alarm due on a full minute. At 22:10:40 it becomes
        // 05:22:00, which is 7 h 11 min 20 s away. The extra minutes keep the hour figure at 7
        // while the program starts and waits.
        var due = now.AddHours(7).AddMinutes(12).AddTicks(-(now.Ticks % TimeSpan.TicksPerMinute));
        var alarm = new AlarmInstance { ID = 0, isActive = true, clock = AlarmInstanceClock.FromDateTime(due) };
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", "0"), PlainJson.Serialize(alarm));

        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = locale }, data, "--scene", "OyasumiMode");
        Assert.True(program.WaitForScene("OyasumiMode"), program.LogTail());
        program.Send("wait", ("seconds", 7.0));
        var text = program.FindNode("Canvas/NextAlarm/Text")?["text"]?.GetValue<string>() ?? string.Empty;
        // Only the beginning is compared, since the minutes that follow the hours shrink while the
        // test runs.
        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, expected, due.ToString("HH:mm", CultureInfo.InvariantCulture)), text, StringComparison.Ordinal);
        using var shot = Screenshot.Take(program, "sleep-mode-" + locale[..2]);
        // A strip along the top edge stands for the background. The three channels together must
        // stay under 150, an average below 50 each.
        var sky = shot.Mean(0.3, 0.0, 0.6, 0.03);
        Assert.True(sky.R + sky.G + sky.B < 150, $"the screen is dark, was {sky}");
        // The clock's digits (how much ink "11:11" or "08:08" has differs) stand out of the dark.
        var clock = shot.Spread(0.25, 0.17, 0.5, 0.09);
        Assert.True(clock > 40, $"the clock stands out of the dark by {clock:0}");
        Assert.True(shot.Contrast(0.4, 0.55, 0.2, 0.2) > 25, "the character is there, dimmed");
        Assert.True(program.Quit());
    }

    /// <summary>
    /// The time limit is counted in waits sent to the program, not on a clock: 8 seconds means 32
    /// polls of 0.25 seconds and one last look. The whole log is searched each time, so a matching
    /// line from before the call counts as well.
    /// </summary>
    private static bool WaitForLog(DawnbellProcess program, string text, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (program.WholeLog().Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.25));
        }

        return program.WholeLog().Contains(text, StringComparison.Ordinal);
    }
}
