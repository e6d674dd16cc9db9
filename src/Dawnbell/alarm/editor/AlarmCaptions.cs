using System.Globalization;
using Dawnbell.Localization;

namespace Dawnbell.Alarm.Editor;

/// <summary>The texts the list and the editor show for an alarm's snooze, repeat days, time and next ring.</summary>
public static class AlarmCaptions
{
    /// <summary>"なし" for no snooze, else "{0}分後" with the minutes.</summary>
    public static string Snooze(int minutes, LanguageType language) =>
        minutes == 0 ? AlarmTexts.Get(AlarmTexts.SnoozeNone, language) : Format(AlarmTexts.Get(AlarmTexts.SnoozeMinutes, language), minutes);

    /// <summary>The chosen days Sunday first (日月火水木金土 order, joined without separator in Japanese); "繰り返さない" for none.</summary>
    public static string Repeat(AlarmInstanceRepeater repeater, LanguageType language)
    {
        var days = repeater.GetRepeatDayOfWeeks();
        if (days.Count == 0)
        {
            return AlarmTexts.Get(AlarmTexts.RepeatNone, language);
        }

        var names = DayNames(language);
        return string.Join(AlarmTexts.Get(AlarmTexts.RepeatSeparator, language), days.Select(d => names[d]));
    }

    /// <summary>The short names of the weekdays, Sunday first.</summary>
    public static string[] DayNames(LanguageType language) => AlarmTexts.Get(AlarmTexts.ShortDays, language).Split(',');

    /// <summary>The editor's title: "アラーム設定" followed by ID + 1.</summary>
    public static string SettingTitle(int id, LanguageType language) =>
        AlarmTexts.Get(AlarmTexts.SettingTitle, language) + (id + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The next ring of the active alarms and the time until it ("Next: Tue 07:00, in 9 h 12 min").</summary>
    public static string NextRing(IEnumerable<AlarmInstance> alarms, TimeProvider clock, LanguageType language)
    {
        if (NextRingOf(alarms, clock) is not { } ring)
        {
            return AlarmTexts.Get(AlarmTexts.NextRingNone, language);
        }

        var wait = TimeSpan.FromMinutes(Math.Ceiling((LocalTime.ToInstant(ring, clock.LocalTimeZone) - clock.GetUtcNow()).TotalMinutes));
        var span = wait.TotalHours >= 24
            ? Format(AlarmTexts.Get(AlarmTexts.InDays, language), (int)wait.TotalDays, wait.Hours)
            : wait.TotalMinutes >= 60
                ? Format(AlarmTexts.Get(AlarmTexts.InHours, language), (int)wait.TotalHours, wait.Minutes)
                : Format(AlarmTexts.Get(AlarmTexts.InMinutes, language), (int)wait.TotalMinutes);
        var day = DayNames(language)[(int)ring.DayOfWeek];
        return string.Format(CultureInfo.InvariantCulture, AlarmTexts.Get(AlarmTexts.NextRing, language), day, ring.ToString("HH:mm", CultureInfo.InvariantCulture), span);
    }

    /// <summary>
    /// The earliest coming ring of the active alarms, as local wall time: a stored ring or snooze ring still ahead,
    /// or for a repeating alarm whose stored ring has passed, its next regular ring. A one-time alarm whose ring
    /// has passed rings no more and is left out.
    /// </summary>
    public static DateTime? NextRingOf(IEnumerable<AlarmInstance> alarms, TimeProvider clock)
    {
        DateTime? earliest = null;
        foreach (var alarm in alarms.Where(a => a.isActive))
        {
            var coming = new List<DateTime>();
            if (alarm.clock.IsValid() && LocalTime.SecondsUntil(alarm.clock.DateTime, clock) > 0)
            {
                coming.Add(alarm.clock.DateTime);
            }
            else if (alarm.repeater.isAlarmRepeating)
            {
                coming.Add(Alarm.NextRing.Regular(alarm.clock.hour, alarm.clock.minute, alarm.repeater, clock));
            }

            if (alarm.isOnSnooze && alarm.snoozeTime > 0 && alarm.clock.IsValid() && LocalTime.SecondsUntil(alarm.SnoozeClock.DateTime, clock) > 0)
            {
                coming.Add(alarm.SnoozeClock.DateTime);
            }

            foreach (var ring in coming.Where(r => earliest is null || r < earliest))
            {
                earliest = ring;
            }
        }

        return earliest;
    }

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
