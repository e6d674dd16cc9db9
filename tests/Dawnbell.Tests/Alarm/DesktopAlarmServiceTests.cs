using Dawnbell.Alarm;
using Dawnbell.Frame;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm;

public class DesktopAlarmServiceTests
{
    [Fact]
    public void RingFiresAtItsSecondNotBeforeAndOnce()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:59:00");
        fx.WriteAlarm(2, "2026-01-05 07:00");
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();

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
    public void AlarmDirectoryIsAlarmsInTheDataFolderAndOnlyActiveAlarmsAreScheduled()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00", active: false);
        fx.WriteAlarm(1, "2026-01-05 07:01");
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

        fx.Restart();
        fx.Advance(3600);

        Assert.Equal(["3"], fx.Rung);
    }

    [Fact]
    public void DamagedJournalStartsEmptyWithoutLosingPlannedRings()
    {
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00");
        fx.WriteAlarm(0, "2026-01-05 07:00");
        File.WriteAllText(Path.Combine(fx.DataFolder, DesktopAlarmService.JournalFileName), "{{{");

        fx.Restart();
        fx.Advance(3600);

        Assert.Equal(["0"], fx.Rung);
    }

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
        fx.Advance(3 * 3600);
        Assert.Equal(["0"], fx.Rung);
    }
}
