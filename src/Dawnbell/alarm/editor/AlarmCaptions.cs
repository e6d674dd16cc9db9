using System.Globalization;
using Dawnbell.Localization;

namespace Dawnbell.Alarm.Editor;

/// <summary>The texts the list and the editor show for an alarm's snooze, repeat days, title and next ring, in the tables' current language.</summary>
public static class AlarmCaptions
{
    /// <summary>"なし" for no snooze, else "{0}分後" with the minutes.</summary>
    public static string Snooze(int minutes, LocalizationMain texts) =>
        minutes == 0 ? texts.GetValue(AlarmTexts.SnoozeNone) : texts.Format(AlarmTexts.SnoozeMinutes, minutes);

    /// <summary>The chosen days Sunday first (日月火水木金土 order, joined without separator in Japanese); "繰り返さない" for none.</summary>
    public static string Repeat(AlarmInstanceRepeater repeater, LocalizationMain texts)
    {
        var days = repeater.GetRepeatDayOfWeeks();
        return days.Count == 0
            ? texts.GetValue(AlarmTexts.RepeatNone)
            : string.Join(texts.Formats.GetValueFromKey(AlarmTexts.RepeatSeparator), days.Select(d => texts.GetValue(AlarmTexts.Day(d))));
    }

    /// <summary>
    /// The list row's status line and whether it is a fault: why the alarm cannot ring (switched off, a time the
    /// clock never shows, no sound it could play) or the ring it skips; null when there is nothing to say.
    /// </summary>
    public static (string? Text, bool Problem) Status(AlarmInstance<AlarmInstanceExtra> alarm, TimeProvider clock, LocalizationMain texts, Func<string, bool> fileExists)
    {
        if (!alarm.isActive)
        {
            return (texts.GetValue(AlarmTexts.StatusOff), false);
        }

        if (AlarmRings.Around(alarm, clock, out _).Count == 0)
        {
            return (texts.GetValue(AlarmTexts.StatusNoTime), true);
        }

        var music = alarm.extraSetting.alarmBgmFilepath;
        if (!alarm.extraSetting.clipNames.Any(c => c.Length > 0 && fileExists(c)) && (music.Length == 0 || !fileExists(music)))
        {
            return (texts.GetValue(AlarmTexts.StatusSilent), true);
        }

        if (AlarmEditor.SkippedRing(alarm, clock) is { } skipped)
        {
            return (texts.Format(AlarmTexts.StatusSkips, texts.GetValue(AlarmTexts.Day((int)skipped.DayOfWeek)), skipped.ToString("HH:mm", CultureInfo.InvariantCulture)), false);
        }

        return (null, false);
    }

    /// <summary>The editor's title: "アラーム設定" followed by ID + 1.</summary>
    public static string SettingTitle(int id, LocalizationMain texts) => texts.Format(AlarmTexts.SettingTitle, id + 1);

    /// <summary>The next ring of the active alarms and the time until it ("Next: Tue 07:00 (in 9 h 12 min)").</summary>
    public static string NextRing(IEnumerable<AlarmInstance> alarms, TimeProvider clock, LocalizationMain texts)
    {
        if (NextRingOf(alarms, clock) is not { } next)
        {
            return texts.GetValue(AlarmTexts.NextRingNone);
        }

        var ring = next.Wall.DateTime;
        var wait = TimeSpan.FromMinutes(Math.Ceiling((next.Due - clock.GetUtcNow()).TotalMinutes));
        var span = wait.TotalHours >= 24
            ? texts.Format(AlarmTexts.InDays, (int)wait.TotalDays, wait.Hours)
            : wait.TotalMinutes >= 60
                ? texts.Format(AlarmTexts.InHours, (int)wait.TotalHours, wait.Minutes)
                : texts.Format(AlarmTexts.InMinutes, (int)wait.TotalMinutes);
        return texts.Format(AlarmTexts.NextRing, texts.GetValue(AlarmTexts.Day((int)ring.DayOfWeek)), ring.ToString("HH:mm", CultureInfo.InvariantCulture), span);
    }

    /// <summary>
    /// The earliest coming ring of the active alarms: of the rings the alarm service watches
    /// (<see cref="AlarmRings.Around"/>), the first still ahead. Stored values that name no instant, or a snooze past
    /// the end of the calendar, give no ring.
    /// </summary>
    public static AlarmRing? NextRingOf(IEnumerable<AlarmInstance> alarms, TimeProvider clock)
    {
        var now = clock.GetUtcNow();
        return alarms.Where(a => a.isActive)
            .SelectMany(a => AlarmRings.Around(a, clock, out _))
            .Where(r => r.Due > now)
            .OrderBy(r => r.Due)
            .Select(r => (AlarmRing?)r)
            .FirstOrDefault();
    }
}
