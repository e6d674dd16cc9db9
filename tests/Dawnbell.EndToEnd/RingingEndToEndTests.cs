/*
 * Rings alarms in the real program and follows them to waking up, to a snooze and through a minute
 * of steady sound. StartWithNullAudio starts the program cut off from the sound servers and the
 * session bus. An alarm file is then written or changed, and only afterwards is "register" sent,
 * since that request makes the running program read the files again. The tests judge by the
 * scene's nodes, the program's log and the alarm file read back after a button was tapped.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Dawnbell.Alarm;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Storage;

namespace Dawnbell.EndToEnd;

/// <summary>The ringing screen in the real program, with the audio library's null device, which plays in real time.</summary>
public class RingingEndToEndTests
{
    /// <summary>
    /// StartWithNullAudio puts an empty file under each of these names. They must match the names
    /// the loader looks for, or the real library is found instead.
    /// </summary>
    private static readonly string[] SoundLibraries = ["libasound.so.2", "libpulse.so.0", "libpulse-simple.so.0", "libjack.so.0"];

    [DisplayFact]
    public void AnAlarmRingsWithTheCharacterSpeakingItsVoicesInOrderAndWakeUpSwitchesItOff()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-ringing-").FullName;
        using var program = StartWithNullAudio(data);
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 2.0));

        // Due a few seconds ahead, with its voices stored, and read by the running program.
        var alarm = Alarm(0, TimeProvider.System.GetLocalNow().DateTime.AddSeconds(5), snoozeTime: 5);
        var due = alarm.clock.DateTime;
        // Slots count from 0 here and from 1 in the log, so slots 0 and 2 appear there as "slot 1"
        // and "slot 3". The one between stays unset and must not hold up the third.
        alarm.extraSetting.SetSlot(0, string.Empty, "alarm_ohayou.wav");
        alarm.extraSetting.SetSlot(2, string.Empty, "alarm_nee.wav");
        // The voices travel through the program's store, because WriteAlarmFile writes a plain
        // AlarmInstance. They have to be in place before "register" is sent.
        program.Send("store", ("key", "AlarmInstance_0"), ("set", PlainJson.Serialize(alarm)), ("type", "string"));
        WriteAlarmFile(data, alarm);
        // The reply shows that the running program took the request.
        Assert.Equal("re-reading the alarm files", SingleInstance.Send(DawnbellProcess.SocketPath(data), "register"));

        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        Assert.True(Node(program, "Canvas/AlarmPanel/Wakeup")?["active"]?.GetValue<bool>());
        Assert.True(Node(program, "Canvas/AlarmPanel/Snooze")?["active"]?.GetValue<bool>());
        // With a snooze time of 5 the Wakeup and Snooze pair is shown. The node must exist and be
        // inactive, because a null fails this check too.
        Assert.False(Node(program, "Canvas/AlarmPanel/NoSnoozeWakeup")?["active"]?.GetValue<bool>());
        using (var shot = Screenshot.Take(program, "ringing-voices"))
        {
            // The character stands over the sky in the upper part; the light panel with the accent button sits below.
            Assert.True(shot.Mean(0.05, 0.85, 0.9, 0.1).R > 200, "the panel is not drawn");
        }

        // Slot 3 plays last, so once it is logged the line for slot 1 can be looked for as well.
        Assert.True(WaitForLog(program, "slot 3 plays", 20), program.LogTail());
        var lines = Lines(program);
        var first = lines.FindIndex(l => l.Contains("slot 1 plays \"alarm_ohayou.wav\" on the alarm stream", StringComparison.Ordinal));
        var third = lines.FindIndex(l => l.Contains("slot 3 plays \"alarm_nee.wav\" on the alarm stream", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line; requiring 0 or more for the first and a greater
        // index for the third covers both lines and their order.
        Assert.True(first >= 0 && third > first, string.Join('\n', lines));

        // The session bus named in the environment is not there: no notification, and the ring goes on.
        Assert.Contains(lines, l => l.Contains("no notification service on the session bus", StringComparison.Ordinal));

        program.Tap("Canvas/AlarmPanel/Wakeup");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var stored = PlainJson.Deserialize<AlarmInstance>(File.ReadAllText(Path.Combine(data, "alarms", "0")))!;
        Assert.False(stored.isActive);
        // Waking up switches the alarm off but must not move its time.
        Assert.Equal(AlarmInstanceClock.FromDateTime(due), stored.clock);
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void SnoozeWritesTheSnoozeRingAndItRingsAgain()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-snooze-").FullName;

        using var program = StartWithNullAudio(data);
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 2.0));

        // Due 35 seconds ago and re-read now: it rings at once, and its snooze ring is 25 s ahead.
        var alarm = Alarm(1, TimeProvider.System.GetLocalNow().DateTime.AddSeconds(-35), snoozeTime: 1);
        WriteAlarmFile(data, alarm);
        Assert.Equal("re-reading the alarm files", SingleInstance.Send(DawnbellProcess.SocketPath(data), "register"));
        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());
        program.Send("wait", ("seconds", 1.6));

        program.Tap("Canvas/AlarmPanel/Snooze");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var stored = PlainJson.Deserialize<AlarmInstance>(File.ReadAllText(Path.Combine(data, "alarms", "1")))!;
        Assert.True(stored.isOnSnooze);
        Assert.True(stored.isActive);
        // A snooze leaves the alarm's own time alone; the next ring is taken from SnoozeClock.
        Assert.Equal(alarm.clock, stored.clock);

        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        // The ring after a snooze offers only the button without a snooze.
        Assert.True(Node(program, "Canvas/AlarmPanel/NoSnoozeWakeup")?["active"]?.GetValue<bool>());
        // The clock shows the time of the snooze ring, not the alarm's own time.
        Assert.Equal(stored.SnoozeClock.DateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), Node(program, "Canvas/AlarmPanel/Clock")?["text"]?.GetValue<string>());
        using (Screenshot.Take(program, "ringing-snoozed"))
        {
        }

        // No voice is set: the built-in wake-up voice rings instead, and the log says why.
        Assert.True(WaitForLog(program, "no voice slot could play and the alarm has no music", 10), program.LogTail());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void AnAlarmMadeInTheEditorWithItsDefaultsStillSoundsAMinuteAfterItRang()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-sounding-").FullName;
        using var program = StartWithNullAudio(data, "--scene", "Alarm");
        Assert.True(program.WaitForScene("Alarm"), program.LogTail());
        program.Send("wait", ("seconds", 0.6));

        // The editor's defaults: five voices, no music, no snooze; only the time is typed (two minutes ahead).
        program.Tap("Canvas/AlarmManager/Add");
        program.Send("wait", ("seconds", 1.05));
        // Two minutes ahead keeps the alarm from ringing during the typing. At 07:30:50 the typed
        // 07:32 is still 70 seconds away, while one minute ahead would leave 10.
        var typed = TimeProvider.System.GetLocalNow().DateTime.AddMinutes(2);
        foreach (var part in new[] { typed.ToString("HH", CultureInfo.InvariantCulture), typed.ToString("mm", CultureInfo.InvariantCulture) })
        {
            // One Tab before each part moves the focus, first to the hour and then to the minute.
            program.Send("key", ("key", "Tab"));
            program.Send("wait", ("seconds", 0.1));
            foreach (var digit in part)
            {
                program.Send("type", ("text", digit.ToString()));
                program.Send("wait", ("seconds", 0.1));
            }
        }

        program.Send("wait", ("seconds", 0.6));
        program.Send("key", ("key", "Enter"));
        program.Send("wait", ("seconds", 0.6));
        var file = Path.Combine(data, "alarms", "0");
        var stored = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(typed.Minute, stored["clock"]!["minute"]!.GetValue<int>());
        Assert.Equal(0, stored["snoozeTime"]!.GetValue<int>());

        // Brought forward to a few seconds from now, so that the test need not wait for the typed minute.
        var due = TimeProvider.System.GetLocalNow().DateTime.AddSeconds(4);
        // Only the clock is replaced in the parsed JSON, so everything else the editor wrote stays
        // in the file as it was.
        stored["clock"] = JsonNode.Parse(PlainJson.Serialize(AlarmInstanceClock.FromDateTime(due.AddTicks(-(due.Ticks % TimeSpan.TicksPerSecond)))));
        File.WriteAllText(file, stored.ToJsonString());
        Assert.Equal("re-reading the alarm files", SingleInstance.Send(DawnbellProcess.SocketPath(data), "register"));
        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());
        program.Send("wait", ("seconds", 2));

        // A minute of ringing, looked at twice a second: it never stops sounding.
        var quiet = new List<double>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A minute of real time, because the null device plays in real time.
        while (watch.Elapsed.TotalSeconds < 60)
        {
            // A missing node or value counts as quiet, too.
            if (Node(program, "Canvas/AlarmPanel")?["sounding"]?.GetValue<bool>() != true)
            {
                quiet.Add(watch.Elapsed.TotalSeconds);
            }

            program.Send("wait", ("seconds", 0.5));
        }

        Assert.True(quiet.Count == 0, $"not sounding at {string.Join(", ", quiet.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} s\n{program.LogTail()}");
        Assert.True(Node(program, "Canvas/AlarmPanel")?["sounding"]?.GetValue<bool>());
        var lines = Lines(program);
        // Single fails on none and on two: the sequence must end and start over exactly once by
        // now. The next check shows that it got as far as the fifth voice.
        Assert.Single(lines, l => l.Contains("the voice sequence starts over", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("slot 5 plays", StringComparison.Ordinal));
        using (Screenshot.Take(program, "ringing-a-minute-on"))
        {
        }

        program.Tap("Canvas/AlarmPanel/NoSnoozeWakeup");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        Assert.False(JsonNode.Parse(File.ReadAllText(file))!["isActive"]!.GetValue<bool>());
        Assert.True(program.Quit());
    }

    /// <summary>
    /// Cuts the due time to whole seconds, so 07:30:12.4 becomes 07:30:12.
    /// </summary>
    private static AlarmInstance<AlarmInstanceExtra> Alarm(int id, DateTime due, int snoozeTime) => new()
    {
        ID = id,
        isActive = true,
        clock = AlarmInstanceClock.FromDateTime(due.AddTicks(-(due.Ticks % TimeSpan.TicksPerSecond))),
        snoozeTime = snoozeTime,
    };

    private static void WriteAlarmFile(string data, AlarmInstance alarm)
    {
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        // The file is named after the alarm's ID, which is the name the tests read back later.
        File.WriteAllText(Path.Combine(data, "alarms", alarm.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)), PlainJson.Serialize(new AlarmInstance(alarm)));
    }

    private static DawnbellProcess StartWithNullAudio(string data, params string[] args)
    {
        var libraries = Directory.CreateTempSubdirectory("dawnbell-e2e-nullaudio-").FullName;
        foreach (var name in SoundLibraries)
        {
            // An empty file is no valid library. Found first through LD_LIBRARY_PATH, it makes
            // loading fail, which leaves the audio library its null device.
            File.WriteAllBytes(Path.Combine(libraries, name), []);
        }

        // The bus address names a socket that is never created, so the program finds no
        // notification service and the tests stay off the desktop's own bus.
        return DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LD_LIBRARY_PATH"] = libraries, ["LANG"] = "en_US.UTF-8", ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(libraries, "no-bus") }, data, args);
    }

    private static JsonObject? Node(DawnbellProcess program, string path) => program.FindNode(path);

    private static List<string> Lines(DawnbellProcess program) =>
        [.. program.Send("log")["lines"]!.AsArray().Select(l => l!.GetValue<string>())];

    /// <summary>
    /// Searches the whole log each time, so a line written before the call is found at once. The
    /// limit runs in real time, although the pauses between looks are program time.
    /// </summary>
    private static bool WaitForLog(DawnbellProcess program, string text, double seconds)
    {
        var limit = TimeProvider.System.GetLocalNow().DateTime.AddSeconds(seconds);
        while (TimeProvider.System.GetLocalNow().DateTime < limit)
        {
            if (Lines(program).Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.2));
        }

        return false;
    }
}
