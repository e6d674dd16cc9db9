/*
 * Pins down how an alarm's next ring is worked out from a wall time, its repeat days and a zoned
 * clock. The tests follow the life of an alarm: choosing the next date, counting the real seconds
 * to it, deciding whether it is due, and adding a snooze. Stored clocks carry no zone, so daylight
 * saving changes matter only when they are compared with now. Clocks builds the inputs, and
 * everything runs on fixed dates without waiting.
 */
using Dawnbell.Alarm;

namespace Dawnbell.Tests.Alarm;

public class NextRingTests
{
    /// <summary>
    /// 2026-01-05 is a Monday. The ring must be strictly later than now: at exactly 07:00:00 a
    /// plain alarm moves to tomorrow, and a Monday alarm asked at 08:00 on Monday moves a full week
    /// to the 12th. The last rows cross a year end and reach a leap day.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05 06:59:30", "", "2026-01-05 07:00")]
    [InlineData("2026-01-05 07:00:10", "", "2026-01-06 07:00")]
    [InlineData("2026-01-05 07:00:00", "", "2026-01-06 07:00")]
    [InlineData("2026-01-05 06:00", "Monday", "2026-01-05 07:00")]
    [InlineData("2026-01-05 08:00", "Monday", "2026-01-12 07:00")]
    [InlineData("2026-01-09 20:00", "Saturday,Sunday", "2026-01-10 07:00")]
    [InlineData("2026-01-10 08:00", "Saturday,Sunday", "2026-01-11 07:00")]
    [InlineData("2026-01-11 08:00", "Saturday", "2026-01-17 07:00")]
    [InlineData("2026-01-11 08:00", "Monday", "2026-01-12 07:00")]
    [InlineData("2026-01-05 06:00", "Tuesday", "2026-01-06 07:00")]
    [InlineData("2026-12-31 23:00", "", "2027-01-01 07:00")]
    [InlineData("2028-02-28 09:00", "", "2028-02-29 07:00")]
    public void NextRegularRing(string now, string days, string expected)
    {
        // The stored date and the 33 seconds are there to be replaced: only hour and minute carry
        // over, and the result falls on a whole minute.
        var alarm = new AlarmInstance { isActive = true, clock = new AlarmInstanceClock(2020, 6, 6, 7, 0, 33), repeater = Clocks.Days(days) };

        NextRing.SetNextAlarm(alarm, Clocks.At(now));

        Assert.Equal(Clocks.Wall(expected), alarm.clock.DateTime);
    }

    /// <summary>
    /// In Berlin 02:00 jumps to 03:00 on 2026-03-29, so 02:30 does not exist that day. The result
    /// still names 02:30, but it counts as passed from 03:00 on: at 03:10 the answer is already the
    /// next day. Mapping it to 03:30 instead would fail that row.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2026-03-28 22:00", "02:30", "2026-03-29 02:30")]
    [InlineData("Europe/Berlin", "2026-03-29 01:59", "02:30", "2026-03-29 02:30")]
    [InlineData("Europe/Berlin", "2026-03-29 03:10", "02:30", "2026-03-30 02:30")]
    [InlineData("America/New_York", "2026-03-08 03:01", "02:00", "2026-03-09 02:00")]
    public void SpringForwardSkippedTimeCountsFromTheJump(string zone, string now, string at, string expected)
    {
        var hm = at.Split(':').Select(int.Parse).ToArray();

        var ring = NextRing.Regular(hm[0], hm[1], Clocks.Days("Sunday,Monday,Tuesday,Wednesday,Thursday,Friday,Saturday"), Clocks.At(now, zone));

        Assert.Equal(Clocks.Wall(expected), ring);
    }

    [Theory]
    [InlineData("Europe/Berlin", "2026-10-25 00:10", "2026-10-25 02:30")] // 02:10 CEST, first pass
    [InlineData("Europe/Berlin", "2026-10-25 01:15", "2026-10-26 02:30")] // 02:15 CET, second pass: it already rang
    [InlineData("America/New_York", "2026-11-01 05:15", "2026-11-01 01:30")] // 01:15 EDT, first pass
    [InlineData("America/New_York", "2026-11-01 06:15", "2026-11-02 01:30")] // 01:15 EST, second pass
    public void FallBackRepeatedTimeRingsOnlyAtItsFirstOccurrence(string zone, string nowUtc, string expected)
    {
        var at = Clocks.Wall(expected);

        // Now is given in UTC because a wall time inside the repeated hour would be ambiguous. At
        // 01:15 UTC Berlin reads 02:15, which looks earlier than 02:30, yet the first 02:30 was at
        // 00:30 UTC, so the ring moves to the next day.
        var ring = NextRing.Regular(at.Hour, at.Minute, AlarmInstanceRepeater.NoRepeat, Clocks.AtUtc(nowUtc, zone));

        Assert.Equal(at, ring);
    }

    /// <summary>
    /// From Sunday 08:00 to the next Sunday 07:00 is 6 days and 23 hours by the wall clock. The
    /// spring change takes one real hour away, giving 6 days 22 hours, and the autumn change adds
    /// one, giving exactly 7 days.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2026-03-22 08:00", "2026-03-29 07:00", (6 * 86400) + (22 * 3600))]
    [InlineData("Europe/Berlin", "2026-10-18 08:00", "2026-10-25 07:00", 7 * 86400)]
    [InlineData("America/New_York", "2026-10-25 08:00", "2026-11-01 07:00", 7 * 86400)]
    [InlineData("America/New_York", "2026-03-01 08:00", "2026-03-08 07:00", (6 * 86400) + (22 * 3600))]
    public void WeeklyAlarmAcrossADaylightSavingChangeKeepsItsWallTime(string zone, string now, string expected, double seconds)
    {
        var clock = Clocks.At(now, zone);
        var alarm = new AlarmInstance { isActive = true, clock = new AlarmInstanceClock(2026, 1, 1, 7, 0, 0), repeater = Clocks.Days("Sunday") };

        NextRing.SetNextAlarm(alarm, clock);

        Assert.Equal(Clocks.Wall(expected), alarm.clock.DateTime);
        // SecondsUntilRing reads the clock that SetNextAlarm has just stored, so the order of the
        // two calls matters.
        Assert.Equal((float)seconds, NextRing.SecondsUntilRing(alarm, clock));
    }

    [Fact]
    public void InactiveAlarmKeepsItsClock()
    {
        var alarm = new AlarmInstance { isActive = false, clock = new AlarmInstanceClock(2020, 6, 6, 7, 0, 0) };

        NextRing.SetNextAlarm(alarm, Clocks.At("2026-01-05 06:00"));

        Assert.Equal(new AlarmInstanceClock(2020, 6, 6, 7, 0, 0), alarm.clock);
    }

    /// <summary>
    /// The snooze ring is derived from the alarm's own clock, not from the current time. Zero
    /// minutes gives the clock itself.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05 23:55", 10, "2026-01-06 00:05")]
    [InlineData("2026-12-31 23:55", 10, "2027-01-01 00:05")]
    [InlineData("2026-01-05 07:00", 0, "2026-01-05 07:00")]
    public void SnoozeRingIsTheClockPlusTheSnoozeMinutes(string clock, int minutes, string expected)
    {
        var alarm = new AlarmInstance { clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(clock)), snoozeTime = minutes };

        Assert.Equal(Clocks.Wall(expected), alarm.SnoozeClock.DateTime);
        Assert.Equal(minutes * 60, alarm.snoozeTimeInSeconds);
    }

    /// <summary>
    /// No current time is involved: the search starts at the stored date, Monday the 5th, and that
    /// day counts. With Sunday and Tuesday chosen, Tuesday the 6th is nearer than Sunday the 11th.
    /// </summary>
    [Theory]
    [InlineData("", "2026-01-05 07:00")]
    [InlineData("Monday", "2026-01-05 07:00")]
    [InlineData("Saturday", "2026-01-10 07:00")]
    [InlineData("Sunday,Tuesday", "2026-01-06 07:00")]
    [InlineData("Sunday", "2026-01-11 07:00")]
    public void NearestRepeatDayMovesTheStoredClockForward(string days, string expected)
    {
        var alarm = new AlarmInstance { clock = new AlarmInstanceClock(2026, 1, 5, 7, 0, 0), repeater = Clocks.Days(days) };

        Assert.Equal(Clocks.Wall(expected), AlarmInstanceRepeater.GetNearestAlarmClock(alarm).DateTime);
    }

    /// <summary>
    /// A ring at or before now gets a fixed 604800 seconds added: half an hour late gives -1800 +
    /// 604800 = 603000. In the last row this holds although Sunday is also a repeat day and the
    /// clocks change overnight. In the Berlin row at 23:00, eight hours on the wall are only seven
    /// real ones.
    /// </summary>
    [Theory]
    [InlineData("UTC", "2026-01-05 08:00", "2026-01-05 07:00", "", 604800 - 3600)]
    [InlineData("UTC", "2026-01-05 06:58:30", "2026-01-05 07:00", "", 90)]
    [InlineData("UTC", "2026-01-05 07:00", "2026-01-05 07:00", "", 604800)]
    [InlineData("UTC", "2026-01-05 06:00", "2026-01-05 07:00", "Wednesday", (2 * 86400) + 3600)]
    [InlineData("Europe/Berlin", "2026-03-28 23:00", "2026-03-29 07:00", "", 7 * 3600)]
    [InlineData("America/New_York", "2026-10-31 23:00", "2026-11-01 07:00", "", 9 * 3600)]
    [InlineData("Europe/Berlin", "2026-03-28 07:30", "2026-03-28 07:00", "Saturday,Sunday", 604800 - 1800)]
    public void SecondsUntilRingAreRealSecondsAndAPassedRingIsPushedOneWeek(string zone, string now, string clock, string days, double expected)
    {
        var alarm = new AlarmInstance { isActive = true, clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(clock)), repeater = Clocks.Days(days) };

        Assert.Equal((float)expected, NextRing.SecondsUntilRing(alarm, Clocks.At(now, zone)));
    }

    /// <summary>
    /// The exact second counts as due, whereas the search for the next regular ring treats that
    /// same second as passed.
    /// </summary>
    [Theory]
    [InlineData(true, "2026-01-05 07:00", true)]
    [InlineData(true, "2026-01-05 06:59:59", false)]
    [InlineData(false, "2026-01-05 08:00", false)]
    public void DueWhenActiveAndTheClockIsNotLaterThanNow(bool active, string now, bool due)
    {
        var alarm = new AlarmInstance { isActive = active, clock = new AlarmInstanceClock(2026, 1, 5, 7, 0, 0) };

        Assert.Equal(due, NextRing.IsDue(alarm, Clocks.At(now)));
    }

    [Fact]
    public void FirstDueAlarmInIdOrderWins()
    {
        // All three share one clock and differ only in id and activity: id 0 is inactive, so of
        // the due ids 1 and 2 the lower one is expected.
        var alarms = new[] { 0, 1, 2 }.Select(id => new AlarmInstance { ID = id, isActive = id > 0, clock = new AlarmInstanceClock(2026, 1, 5, 7, 0, 0) });

        Assert.Equal(1, NextRing.FirstDue(alarms, Clocks.At("2026-01-05 07:01"))!.ID);
    }

    /// <summary>
    /// Each row breaks date arithmetic differently: 30 February is no date, New York's last evening
    /// of 9999 passes the calendar's end in UTC, the Monday after 9999-12-31 does not exist, and
    /// Tokyo's first midnight falls before year 1 in UTC. Such a clock reads as more than a week
    /// away, even the one in year 1, and the repeat search returns it unchanged.
    /// </summary>
    [Theory]
    [InlineData("UTC", 2026, 2, 30, 7, "")]
    [InlineData("America/New_York", 9999, 12, 31, 23, "")]
    [InlineData("UTC", 9999, 12, 31, 7, "Monday")]
    [InlineData("Asia/Tokyo", 1, 1, 1, 0, "")]
    public void StoredClocksOffOrAtTheEdgeOfTheCalendarAreNotDueAndDoNotThrow(string zone, int year, int month, int day, int hour, string days)
    {
        var alarm = new AlarmInstance { isActive = true, clock = new AlarmInstanceClock(year, month, day, hour, 0, 0), repeater = Clocks.Days(days) };
        var now = Clocks.At("2026-01-05 07:00", zone);

        Assert.False(NextRing.IsDue(alarm, now));
        Assert.True(NextRing.SecondsUntilRing(alarm, now) > NextRing.WEEK_SECONDS);
        Assert.Equal(alarm.clock, AlarmInstanceRepeater.GetNearestAlarmClock(alarm));
    }

    [Fact]
    public void ClockTextHasNoZeroPadding() =>
        Assert.Equal("2026/1/5 7:0:0", new AlarmInstanceClock(2026, 1, 5, 7, 0, 0).ToString());
}
