/*
 * Builds the alarm the tests store and compare: callers choose id, activity and time, while the
 * Monday and Friday repeat, snoozeTime of 10 and two filled voice slots stay fixed.
 */
using Dawnbell.Alarm;

namespace Dawnbell.Tests.Alarm;

internal static class AlarmSamples
{
    public static AlarmInstance<AlarmInstanceExtra> Alarm(int id, bool active = true, int hour = 7, int minute = 30)
    {
        var alarm = new AlarmInstance<AlarmInstanceExtra>
        {
            ID = id,
            isActive = active,
            clock = new AlarmInstanceClock(2026, 1, 5, hour, minute, 0),
            repeater = AlarmInstanceRepeater.Of(DayOfWeek.Monday, DayOfWeek.Friday),
            snoozeTime = 10,
        };
        alarm.extraSetting.SetSlot(0, "/voices/ohayo.wav", "おはよう");
        // Quotes in both strings force escaping whenever the alarm is written as JSON.
        alarm.extraSetting.SetSlot(1, "/voices/\"quoted\".wav", "Good \"morning\"");
        return alarm;
    }
}
