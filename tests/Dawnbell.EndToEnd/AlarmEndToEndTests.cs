/*
 * Starts the real program on a virtual display and checks when its ringing screen opens, what it
 * shows, and how it survives closing, hiding, restarts and bad files. WriteAlarm or WriteRecord
 * first puts alarm files into a fresh data folder, because the program under test has to find them
 * there when it starts. WaitForRingingScreen and WaitFor then poll the scene, and the assertions
 * read the node tree, the stored files and the log. Due times are real seconds ahead, so the steps
 * before a ring have to fit into that margin. Where two runs share a folder, alarms and log carry
 * over.
 */
using System.Diagnostics;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

[Collection(WindowCloseCollection.Name)]
public class AlarmEndToEndTests
{
    /// <summary>
    /// Length allowed for the fade into the ringing screen. It widens the deadline in the on-time
    /// checks and the polling limit in WaitForRingingScreen.
    /// </summary>
    private const double FadeSeconds = 1.3;

    /// <summary>Allowed delay from the due second to the ringing screen, before the fade.</summary>
    private const double RingSlackSeconds = 2;

    [DisplayFact]
    public void AlarmDueAFewSecondsAheadOpensTheRingingScreenOnTime()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        // Eight seconds is the margin for the program to start and schedule the alarm before it
        // falls due.
        var due = WriteAlarm(data, 1, secondsAhead: 8);
        using var program = DawnbellProcess.Start(data);

        var seen = WaitForRingingScreen(program, due);

        Assert.True(seen >= due, $"the ringing screen opened before the alarm was due ({seen:T} < {due:T})");
        // The latest accepted opening is 2 + 1.3 + 0.5 = 3.8 seconds after the due time. The upper
        // bound is checked here and not in the polling, which waits much longer so that a late
        // ring is reported with its actual time.
        Assert.True((seen - due).TotalSeconds <= RingSlackSeconds + FadeSeconds + 0.5, $"due {due:T}, opened {seen:T}\n{program.LogTail()}");
        Assert.Equal($"{due:HH}:{due:mm}", program.FindNode("Canvas/AlarmPanel/Clock")?["text"]?.GetValue<string>());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void AlarmStillRingsWithTheWindowClosedAndTheWindowComesBack()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        var due = WriteAlarm(data, 3, secondsAhead: 10);
        using var program = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());

        // An active alarm is pending, so the close request has to hide the window and leave the
        // process running to ring later. This must happen before the ten seconds are over, or the
        // alarm would already be ringing.
        Assert.Equal(1, X11Window.RequestClose(XvfbDisplay.Name, "Dawnbell"));
        program.Send("wait", ("seconds", 0.5));
        Assert.Contains("Window hidden", program.WholeLog(), StringComparison.Ordinal);
        Assert.False(program.HasExited);

        var seen = WaitForRingingScreen(program, due);

        Assert.True(seen >= due && (seen - due).TotalSeconds <= RingSlackSeconds + FadeSeconds + 0.5, $"due {due:T}, opened {seen:T}\n{program.LogTail()}");
        var log = program.WholeLog();
        // The last positions are compared because a "Window shown" line from before the hiding
        // would satisfy a plain search. Only a line after the last hiding proves that the ring
        // brought the window back.
        Assert.True(log.LastIndexOf("Window shown", StringComparison.Ordinal) > log.LastIndexOf("Window hidden", StringComparison.Ordinal), program.LogTail());
        Assert.Equal($"{due:HH}:{due:mm}", program.FindNode("Canvas/AlarmPanel/Clock")?["text"]?.GetValue<string>());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void ClosingOrHidingTheRingingWindowKeepsItUpAndSoundingUntilWakeUp()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        var due = WriteAlarm(data, 0, secondsAhead: 8);
        using var program = DawnbellProcess.StartWithEnvironment(NullAudio.Environment(), data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        WaitForRingingScreen(program, due);
        // The sound is checked two seconds after the screen is first seen, not at the moment the
        // scene changes.
        program.Send("wait", ("seconds", 2));
        Assert.True(Sounding(program), program.LogTail());

        // The window manager's close button: the window stays, the ring sounds on.
        Assert.Equal(1, X11Window.RequestClose(XvfbDisplay.Name, "Dawnbell"));
        program.Send("wait", ("seconds", 3));
        Assert.False(program.HasExited);
        Assert.Equal("AlarmJikan", program.Scene());
        Assert.Contains("window closed while the alarm rings", program.WholeLog(), StringComparison.Ordinal);
        Assert.True(Sounding(program), program.LogTail());

        // Hidden (as a tool or a desktop would): it comes back to the front by itself within a few seconds, still sounding.
        program.Send("window", ("visible", false));
        // Four seconds is the time the program gets to bring its window back without any further
        // command.
        program.Send("wait", ("seconds", 4));
        var log = program.WholeLog();
        Assert.True(log.LastIndexOf("Window shown", StringComparison.Ordinal) > log.LastIndexOf("Window hidden", StringComparison.Ordinal), program.LogTail());
        Assert.True(Sounding(program), program.LogTail());
        using (Screenshot.Take(program, "ringing-after-close"))
        {
        }

        program.Tap("Canvas/AlarmPanel/NoSnoozeWakeup");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        // The file is read while the program still runs, so dismissing the one-time alarm must
        // already have stored it as inactive, without waiting for the exit.
        Assert.False(PlainJson.Deserialize<AlarmInstance>(File.ReadAllText(Path.Combine(data, "alarms", "0")))!.isActive);
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void ClosingTheWindowWithoutActiveAlarmsQuitsAndTheCloseCommandDoesTheSame()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        // An alarm file exists and lies ten minutes ahead, but it is inactive. That separates
        // "there is a file" from "there is something left to ring": only the latter may keep the
        // program alive after a close.
        WriteAlarm(data, 2, secondsAhead: 600, active: false);
        // The block ends the first process before the second run opens the same data folder.
        // Otherwise the second start would meet a running instance.
        using (var program = DawnbellProcess.Start(data, "--scene", "HomeScene"))
        {
            Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
            Assert.Equal(1, X11Window.RequestClose(XvfbDisplay.Name, "Dawnbell"));
            Assert.True(program.WaitForExit(20), program.LogTail());
        }

        using var again = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(again.WaitForScene("HomeScene"), again.LogTail());
        // The same exit is requested through the instance socket of this data folder, with no
        // window involved. The reply comes back before the process ends, so the exit is awaited
        // separately.
        Assert.Equal("closing", SingleInstance.Send(DawnbellProcess.SocketPath(data), "close"));
        Assert.True(again.WaitForExit(20), again.LogTail());
    }

    [DisplayFact]
    public void PendingAlarmIsScheduledAgainAfterARestartAndASecondStartHandsOver()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        using (var first = DawnbellProcess.Start(data))
        {
            Assert.True(first.WaitForScene("HomeScene"), first.LogTail());
            Assert.True(first.Quit());
        }

        // The alarm is written while no program runs on this folder, so the next run can learn of
        // it only by reading the files at start-up.
        var due = WriteAlarm(data, 0, secondsAhead: 12);
        using var program = DawnbellProcess.Start(data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());

        // The second start needs the same data folder, display and runtime folder as the running
        // program, or it would not find that instance and hand over to it.
        var second = Process.Start(new ProcessStartInfo("dotnet", [DawnbellProcess.ProgramPath, "--data-dir", data])
        {
            RedirectStandardOutput = true,
            Environment = { ["DISPLAY"] = XvfbDisplay.Name, ["XDG_RUNTIME_DIR"] = DawnbellProcess.RuntimeDir },
        })!;
        // The output is drained before the wait for the exit, since a child blocked on a full pipe
        // would not end.
        var said = second.StandardOutput.ReadToEnd();
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("already running", said, StringComparison.Ordinal);

        WaitForRingingScreen(program, due);
        Assert.Equal(due.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), program.FindNode("Canvas/AlarmPanel/Clock")?["text"]?.GetValue<string>());
        // Exactly one ring line shows that the second start did not make the alarm ring twice.
        Assert.Single(File.ReadLines(Path.Combine(data, "logs", "dawnbell.log")), l => l.Contains("ring alarm 0", StringComparison.Ordinal));
        Assert.True(program.Quit());
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissedAlarmFiveMinutesOldRingsAtStartUpWithinFiveSecondsAndOnlyOnce(bool background)
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        // A negative offset puts the due time five minutes into the past before the program is
        // started.
        var due = WriteAlarm(data, 0, secondsAhead: -300);
        // The clock starts before the process does, so the five seconds include the whole
        // start-up.
        var started = Stopwatch.StartNew();
        using (var program = background ? DawnbellProcess.Start(data, "--background") : DawnbellProcess.Start(data))
        {
            while (program.Scene() != "AlarmJikan" && started.Elapsed.TotalSeconds < 5)
            {
                program.Send("wait", ("seconds", 0.1));
            }

            Assert.True(program.Scene() == "AlarmJikan", $"no ringing screen {started.Elapsed.TotalSeconds:0.0} s after the start\n{program.LogTail()}");
            Assert.Equal($"Alarm 1 at {due:HH}:{due:mm}", Shown(program));
            Assert.Contains("\"ID\":0", File.ReadAllText(Path.Combine(data, DesktopAlarmService.JournalFileName)), StringComparison.Ordinal);
            Assert.True(program.Quit());
        }

        // The first run quit while the alarm was on screen, without a tap on wake-up. The second
        // run must still open the home screen, which shows that having rung once is remembered on
        // disk.
        using var again = DawnbellProcess.Start(data);
        Assert.True(again.WaitForScene("HomeScene"), again.LogTail());
        // Both runs write to the same log, so a single matching line covers the two together: the
        // first rang and the second did not.
        Assert.Single(File.ReadLines(Path.Combine(data, "logs", "dawnbell.log")), l => l.Contains("ring alarm 0", StringComparison.Ordinal));
        Assert.True(again.Quit());
    }

    [DisplayFact]
    public void AWeeklyAlarmAWeekOnAndAnAlarmBesideBadAndBackupFilesRingOneAfterTheOther()
    {
        // Under a zone west of UTC, so that the last hour of 9999-12-31 local time lies past the last instant there is.
        var zone = TimeZoneInfo.FindSystemTimeZoneById("America/New_York");
        var now = TimeZoneInfo.ConvertTime(DateTimeOffset.Now, zone).DateTime;
        // Cutting the fraction off gives a whole second between nine and ten seconds ahead, as
        // wall-clock time in the zone the program will run under.
        var due = now.AddSeconds(10).AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        // Two seconds later the first alarm is still ringing, so the second has to queue behind
        // it.
        var second = due.AddSeconds(2);
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-alarm-").FullName;
        var weekly = AlarmInstanceRepeater.NoRepeat;
        weekly.Set(due.DayOfWeek, true);
        // The stored date is a week old and the repeater holds that weekday, so the next
        // occurrence is today at the due time. Treated as a one-time alarm it would be long past.
        WriteRecord(data, "0", new AlarmInstance { ID = 0, isActive = true, clock = AlarmInstanceClock.FromDateTime(due.AddDays(-7)), repeater = weekly });
        // This copy carries the same ID and would be due five seconds before the real file. Its
        // name is no plain number, so it has to be skipped and logged.
        WriteRecord(data, "0~", new AlarmInstance { ID = 0, isActive = true, clock = AlarmInstanceClock.FromDateTime(due.AddSeconds(-5)) });
        WriteRecord(data, "1", new AlarmInstance { ID = 1, isActive = true, clock = AlarmInstanceClock.FromDateTime(second) });
        // Ten snooze minutes after 23:59 on the last day would pass the largest DateTime, so this
        // record tests the addition as well as the zone conversion.
        WriteRecord(data, "3", new AlarmInstance { ID = 3, isActive = true, clock = new AlarmInstanceClock(9999, 12, 31, 23, 59, 0), isOnSnooze = true, snoozeTime = 10 });
        // New York is five hours behind UTC in December, so 23:00 there would be 04:00 UTC on the
        // first day of year 10000, which DateTimeOffset cannot hold.
        WriteRecord(data, "4", new AlarmInstance { ID = 4, isActive = true, clock = new AlarmInstanceClock(9999, 12, 31, 23, 0, 0) });
        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["TZ"] = "America/New_York" }, data);

        // The limit is taken from the test's own clock and not from the due time, which is New
        // York wall time and may differ from the local zone by hours. It allows 10 + 2 + 1.3 + 20
        // = 33.3 seconds.
        var limit = DateTime.Now.AddSeconds(10 + RingSlackSeconds + FadeSeconds + 20);
        Assert.True(WaitFor(program, () => Shown(program) == $"Alarm 1 at {due:HH}:{due:mm}", limit), program.LogTail());
        // After these three seconds the second alarm's due time has passed too, yet the first must
        // still be the one on screen.
        program.Send("wait", ("seconds", 3));
        Assert.Equal($"Alarm 1 at {due:HH}:{due:mm}", Shown(program));

        program.Tap("Canvas/AlarmPanel/NoSnoozeWakeup");
        Assert.True(WaitFor(program, () => Shown(program) == $"Alarm 2 at {second:HH}:{second:mm}", DateTime.Now.AddSeconds(10)), program.LogTail());
        var log = File.ReadAllText(Path.Combine(data, "logs", "dawnbell.log"));
        Assert.Contains("alarms/0~ is not an alarm file", log, StringComparison.Ordinal);
        Assert.Contains("alarms/3: clock 9999/12/31 23:59:0 names no time", log, StringComparison.Ordinal);
        Assert.Contains("alarms/4: clock 9999/12/31 23:0:0 names no time", log, StringComparison.Ordinal);
        Assert.Single(log.Split('\n'), l => l.Contains("ring alarm 0", StringComparison.Ordinal));
        Assert.True(program.Quit());
    }

    /// <summary>What the ringing panel says: its ring sounds.</summary>
    private static bool Sounding(DawnbellProcess program) => program.FindNode("Canvas/AlarmPanel")?["sounding"]?.GetValue<bool>() == true;

    /// <summary>Writes an active one-time alarm file due <paramref name="secondsAhead"/> from now (a whole second).</summary>
    private static DateTime WriteAlarm(string data, int id, int secondsAhead, bool active = true)
    {
        var now = TimeProvider.System.GetLocalNow().DateTime;
        // The fraction of the current second is removed: at 07:00:00.7 with 8 seconds ahead the
        // result is 07:00:08.0, which is 7.3 seconds away. A caller therefore gets up to one
        // second less than it asked for.
        var due = now.AddSeconds(secondsAhead).AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        var alarm = new AlarmInstance { ID = id, isActive = active, clock = AlarmInstanceClock.FromDateTime(due) };
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), PlainJson.Serialize(alarm));
        return due;
    }

    /// <summary>
    /// Takes the file name apart from the alarm's ID, so that a test can store a record under a
    /// name that does not match it, such as "0~".
    /// </summary>
    private static void WriteRecord(string data, string name, AlarmInstance alarm)
    {
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", name), PlainJson.Serialize(alarm));
    }

    /// <summary>
    /// The ringing screen's alarm number (ID + 1, in either language) and time as "Alarm 1 at 07:00", or null while
    /// another screen shows.
    /// </summary>
    private static string? Shown(DawnbellProcess program) =>
        program.Scene() == "AlarmJikan" && program.FindNode("Canvas/AlarmPanel/AlarmName")?["text"]?.GetValue<string>() is { Length: > 0 } name
            ? $"Alarm {new string([.. name.Where(char.IsAsciiDigit)])} at {program.FindNode("Canvas/AlarmPanel/Clock")?["text"]?.GetValue<string>()}"
            : null;

    /// <summary>
    /// Polls through the program's own wait command and returns as soon as the condition holds. The
    /// condition is tested once more after the limit, so a change during the last wait still
    /// counts, and a limit already past gives one test.
    /// </summary>
    private static bool WaitFor(DawnbellProcess program, Func<bool> condition, DateTime limit)
    {
        while (DateTime.Now < limit)
        {
            if (condition())
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.1));
        }

        return condition();
    }

    /// <summary>The local time at which the ringing screen was first seen.</summary>
    private static DateTime WaitForRingingScreen(DawnbellProcess program, DateTime due)
    {
        // The limit is 23.3 seconds after the due time, far beyond what the on-time checks accept,
        // so a late ring still returns its time to the caller.
        var limit = due.AddSeconds(RingSlackSeconds + FadeSeconds + 20);
        while (TimeProvider.System.GetLocalNow().DateTime < limit)
        {
            if (program.Scene() == "AlarmJikan")
            {
                return TimeProvider.System.GetLocalNow().DateTime;
            }

            program.Send("wait", ("seconds", 0.1));
        }

        Assert.Fail($"the ringing screen did not open by {limit:T}\n{program.LogTail()}");
        // Assert.Fail throws, so this return only satisfies the compiler.
        return default;
    }
}
