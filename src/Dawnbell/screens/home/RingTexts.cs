using System.Globalization;
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Localization;

namespace Dawnbell.Screens.Home;

/// <summary>
/// What will ring, in the interface language: the line under the home clock and the confirmations after Save, Wake up
/// and Snooze. The ring is the one the alarm service watches for (<see cref="AlarmCaptions.NextRingOf"/>).
/// </summary>
public static class RingTexts
{
    public const string NextKey = "home.nextRing";
    public const string SnoozingKey = "home.nextRing.snoozing";
    public const string AfterWakeUpKey = "toast.next";
    public const string SavedKey = "toast.alarmSaved";
    public const string SavedOffKey = "toast.alarmSavedOff";

    /// <summary>"Alarm Mon 07:00", "Snoozing until 07:05", or empty when no alarm is coming up.</summary>
    public static string UnderClock(IEnumerable<AlarmInstance> alarms, TimeProvider clock, LocalizationMain texts) =>
        AlarmCaptions.NextRingOf(alarms, clock) is { } ring ? Ring(ring, NextKey, texts) : string.Empty;

    /// <summary>After Wake up: "Next: Tue 07:00" (or the snooze still pending), else that no alarm is coming up.</summary>
    public static string AfterWakeUp(IEnumerable<AlarmInstance> alarms, TimeProvider clock, LocalizationMain texts) =>
        AlarmCaptions.NextRingOf(alarms, clock) is { } ring ? Ring(ring, AfterWakeUpKey, texts) : texts.GetValue(AlarmTexts.NextRingNone);

    /// <summary>After Snooze: "Snoozing until 07:05" for the snoozed alarm's coming ring.</summary>
    public static string AfterSnooze(AlarmInstance snoozed, TimeProvider clock, LocalizationMain texts) => AfterWakeUp([snoozed], clock, texts);

    /// <summary>After Save: "Alarm set for Mon 07:00", or that it was saved switched off.</summary>
    public static string AfterSave(AlarmInstance saved, TimeProvider clock, LocalizationMain texts) =>
        saved.isActive && AlarmCaptions.NextRingOf([saved], clock) is { } ring ? Ring(ring, SavedKey, texts) : texts.GetValue(SavedOffKey);

    /// <summary>A snooze ring by its time alone; another ring by its weekday and time in the text of <paramref name="key"/>.</summary>
    private static string Ring(AlarmRing ring, string key, LocalizationMain texts)
    {
        var wall = ring.Wall.DateTime;
        var time = wall.ToString("HH:mm", CultureInfo.InvariantCulture);
        return ring.Snooze
            ? texts.Format(SnoozingKey, time)
            : texts.Format(key, texts.GetValue(AlarmTexts.Day((int)wall.DayOfWeek)), time);
    }
}
