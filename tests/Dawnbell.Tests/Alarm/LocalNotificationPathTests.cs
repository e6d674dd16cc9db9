/*
 * Checks how stored alarms become systemd user timers and entries in a queue file, and how a later
 * update settles rings that are over. LocalNotificationPath does both: UpdateAlarmIOS reads the
 * alarms and the old queue, stops the folder's timers, starts new ones and writes the queue again.
 * SystemdFixture records the commands that would run, AlarmServiceFixture supplies the clock,
 * storage and ringing service, and RecordingNotifications replaces the timers where only the
 * notification arguments matter.
 */
using System.Globalization;
using Dawnbell.Alarm;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Storage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

public sealed class LocalNotificationPathTests : IDisposable
{
    /// <summary>
    /// The clock starts on a Monday at 07:00, and the expected delays in seconds count from there.
    /// </summary>
    private readonly AlarmServiceFixture fx = new("2026-01-05 07:00:00");
    private readonly SystemdFixture systemd = new();
    private readonly SystemdTimers timers;
    private readonly LocalNotificationPath path;

    /// <summary>
    /// The timers share the fixture's clock and data folder, and the lookup returning null means no
    /// clip length is known. Setting the path as a service makes RegisterAlarm on the bridge reach
    /// it too.
    /// </summary>
    public LocalNotificationPathTests()
    {
        timers = systemd.Timers(fx.Host.Clock, fx.DataFolder);
        path = new LocalNotificationPath(fx.Host.World, timers, iOSAlarmQueue.FilePath(fx.DataFolder), _ => null);
        fx.Host.World.Services.Set(path);
    }

    /// <summary>
    /// The part of a unit name shared by this data folder's timers. The tag keeps a stop by pattern
    /// from reaching the timers of another folder.
    /// </summary>
    private string Stem => SystemdTimers.UnitPrefix + SystemdTimers.FolderTag(fx.DataFolder) + "-";

    public void Dispose()
    {
        timers.Dispose();
        systemd.Dispose();
        fx.Dispose();
    }

    // Each case: the stored alarm, then the timers expected as "key at calendar", and the queued ring and snooze ring.
    [Theory]
    [InlineData("one-time in an hour", "2026-01-05 08:00", 0, false, "", 0, "0_3600_0 at 2026-01-05 08:00:00 UTC", "2026-01-05 08:00:00", "2026-01-05 08:00:00")]
    [InlineData("with a snooze: the snooze ring follows", "2026-01-05 08:00", 10, false, "", 0, "0_3600_0 at 2026-01-05 08:00:00 UTC|0_4200_0 at 2026-01-05 08:10:00 UTC", "2026-01-05 08:00:00", "2026-01-05 08:10:00")]
    [InlineData("a fraction of a second: key keeps it, the timer rounds up", "2026-01-05 08:00", 0, false, "", 250, "0_3599.75_0 at 2026-01-05 08:00:00 UTC", "2026-01-05 08:00:00", "2026-01-05 08:00:00")]
    [InlineData("repeating: the nearest repeat day", "2026-01-05 06:30", 0, false, "Tuesday", 0, "0_84600_0 at 2026-01-06 06:30:00 UTC", "2026-01-06 06:30:00", "2026-01-06 06:30:00")]
    [InlineData("one-time ring passed: a week later", "2026-01-05 06:00", 0, false, "", 0, "0_601200_0 at 2026-01-12 06:00:00 UTC", "2026-01-12 06:00:00", "2026-01-12 06:00:00")]
    [InlineData("snoozing after its ring passed: the snooze ring at its own time", "2026-01-05 06:55", 10, true, "", 0, "0_604500_0 at 2026-01-12 06:55:00 UTC|0_300_0 at 2026-01-05 07:05:00 UTC", "2026-01-12 06:55:00", "2026-01-05 07:05:00")]
    [InlineData("repeating, snoozing after today's ring: the snooze ring at its own time", "2026-01-05 06:55", 10, true, "Monday", 0, "0_604500_0 at 2026-01-12 06:55:00 UTC|0_300_0 at 2026-01-05 07:05:00 UTC", "2026-01-12 06:55:00", "2026-01-05 07:05:00")]
    public void EachActiveAlarmsRingAndSnoozeRingBecomeATimerAndAQueueEntry(string name, string wall, int snoozeTime, bool snoozing, string days, int laterMs, string expected, string ring, string snooze)
    {
        _ = name;
        // In the case with 250 ms this leaves 3599.75 seconds to the 08:00 ring, which is the
        // number the key keeps.
        fx.Host.Clock.Advance(TimeSpan.FromMilliseconds(laterMs));
        fx.WriteAlarm(0, wall, snoozing: snoozing, snoozeTime: snoozeTime, days: days);
        // A switched-off alarm sits beside the tested one; it must get neither a timer nor a queue
        // entry.
        fx.WriteAlarm(1, "2026-01-05 09:00", active: false);

        path.UpdateAlarmIOS();

        var started = systemd.TimersStarted(timers);
        // A key is the alarm's ID, the seconds until the ring and an offset. A 10-minute snooze
        // adds 600 seconds, so 3600 is followed by 4200. A 06:55 ring is five minutes past and
        // comes again in a week: 604800 - 300 = 604500.
        Assert.Equal(expected.Split('|'), started.Select(t => $"{t.Unit[Stem.Length..]} at {t.Calendar}"));
        Assert.All(started, t => Assert.Equal([SystemdFixture.Program, "--background", "--ring", "0"], t.Command));
        var entry = Assert.Single(iOSAlarmQueue.Load(path.QueueFile));
        Assert.Equal((0, true, snoozeTime > 0, days.Length > 0), (entry.alarmID, entry.isActive, entry.willThisAlarmSnooze, entry.isAlarmRepeating));
        Assert.Equal(ring, entry.alarmRingClock.DateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        // Without a snooze both clocks are equal. While an alarm is snoozing, the snooze ring can
        // come before the next ring: 07:05 today against 06:55 a week later.
        Assert.Equal(snooze, entry.snoozeRingClock.DateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AnUpdateStopsThisFoldersTimersFirstAndEveryTimerIsOneSystemdRunWithItsOptions()
    {
        fx.WriteAlarm(0, "2026-01-05 08:00");

        path.UpdateAlarmIOS();

        // The order matters: the stop matches by pattern, so if it came after systemd-run it would
        // stop the new timer as well. The version query comes first and tells whether a user
        // manager answers.
        var calls = systemd.Calls(timers);
        Assert.Equal(["systemctl", "--user", "show", "--property=Version"], calls[0]);
        Assert.Equal(["systemctl", "--user", "stop", Stem + "*.timer"], calls[1]);
        var run = calls[2];
        Assert.Equal("systemd-run", run[0]);
        Assert.Equal("--user", run[1]);
        // By default systemd may let a timer fire up to a minute late, too loose for an alarm.
        Assert.Contains("--timer-property=AccuracySec=1s", run);
        Assert.Contains("--setenv=DISPLAY=:57", run);
        Assert.Equal(3, calls.Count);
        Assert.Equal("""{"items":[{"alarmID":0,"isActive":true,"willThisAlarmSnooze":false,"isAlarmRepeating":false,"alarmRingClock":{"year":2026,"month":1,"day":5,"hour":8,"minute":0,"second":0},"snoozeRingClock":{"year":2026,"month":1,"day":5,"hour":8,"minute":0,"second":0}}]}""",
            File.ReadAllText(path.QueueFile));
    }

    [Fact]
    public void TheProgramsArgumentsReachSystemdRunAsTheyAreWithoutAShell()
    {
        // A shell would run the touch commands in the argument below and create this file, so its
        // absence shows that none took part.
        var marker = Path.Combine(systemd.Folder, "touched");
        string[] program = ["/opt/dawn bell/dawnbell", "--data-dir", $"/tmp/a b;$(touch {marker}) 'q' \"d\" `touch {marker}` %h"];
        using var odd = systemd.Timers(fx.Host.Clock, fx.DataFolder, program);
        odd.addAlarm2("3_60_0", 60, 0, "t", string.Empty, "f", "e");

        var started = systemd.TimersStarted(odd).Single();

        // The ID after --ring is the first part of the key, 3 from "3_60_0". The program's own
        // arguments come before it unchanged, including spaces, quotes and "%h".
        Assert.Equal([.. program, "--background", "--ring", "3"], started.Command);
        Assert.False(File.Exists(marker));
    }

    /// <summary>
    /// Characters not allowed in a unit name become a backslash, an x and their hex code: "+" is
    /// \x2b, "/" is \x2f and a space is \x20. A plus sign can occur in a real key, since a float of
    /// ten million is written 1E+07.
    /// </summary>
    [Theory]
    [InlineData("0_60.5_0", "0_60.5_0")]
    [InlineData("1_1E+07_0", @"1_1E\x2b07_0")]
    [InlineData("2_5_0/../x y", @"2_5_0\x2f..\x2fx\x20y")]
    public void KeysAreEscapedIntoUnitNames(string key, string unit) => Assert.Equal(unit, SystemdTimers.EscapeKey(key));

    [Fact]
    public void WithoutAUserManagerNothingIsRunButTheCheckAndOneLineIsLogged()
    {
        using var none = new SystemdFixture(answers: false);
        using var log = new LogCapture();
        using var quiet = none.Timers(fx.Host.Clock, fx.DataFolder);

        quiet.deleteAll();
        quiet.addAlarm2("0_60_0", 60, 0, "t", string.Empty, "f", "e");

        Assert.False(quiet.Available);
        // Two operations lead to one check and one log line, so the negative answer is remembered.
        Assert.Single(none.Calls(quiet));
        Assert.Equal(1, log.Count("no systemd user manager answers"));
    }

    /// <summary>
    /// Each offset grows by the clip length rounded up to whole seconds: 3.2 gives 4, and 4.0 more
    /// gives 8. An empty slot takes no time, and a clip of unknown length still gets its
    /// notification. The delay of 60.5 becomes 61, while the key keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData("three voices: 3.2 s, 4.0 s and one unknown", "a|b|c", "a.wav|b.ogg|c", "0_60.5_0 61 0 a wav|0_60.5_4 61 4 b ogg|0_60.5_8 61 8 c c")]
    [InlineData("an empty slot is skipped", "a||b", "a.wav||b.wav", "0_60.5_0 61 0 a wav|0_60.5_4 61 4 b wav")]
    [InlineData("a caption split at its last point", "a", "good.morning.wav", "0_60.5_0 61 0 good.morning wav")]
    [InlineData("no voice: one notification still wakes the program", "", "", "0_60.5_0 61 0  ")]
    public void VoiceNotificationsFollowOneAnotherByTheirClipsLengths(string name, string clipNames, string captions, string expected)
    {
        _ = name;
        var data = new RegistAlarmData { clipName = Slots(clipNames), texts = Slots(captions) };
        var recorder = new RecordingNotifications();
        var recording = new LocalNotificationPath(fx.Host.World, recorder, path.QueueFile, _ => null);

        recording.AddAlarmNative(data, 60.5f, new Dictionary<string, float> { ["a"] = 3.2f, ["b"] = 4.0f });

        Assert.Equal(expected.Split('|'), recorder.Added);
    }

    /// <summary>
    /// A delay of exactly zero counts as over, just like a negative one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void NothingIsRegisteredForARingThatIsNotAhead(float delay)
    {
        var recorder = new RecordingNotifications();
        var recording = new LocalNotificationPath(fx.Host.World, recorder, path.QueueFile, _ => null);

        recording.AddAlarmNative(new RegistAlarmData { clipName = Slots("a"), texts = Slots("a.wav") }, delay, new Dictionary<string, float>());

        Assert.Empty(recorder.Added);
    }

    [Fact]
    public void TheBuiltInClipsOfActiveAlarmsAreCollectedByTheirSlotNames()
    {
        var alarms = new[]
        {
            Voiced(0, active: true, "ohayou", "missing"),
            Voiced(1, active: false, "oyasumi"),
        };
        var seen = new List<string>();
        // The lookup is asked for the name with "Voice/" in front, but the result is keyed by the
        // bare slot name. A clip without a length is left out rather than stored as zero, and the
        // inactive alarm is not looked up.
        var collecting = new LocalNotificationPath(fx.Host.World, timers, path.QueueFile, n =>
        {
            seen.Add(n);
            return n == "Voice/ohayou" ? 2.5f : null;
        });

        var clips = collecting.CollectClips(alarms);

        Assert.Equal(["Voice/ohayou", "Voice/missing"], seen);
        Assert.Equal(new Dictionary<string, float> { ["ohayou"] = 2.5f }, clips);
    }

    // Each case: what happened to a one-time alarm queued for 07:30, and its state after the next update.
    [Theory]
    [InlineData("rung and shown, no snooze: switched off", 0, "shown", false, false)]
    [InlineData("rung and shown, snooze ring ahead: snoozing", 60, "shown", true, true)]
    [InlineData("missed two hours ago: switched off", 0, "missed", false, false)]
    [InlineData("missed, snooze ring ahead: snoozing", 180, "missed", true, true)]
    [InlineData("rung but never shown: left for the ringing screen", 0, "not shown", true, false)]
    [InlineData("changed by a tool since it was queued: left alone", 0, "rewritten", true, false)]
    public void AnUpdateSettlesOnlyQueuedOneTimeRingsThatAreOver(string name, int snoozeTime, string happened, bool active, bool snoozing)
    {
        _ = name;
        fx.WriteAlarm(0, "2026-01-05 07:30", snoozeTime: snoozeTime);
        // This writes the queue with the 07:30 ring. The update at the end compares the stored
        // alarm with that entry.
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        switch (happened)
        {
            case "missed":
                // With the service gone, nothing rings while the clock moves to 09:30. A
                // 180-minute snooze then still lies ahead at 10:30, so the alarm is put into
                // snoozing instead of being switched off.
                fx.Service.Dispose();
                fx.Host.Clock.Advance(TimeSpan.FromHours(2.5));
                fx.Restart();
                break;
            case "not shown":
                // The alarm rings, but no screen confirms it, so the update must leave it active.
                fx.Receiver.Acknowledges = false;
                fx.Advance(31 * 60);
                break;
            case "rewritten":
                fx.Advance(31 * 60);
                // The stored time no longer matches the queued 07:30, so the update leaves the
                // alarm as it is although both times have passed.
                fx.WriteAlarm(0, "2026-01-05 07:20");
                break;
            default:
                fx.Advance(31 * 60);
                break;
        }

        path.UpdateAlarmIOS();

        var alarm = fx.Host.World.AppToMyAlarmManager.LoadAlarmInstance(0)!;
        Assert.Equal((active, snoozing), (alarm.isActive, alarm.isOnSnooze));
    }

    [Fact]
    public void RepeatingAlarmsAreNeverSwitchedOffByAnUpdate()
    {
        fx.WriteAlarm(0, "2026-01-05 07:30", days: "Monday");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(31 * 60);

        path.UpdateAlarmIOS();

        // 5 January is a Monday, so the alarm has rung today. It stays on because its next repeat
        // is still to come.
        Assert.True(fx.Host.World.AppToMyAlarmManager.LoadAlarmInstance(0)!.isActive);
        Assert.Equal(["0"], fx.Rung);
    }

    /// <summary>
    /// The queues are cut off, not JSON, for an alarm ID that is not stored, and a list with a null
    /// entry and an impossible date. None of them may stop the update from registering the stored
    /// alarm.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"alarmID\":")]
    [InlineData("not json")]
    [InlineData("{\"items\":[{\"alarmID\":4,\"isActive\":true,\"alarmRingClock\":{\"year\":2026,\"month\":1,\"day\":5,\"hour\":6,\"minute\":0,\"second\":0}}]}")]
    [InlineData("{\"items\":[null,{\"alarmID\":0,\"alarmRingClock\":{\"year\":0,\"month\":99}}]}")]
    public void ADamagedQueueOrOneNamingAGoneAlarmIsReadAsFarAsItGoesAndTheUpdateRegisters(string queue)
    {
        // The queue is written before any update has run, so its folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path.QueueFile)!);
        File.WriteAllText(path.QueueFile, queue);
        fx.WriteAlarm(0, "2026-01-05 08:00");

        path.UpdateAlarmIOS();

        Assert.Single(systemd.TimersStarted(timers));
        Assert.Equal(0, Assert.Single(iOSAlarmQueue.Load(path.QueueFile)).alarmID);
    }

    [Fact]
    public void SavingThroughTheBridgeRegistersAndARingAlreadyRungIsNotRungAgainWhenItsTimerArrives()
    {
        fx.WriteAlarm(0, "2026-01-05 07:30");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        Assert.Single(systemd.TimersStarted(timers));
        fx.Advance(30 * 60);
        Assert.Equal(["0"], fx.Rung);

        // Reports the notification for a ring the service has already made at 07:30; the list of
        // rings must not grow.
        Alarm_Utils.OnForegroundNotification(fx.Host.World);
        fx.Advance(1);

        Assert.Equal(["0"], fx.Rung);
    }

    [Theory]
    [InlineData(false, "No alarm.", -1)]
    [InlineData(true, "Alarming now.", 0)]
    public void StartedByATimerTheWatcherRegistersAgainAndFindsTheRingOnceWithoutRingingItTwice(bool screenStillComing, string logged, int alarming)
    {
        // An unacknowledged ring means the ringing screen is still to come.
        fx.Receiver.Acknowledges = !screenStillComing;
        fx.WriteAlarm(0, "2026-01-05 06:58");
        using var started = systemd.Timers(fx.Host.Clock, fx.DataFolder, startedForRing: true);
        // This path replaces the one from the constructor before the restart, so the watcher works
        // with the timers that were started for a ring.
        fx.Host.World.Services.Set(new LocalNotificationPath(fx.Host.World, started, path.QueueFile, _ => null));
        using var log = new LogCapture();
        fx.Restart();

        iOSAlarmUpdater.InitializeObject(fx.Host.World);
        fx.Advance(0.1);
        fx.Advance(1.1);

        Assert.Equal(["0"], fx.Rung);
        // The timers began with this flag set because of startedForRing; the watcher has to clear
        // it once it has dealt with the ring.
        Assert.False(started.getWakeUpFromNotice());
        Assert.True(log.Count(logged) >= 1);
        // The stored value is -1 when no alarm is waiting for its screen, otherwise the ID of the
        // ringing alarm, here 0.
        Assert.Equal(alarming, SaveKeys.AlarmingId.Get(fx.Host.Store));
        // The stop command shows that the watcher ran a full update, not just the search for the
        // ring.
        Assert.Contains(systemd.Commands(started), c => c[0] == "systemctl" && c[2] == "stop");
    }

    /// <summary>
    /// Fills the slots in the order given, with the clip name as it stands and a caption made by
    /// adding ".wav".
    /// </summary>
    private AlarmInstance<AlarmInstanceExtra> Voiced(int id, bool active, params string[] clips)
    {
        var alarm = new AlarmInstance<AlarmInstanceExtra>(new AlarmInstance { ID = id, isActive = active }) { extraSetting = new AlarmInstanceExtra() };
        for (var i = 0; i < clips.Length; i++)
        {
            alarm.extraSetting.SetSlot(i, clips[i], clips[i] + ".wav");
        }

        return alarm;
    }

    /// <summary>
    /// Spreads names joined by "|" over the full number of slots. A gap keeps its position, as in
    /// "a||b", and slots without a name get an empty string, not null; names beyond the last slot
    /// are dropped.
    /// </summary>
    private static string[] Slots(string joined)
    {
        var slots = new string[AlarmInstanceExtra.SlotCount];
        var given = joined.Length == 0 ? [] : joined.Split('|');
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = i < given.Length ? given[i] : string.Empty;
        }

        return slots;
    }

    /// <summary>
    /// Keeps each call as one line of text, so a test can compare order and arguments together.
    /// deleteAll is recorded too, and an unexpected call would break the comparison.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        public List<string> Added { get; } = [];

        /// <summary>
        /// The invariant culture keeps the recorded numbers the same on a machine with other
        /// regional settings.
        /// </summary>
        public void addAlarm2(string key, int seconds, int offset, string title, string body, string fileName, string extension) =>
            Added.Add(string.Create(CultureInfo.InvariantCulture, $"{key} {seconds} {offset} {fileName} {extension}"));

        public void deleteAll() => Added.Add("deleteAll");

        public bool getWakeUpFromNotice() => false;

        public void resetWakeUpFromNotice()
        {
        }

        public bool getForegroundNotice() => false;

        public void resetForegroundNotice()
        {
        }
    }
}
