/*
 * Drives the alarm service with a fake clock and checks which alarms ring, when and how often. A
 * test writes alarm files or hands alarms over directly, has the service read them through
 * RegisterAlarm or Restart, and then advances the time. fx.Rung gathers the ids in ringing order
 * and keeps them across restarts, while PendingRings shows what is still planned. The journal in
 * the data folder carries the rings already shown from one run to the next, which is why many
 * tests restart the service to see whether a ring comes back.
 */
using Dawnbell.Alarm;
using Dawnbell.Linux;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

public class DesktopAlarmServiceTests
{
    [Fact]
    public void RingFiresAtItsSecondNotBeforeAndOnce()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        fx.WriteAlarm(2, "2026-01-05 07:00");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

        // Stops one millisecond short of 07:00:00, and the next step lands exactly on it. The
        // later re-read at 08:00 finds the file still active with a passed time and must not ring
        // it again.
        fx.Advance(59.999);
        Assert.Empty(fx.Rung);
        fx.Advance(0.001);
        Assert.Equal(["2"], fx.Rung);
        fx.Advance(3600);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(60);

        Assert.Equal(["2"], fx.Rung);
    }

    [Fact]
    public void AnAlarmHandedOverIsPlannedWithoutReadingTheFilesAndADeletedOneRingsNoMore()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        AlarmInstance At(int id, string wall, bool active = true) =>
            new() { ID = id, isActive = active, clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(wall)), repeater = Clocks.Days("") };

        // No file is written: the service has only what it was handed.
        fx.Service.AlarmSaved(At(1, "2026-01-05 07:00"));
        fx.Service.AlarmSaved(At(2, "2026-01-05 07:02"));
        fx.Service.AlarmSaved(At(3, "2026-01-05 07:03"));
        // A second save of the same id replaces the first, so the inactive version takes alarm 3
        // out of the plan, as the deletion below does for alarm 2. The times 07:02 and 07:03 then
        // pass in silence.
        fx.Service.AlarmSaved(At(3, "2026-01-05 07:03", active: false));
        fx.Service.AlarmDeleted(2);
        Assert.Equal([1], fx.Service.PendingRings.Select(r => r.Id));

        fx.Advance(60);
        Assert.Equal(["1"], fx.Rung);
        fx.Advance(600);
        Assert.Equal(["1"], fx.Rung);
    }

    [Fact]
    public void SavingAnAlarmThatWasWithdrawnPlansItAgainAndItsPassedRingDoesNotRingLate()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        fx.WriteAlarm(0, "2026-01-05 07:00", days: "Monday");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Host.World.AppToMyAlarmManager.CancelAlarm(0);
        fx.Advance(120);
        Assert.Empty(fx.Rung);

        var alarm = fx.Host.World.SaveData.Alarm.Load(0)!;
        alarm.snoozeTime = 5;
        Assert.True(fx.Host.World.AppToMyAlarmManager.Save(alarm));
        // It is 07:01, one minute after the withdrawn ring and well within the thirty minutes
        // allowed for late rings. Saving must still not bring that ring back: the plan moves on to
        // the next Monday, 12 January.
        fx.Advance(1);
        Assert.Empty(fx.Rung);
        Assert.Equal(new DateTimeOffset(2026, 1, 12, 7, 0, 0, TimeSpan.Zero), Assert.Single(fx.Service.PendingRings).Due);
    }

    [Fact]
    public void AlarmDirectoryIsAlarmsInTheDataFolderAndOnlyActiveAlarmsAreScheduled()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00", active: false);
        fx.WriteAlarm(1, "2026-01-05 07:01");
        // Month 13 is no date, and the next file is not JSON. Neither may keep alarm 1 from
        // ringing at 07:01.
        File.WriteAllText(Path.Combine(fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath, "3"), "{\"ID\":3,\"isActive\":true,\"clock\":{\"year\":2026,\"month\":13,\"day\":5}}");
        File.WriteAllText(Path.Combine(fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath, "4"), "garbage");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

        fx.Advance(7200);

        Assert.Equal(Path.Combine(fx.DataFolder, "alarms"), fx.Host.World.AppToMyAlarmManager.AlarmSaveDataPath);
        Assert.Equal(["1"], fx.Rung);
    }

    [Fact]
    public void CancelWithdrawsThePendingRingUntilTheNextReRead()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        fx.WriteAlarm(1, "2026-01-05 07:00");
        fx.WriteAlarm(2, "2026-01-05 07:10");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

        fx.Host.World.AppToMyAlarmManager.CancelAlarm(1);
        fx.Advance(120);
        Assert.Empty(fx.Rung);

        // The file of alarm 1 is still active, but its 07:00 ring passed while withdrawn and stays
        // silent in this re-read at 07:01. Ten more minutes reach 07:11, just past alarm 2 at
        // 07:10.
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(600);
        Assert.Equal(["2"], fx.Rung);
    }

    [Fact]
    public void DeletedAlarmDoesNotRingAfterTheReRead()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        fx.WriteAlarm(1, "2026-01-05 07:00");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

        // Cancelling stops the planned ring, and deleting removes the stored alarm. Without the
        // deletion the re-read would find an active alarm with its time still ahead and plan it
        // again.
        fx.Host.World.AppToMyAlarmManager.CancelAlarm(1);
        Assert.True(fx.Host.World.SaveData.Alarm.Delete(new AlarmInstance { ID = 1 }));
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(3600);

        Assert.Empty(fx.Rung);
        Assert.Empty(fx.Service.PendingRings);
    }

    [Fact]
    public void SnoozeRingsSnoozeTimeMinutesAfterTheClockAndTheClockRingIsNotRepeated()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 23:54:00");
        fx.WriteAlarm(0, "2026-01-05 23:55", snoozeTime: 10);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(60);
        Assert.Equal(["0"], fx.Rung);

        // The snooze is written 30 seconds after the ring, but its ten minutes count from
        // 23:55:00, not from this moment. So 30 + 569.9 + 0.1 = 600 seconds lead to 00:05 on the
        // next day, which also checks the step over midnight.
        fx.Advance(30);
        fx.WriteAlarm(0, "2026-01-05 23:55", snoozing: true, snoozeTime: 10);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(569.9);
        Assert.Equal(["0"], fx.Rung);
        fx.Advance(0.1);

        Assert.Equal(["0", "0"], fx.Rung);
        Assert.Equal(new DateTimeOffset(2026, 1, 6, 0, 5, 0, TimeSpan.Zero), fx.Host.Clock.GetUtcNow());
    }

    [Fact]
    public void ClockJumpPastARingRingsItOnce()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        fx.WriteAlarm(1, "2026-01-05 07:30");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

        // One advance carries the clock from 06:00 to 09:00, past both times. Each alarm must ring
        // once, in order of its time, and the two minutes after it must add nothing.
        fx.Advance(3 * 3600);
        fx.Advance(120);

        Assert.Equal(["0", "1"], fx.Rung);
    }

    [Theory]
    [InlineData(20 * 60, 1)]
    [InlineData(30 * 60, 1)]
    [InlineData(31 * 60, 0)]
    public void RingMissedWhileNotRunningRingsOnceOnStartIfAtMostThirtyMinutesLate(int lateSeconds, int rings)
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        // The service is stopped first and the clock is moved directly, so nobody is watching when
        // 07:00 passes. The 3600 seconds lead to 07:00 and lateSeconds is the delay after that:
        // 1800 still rings, 1860 does not. The second restart proves that a late ring was recorded
        // and does not sound twice.
        fx.Service.Dispose();
        fx.Host.Clock.Advance(TimeSpan.FromSeconds(3600 + lateSeconds));

        fx.Restart();
        fx.Advance(1);
        fx.Restart();
        fx.Advance(60);

        Assert.Equal(rings, fx.Rung.Count);
    }

    [Fact]
    public void PendingAlarmsAreScheduledAgainAfterARestart()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(3, "2026-01-05 07:00");

        // Nothing calls RegisterAlarm here, so the start itself has to read the alarm files.
        fx.Restart();
        fx.Advance(3600);

        Assert.Equal(["3"], fx.Rung);
    }

    [Fact]
    public void DamagedJournalStartsEmptyWithoutLosingPlannedRings()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        // Planned rings come from the alarm files and the journal remembers what has already rung,
        // so an unreadable journal must not cost a ring that is still ahead.
        File.WriteAllText(Path.Combine(fx.DataFolder, DesktopAlarmService.JournalFileName), "{{{");

        fx.Restart();
        fx.Advance(3600);

        Assert.Equal(["0"], fx.Rung);
    }

    /// <summary>
    /// The text cases are valid JSON without a usable entry, which a reader that handles syntax
    /// errors alone would trip over. The C# null selects the huge file instead.
    /// </summary>
    [Theory]
    [InlineData("[null]")]
    [InlineData("null")]
    [InlineData("[null,null]")]
    [InlineData(null)]
    public void AJournalWithNullEntriesOrTooLargeToNeedReadingStartsWithoutThemAndRingsWhatIsPlanned(string? journal)
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        var path = Path.Combine(fx.DataFolder, DesktopAlarmService.JournalFileName);
        if (journal is null)
        {
            // Sparse: a file of 1.2 GB that takes no room on the disk.
            using var huge = new FileStream(path, FileMode.Create);
            huge.SetLength(1_200_000_000);
        }
        else
        {
            File.WriteAllText(path, journal);
        }

        fx.Restart();
        fx.Advance(3600);

        Assert.Equal(["0"], fx.Rung);
    }

    [Fact]
    public void ANullEntryBesideRecordedRingsKeepsThemRecorded()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        // Ten minutes before the start at 06:00, so the restart rings it late and thereby gets a
        // real entry into the journal.
        fx.WriteAlarm(0, "2026-01-05 05:50");
        fx.Restart();
        fx.Advance(1);
        Assert.Equal(["0"], fx.Rung);
        var path = Path.Combine(fx.DataFolder, DesktopAlarmService.JournalFileName);
        var recorded = File.ReadAllText(path);
        Assert.StartsWith("[{", recorded, StringComparison.Ordinal);
        // Cutting off the outer brackets puts the real entry between two nulls. If the nulls made
        // the service drop the whole journal, alarm 0 would ring again, as it is still less than
        // thirty minutes late.
        File.WriteAllText(path, "[null," + recorded[1..^1] + ",null]");

        fx.Restart();
        fx.Advance(60);

        Assert.Equal(["0"], fx.Rung);
    }

    /// <summary>
    /// In spring the wall time does not exist: Berlin jumps from 02:00 to 03:00 at 01:00 UTC, so
    /// 02:30 rings at that instant. In autumn it comes twice, and the first one counts: 02:30 in
    /// Berlin is 00:30 UTC in summer time and 01:30 UTC in winter time.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2026-03-29 00:00:00", "2026-03-29 02:30", "2026-03-29 01:00:00")]
    [InlineData("America/New_York", "2026-03-08 05:00:00", "2026-03-08 02:15", "2026-03-08 07:00:00")]
    [InlineData("Europe/Berlin", "2026-10-24 23:00:00", "2026-10-25 02:30", "2026-10-25 00:30:00")]
    [InlineData("America/New_York", "2026-11-01 04:00:00", "2026-11-01 01:30", "2026-11-01 05:30:00")]
    public void SkippedTimeRingsAtTheJumpAndRepeatedTimeRingsOnce(string zone, string startUtc, string wall, string expectedUtc)
    {
        using var fx = new AlarmServiceFixture(startUtc, zone);
        fx.WriteAlarm(0, wall);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        var expected = new DateTimeOffset(Clocks.Wall(expectedUtc), TimeSpan.Zero);

        Assert.Equal([(0, expected)], fx.Service.PendingRings);
        fx.Advance((expected - fx.Host.Clock.GetUtcNow()).TotalSeconds - 0.5);
        Assert.Empty(fx.Rung);
        fx.Advance(0.5);
        Assert.Equal(["0"], fx.Rung);
        // Three more hours take the autumn cases past the second showing of the same wall time,
        // one hour after the first, which must stay silent.
        fx.Advance(3 * 3600);
        Assert.Equal(["0"], fx.Rung);
    }

    /// <summary>
    /// 11 January 2027 is a Monday. The stored clock gives the time of day, down to the second, and
    /// the earliest date: one from 18 January skips the 11th, while an older one changes nothing,
    /// even if it fell on a Thursday as 10 December 2026 does.
    /// </summary>
    [Theory]
    [InlineData("Monday", "2027-01-11 07:00", "2027/1/11 7:0:0|2027/1/18 7:0:0|2027/1/25 7:0:0", "2027-02-01 07:00")]
    [InlineData("Monday,Friday", "2027-01-11 07:00", "2027/1/11 7:0:0|2027/1/15 7:0:0|2027/1/18 7:0:0|2027/1/22 7:0:0|2027/1/25 7:0:0", "2027-01-29 07:00")]
    [InlineData("Monday", "2026-12-07 07:00", "2027/1/11 7:0:0|2027/1/18 7:0:0|2027/1/25 7:0:0", "2027-02-01 07:00")]
    [InlineData("Monday", "2026-12-10 07:00", "2027/1/11 7:0:0|2027/1/18 7:0:0|2027/1/25 7:0:0", "2027-02-01 07:00")]
    [InlineData("Monday", "2027-01-18 07:00", "2027/1/18 7:0:0|2027/1/25 7:0:0", "2027-02-01 07:00")]
    [InlineData("Monday", "2027-01-04 07:00:30", "2027/1/11 7:0:30|2027/1/18 7:0:30|2027/1/25 7:0:30", "2027-02-01 07:00:30")]
    public void RepeatingAlarmRingsOnEveryRepeatDayWhileNobodyMovesItsClock(string days, string stored, string expected, string next)
    {
        using var log = new LogCapture();
        using var fx = new AlarmServiceFixture("2027-01-11 06:59:00");
        fx.WriteAlarm(0, stored, days: days);
        fx.Restart();

        // The bounds are inclusive, so 337 hours pass: from 06:59 on the 11th to 07:59 on the
        // 25th. That takes in the third Monday and leaves 1 February as the next one.
        for (var hour = 0; hour <= 14 * 24; hour++)
        {
            fx.Advance(3600);
        }

        // The ids in fx.Rung would be all zeros, so the days are read from the log, from the text
        // after " at ".
        Assert.Equal(expected.Split('|'), log.Lines.Where(l => l.Contains("ring alarm 0 at", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" at ", StringComparison.Ordinal) + 4)..]));
        Assert.Equal([(0, new DateTimeOffset(Clocks.Wall(next), TimeSpan.Zero))], fx.Service.PendingRings);
    }

    [Fact]
    public void RepeatingAlarmRingsAgainWhenTheProgramStartsAWeekLater()
    {
        using var fx = new AlarmServiceFixture("2027-01-11 06:59:00");
        fx.WriteAlarm(0, "2027-01-11 07:00", days: "Monday");
        fx.Restart();
        fx.Advance(60);
        Assert.Equal(["0"], fx.Rung);

        fx.Service.Dispose();
        // Moves the stopped program to 20 seconds before the next Monday's ring. The stored clock
        // is a week old by then, and the entry for last week's ring must not hold back this one.
        fx.Host.Clock.Advance(new DateTimeOffset(2027, 1, 18, 6, 59, 40, TimeSpan.Zero) - fx.Host.Clock.GetUtcNow());
        fx.Restart();
        fx.Advance(19.9);
        Assert.Equal(["0"], fx.Rung);
        fx.Advance(0.1);

        Assert.Equal(["0", "0"], fx.Rung);
    }

    [Fact]
    public void SnoozeOfARepeatingAlarmFollowsTheRingThatWasSnoozedNotTheStaleClock()
    {
        using var fx = new AlarmServiceFixture("2027-01-18 06:59:00");
        fx.WriteAlarm(0, "2027-01-11 07:00", days: "Monday", snoozeTime: 10);
        fx.Restart();
        fx.Advance(90);
        Assert.Equal(["0"], fx.Rung);

        // Snooze keeps the stored clock, a week old.
        fx.WriteAlarm(0, "2027-01-11 07:00", days: "Monday", snoozing: true, snoozeTime: 10);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        // The ring came at 07:00 on the 18th and 90 seconds took the clock to 07:00:30, so 570
        // more reach 07:10. Counted from the stored clock, the snooze would have ended a week ago.
        fx.Advance(570 - 0.1);
        Assert.Equal(["0"], fx.Rung);
        fx.Advance(0.1);

        Assert.Equal(["0", "0"], fx.Rung);
        Assert.Equal(new DateTimeOffset(2027, 1, 18, 7, 10, 0, TimeSpan.Zero), fx.Host.Clock.GetUtcNow());
    }

    /// <summary>
    /// The clocks lie outside what a date can hold, directly or after a step: 9999-12-31 23:59 plus
    /// ten minutes, 23:00 in New York that day turned into UTC, or midnight of year 1 in Tokyo,
    /// nine hours before the first UTC instant. In the third row the clock is good and the snooze
    /// is not, so alarm 3 still rings at 07:05, between the others.
    /// </summary>
    [Theory]
    [InlineData("UTC", 9999, 12, 31, 23, 59, true, 10, "", "1|2")]
    [InlineData("UTC", 9999, 12, 31, 23, 59, true, int.MinValue, "", "1|2")]
    [InlineData("UTC", 2027, 1, 11, 7, 5, true, int.MinValue, "", "1|3|2")]
    [InlineData("UTC", 9999, 12, 31, 23, 59, true, 10, "Monday", "1|2")]
    [InlineData("America/New_York", 9999, 12, 31, 23, 0, false, 0, "", "1|2")]
    [InlineData("America/New_York", 9999, 12, 31, 20, 0, false, 0, "Monday", "1|2")]
    [InlineData("Asia/Tokyo", 1, 1, 1, 0, 0, false, 0, "", "1|2")]
    [InlineData("UTC", 2027, 2, 30, 7, 0, false, 0, "", "1|2")]
    [InlineData("UTC", 2027, 1, 11, 24, 0, false, 0, "Monday", "1|2")]
    [InlineData("UTC", int.MaxValue, int.MinValue, 0, -1, 99, true, 10, "Monday", "1|2")]
    public void RingsWithoutATimeThatCanRingAreSkippedWithALogLineAndTheOtherAlarmsStillRing(
        string zone, int year, int month, int day, int hour, int minute, bool snoozing, int snoozeTime, string days, string rings)
    {
        // Starts at 06:59 local time in the zone of the case, so that alarms 1 and 2 are one and
        // eleven minutes ahead in each row.
        var start = LocalTime.ToInstant(new DateTime(2027, 1, 11, 6, 59, 0), Clocks.Zone(zone)).UtcDateTime;
        using var log = new LogCapture();
        using var fx = new AlarmServiceFixture(start.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), zone);
        var bad = new AlarmInstance
        {
            ID = 3,
            isActive = true,
            clock = new AlarmInstanceClock(year, month, day, hour, minute, 0),
            repeater = Clocks.Days(days),
            isOnSnooze = snoozing,
            snoozeTime = snoozeTime,
        };
        fx.WriteFile("3", PlainJson.Serialize(bad));
        fx.WriteAlarm(1, "2027-01-11 07:00");
        fx.WriteAlarm(2, "2027-01-11 07:10");

        // Read at start, and again while running on a re-read.
        fx.Restart();
        fx.Advance(90);
        fx.WriteFile("3", PlainJson.Serialize(bad));
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        for (var i = 0; i < 10; i++)
        {
            fx.Advance(60);
        }

        Assert.Equal(rings.Split('|'), fx.Rung);
        // Two reads of the bad file, one at the start and one on the re-read, give one warning
        // each. The path in the text tells the user which file to look at.
        Assert.Equal(2, log.Count("WARN DesktopAlarmService - " + Path.Combine(fx.DataFolder, "alarms", "3") + ": "));
    }

    [Fact]
    public void OnlyFilesNamedByAnAlarmIdRingAndOtherNamesAreLoggedOnce()
    {
        // Created before the fixture, so it catches what the service logs while starting and is
        // disposed after it.
        using var log = new LogCapture();
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        // Due at 06:30 and valid in itself, so any of the names below taken for an alarm would
        // ring before the check at 06:59:59.
        var old = PlainJson.Serialize(new AlarmInstance { ID = 0, isActive = true, clock = new AlarmInstanceClock(2026, 1, 5, 6, 30, 0) });
        foreach (var name in new[] { "0~", "..1", "1.json", "00", "5", ".tmp-2-0f3a" })
        {
            fx.WriteFile(name, old);
        }

        fx.Restart();
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(3599);
        Assert.Empty(fx.Rung);
        fx.Advance(1);

        Assert.Equal(["0"], fx.Rung);
        Assert.Equal(1, log.Count("alarms/0~ is not an alarm file"));
        // Five of the six names are reported, and once each although the folder is read twice.
        Assert.Equal(5, log.Count("is not an alarm file"));
    }

    [Fact]
    public void ARingTheRingingScreenNeverShowedRingsAgainAfterARestartAndOnlyOnceWithinARun()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        // The receiver keeps quiet, as if the ringing screen had never appeared. Within this run
        // the ring still counts as done, so the re-read at 07:00 does not repeat it, but after a
        // restart it sounds again until AcknowledgeRing settles it.
        fx.Receiver.Acknowledges = false;
        fx.WriteAlarm(0, "2026-01-05 07:00");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(60);
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(60);
        Assert.Equal(["0"], fx.Rung);

        fx.Restart();
        fx.Advance(1);
        Assert.Equal(["0", "0"], fx.Rung);

        fx.Host.World.AppToMyAlarmManager.AcknowledgeRing(0);
        fx.Restart();
        fx.Advance(60);
        Assert.Equal(["0", "0"], fx.Rung);
    }

    [Fact]
    public void ARingWrittenByAToolAfterItsTimeRingsOnlyWhenAtMostThirtyMinutesLate()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.Advance(3600);
        // Found at 07:00, this ring is 25 minutes late and still sounds. The next one is 35
        // minutes late, so it is skipped and, as it repeats on Mondays, planned for 12 January.
        fx.WriteAlarm(0, "2026-01-05 06:35");
        fx.WriteAlarm(1, "2026-01-05 06:25", days: "Monday");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        fx.Advance(1);

        Assert.Equal(["0"], fx.Rung);
        Assert.Equal([(1, new DateTimeOffset(2026, 1, 12, 6, 25, 0, TimeSpan.Zero))], fx.Service.PendingRings);
    }
}
