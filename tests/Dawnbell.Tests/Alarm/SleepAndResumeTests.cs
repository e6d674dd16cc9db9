/*
 * Checks what happens to an alarm whose time passes while the computer sleeps. A fixture on a
 * virtual clock registers alarm 0, PrepareForSleep(true) and PrepareForSleep(false) bracket the
 * sleep, and the list of rung alarms and the log show the result. SleepingClock sits between the
 * service and the virtual clock and drops timer callbacks during the sleep, so a ring on resume
 * has to come from the handler.
 */
using Dawnbell.Alarm;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

public sealed class SleepAndResumeTests
{
    // Each case: the sleep's length, the alarm's time after the sleep began; whether it rings on resume.
    [Theory]
    [InlineData("due during a 20-minute sleep: rings on resume", 20, 5, true)]
    [InlineData("due 2 hours before the resume: only logged", 150, 30, false)]
    [InlineData("due 30 minutes before the resume: still rings", 60, 30, true)]
    [InlineData("due after the resume: rings at its time, not at the resume", 20, 25, false)]
    public void ARingThatFellDueDuringTheSleepRingsOnResumeWithinThirtyMinutes(string name, int sleptMinutes, int dueMinutes, bool ringsOnResume)
    {
        _ = name;
        SleepingClock? sleeping = null;
        // The fixture builds the service's clock through this callback inside its constructor,
        // which is why sleeping can be used with ! further down.
        using var fx = new AlarmServiceFixture("2026-01-05 06:00:00", serviceClock: c => sleeping = new SleepingClock(c));
        var wall = new DateTime(2026, 1, 5, 6, 0, 0).AddMinutes(dueMinutes);
        fx.WriteAlarm(0, wall.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        fx.Host.World.AppToMyAlarmManager.RegisterAlarm();
        var handler = new SleepAndResume(fx.Host.World, fx.Service);
        using var log = new LogCapture();

        handler.PrepareForSleep(true);
        sleeping!.Asleep = true;
        fx.Advance(sleptMinutes * 60);
        Assert.Empty(fx.Rung);
        sleeping.Asleep = false;
        handler.PrepareForSleep(false);
        fx.Advance(1);

        Assert.Equal(ringsOnResume ? ["0"] : [], fx.Rung);
        // Slept 150, due 30: 120 minutes late, so one log line is expected. Slept 20, due 25: not
        // late at all, so none is.
        Assert.Equal(!ringsOnResume && dueMinutes < sleptMinutes, log.Count("missed ring of alarm 0") == 1);
        fx.Advance(3600);
        Assert.Equal(ringsOnResume || dueMinutes > sleptMinutes ? 1 : 0, fx.Rung.Count);
    }

    /// <summary>A clock whose timers do not fire while the computer sleeps, as monotonic timers do not.</summary>
    private sealed class SleepingClock(TimeProvider inner) : TimeProvider
    {
        public bool Asleep { get; set; }

        public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

        public override long TimestampFrequency => inner.TimestampFrequency;

        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow();

        public override long GetTimestamp() => inner.GetTimestamp();

        /// <summary>
        /// The inner timer still fires on time, but its callback is dropped, not postponed. A
        /// one-shot timer that falls due during the sleep is therefore lost.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            inner.CreateTimer(s =>
            {
                if (!Asleep)
                {
                    callback(s);
                }
            }, state, dueTime, period);
    }
}
