/*
 * Checks the texts of the alarm editor in Japanese and English: repeat days, snooze, title and the
 * line about the next ring. Each case loads the built-in tables through Tables and compares one
 * caption with the exact expected text. The next-ring cases describe their alarms in a small text
 * form, which Parse turns into records, and take the current time from a fake clock.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Localization;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Alarm.Editor;

public class AlarmCaptionTests
{
    /// <summary>
    /// A new in-memory store for each call keeps the language chosen in one case from reaching
    /// another.
    /// </summary>
    private static LocalizationMain Tables(LanguageType language)
    {
        var tables = LocalizationMain.LoadBuiltIn(new MemoryKeyValueStore());
        tables.CurrentLanguage = language;
        return tables;
    }

    /// <summary>
    /// The days are given out of order to show that the caption sorts them itself, from Sunday to
    /// Saturday. Japanese joins the names directly, English puts a slash between them, and an empty
    /// list gets its own wording.
    /// </summary>
    [Theory]
    [InlineData(new[] { DayOfWeek.Sunday, DayOfWeek.Saturday }, LanguageType.Japanese, "日土")]
    [InlineData(new[] { DayOfWeek.Saturday, DayOfWeek.Friday, DayOfWeek.Thursday, DayOfWeek.Wednesday, DayOfWeek.Tuesday, DayOfWeek.Monday, DayOfWeek.Sunday }, LanguageType.Japanese, "日月火水木金土")]
    [InlineData(new[] { DayOfWeek.Friday, DayOfWeek.Monday, DayOfWeek.Wednesday }, LanguageType.Japanese, "月水金")]
    [InlineData(new DayOfWeek[0], LanguageType.Japanese, "繰り返さない")]
    [InlineData(new[] { DayOfWeek.Sunday, DayOfWeek.Saturday }, LanguageType.English, "Sun/Sat")]
    [InlineData(new DayOfWeek[0], LanguageType.English, "Never")]
    public void RepeatCaptionListsTheDaysSundayFirst(DayOfWeek[] days, LanguageType language, string expected) =>
        Assert.Equal(expected, AlarmCaptions.Repeat(AlarmInstanceRepeater.Of(days), Tables(language)));

    [Theory]
    [InlineData(0, LanguageType.Japanese, "なし")]
    [InlineData(10, LanguageType.Japanese, "10分後")]
    [InlineData(5, LanguageType.English, "5 min")]
    public void SnoozeCaption(int minutes, LanguageType language, string expected) =>
        Assert.Equal(expected, AlarmCaptions.Snooze(minutes, Tables(language)));

    /// <summary>
    /// Ids start at zero and titles at one, so id 4 is shown as Alarm 5.
    /// </summary>
    [Theory]
    [InlineData(0, LanguageType.Japanese, "アラーム設定1")]
    [InlineData(4, LanguageType.English, "Alarm 5")]
    public void EditorTitleCountsFromOne(int id, LanguageType language, string expected) =>
        Assert.Equal(expected, AlarmCaptions.SettingTitle(id, Tables(language)));

    /// <summary>
    /// From Tuesday 21:48 to Wednesday 07:00 is 2 h 12 min plus 7 h. To Monday 07:00 it is 5 days,
    /// 9 hours and 12 minutes, and the minutes are dropped once days are shown. A passed alarm
    /// without repeat days gives no ring. In the last two rows the snooze runs past the year 9999,
    /// which must not hide the other alarm.
    /// </summary>
    public static TheoryData<string, string, LanguageType, string> NextRingCases => new()
    {
        // Now: Tuesday 2026-01-06 21:48. Alarms: "hh:mm[ days][ snooze:clock+minutes][ off][ stored:yyyy-MM-dd HH:mm]".
        { "2026-01-06 21:48", "07:00 stored:2026-01-07T07:00", LanguageType.English, "Next: Wed 07:00 (in 9 h 12 min)" },
        { "2026-01-06 21:48", "07:00 stored:2026-01-07T07:00", LanguageType.Japanese, "次のアラーム: 水 07:00（あと9時間12分）" },
        { "2026-01-06 21:48", "22:00 stored:2026-01-06T22:00|07:00 stored:2026-01-07T07:00", LanguageType.English, "Next: Tue 22:00 (in 12 min)" },
        { "2026-01-06 21:48", "22:00 off stored:2026-01-06T22:00", LanguageType.English, "No alarm coming up" },
        { "2026-01-06 21:48", "07:00 stored:2026-01-06T07:00", LanguageType.English, "No alarm coming up" },
        { "2026-01-06 21:48", "07:00 days:Mon stored:2026-01-05T07:00", LanguageType.English, "Next: Mon 07:00 (in 5 d 9 h)" },
        { "2026-01-06 21:48", "21:40 snooze:10 stored:2026-01-06T21:40", LanguageType.English, "Next: Tue 21:50 (in 2 min)" },
        { "2026-01-06 21:48", string.Empty, LanguageType.Japanese, "予定されたアラームはありません" },
        { "2026-01-06 21:48", "23:55 snooze:60 stored:9999-12-31T23:55|07:00 stored:2026-01-07T07:00", LanguageType.English, "Next: Wed 07:00 (in 9 h 12 min)" },
        { "2026-01-06 21:48", "07:00 snooze:2147483647 stored:8000-01-01T07:00|07:00 stored:2026-01-07T07:00", LanguageType.English, "Next: Wed 07:00 (in 9 h 12 min)" },
    };

    [Theory]
    [MemberData(nameof(NextRingCases))]
    public void NextRingLineSaysWhenAndHowLongUntilTheEarliestRing(string now, string alarms, LanguageType language, string expected)
    {
        var clock = Clocks.At(now);
        // The position in the list becomes the id, and an empty text gives an empty list.
        var records = alarms.Split('|', StringSplitOptions.RemoveEmptyEntries).Select((a, id) => Parse(id, a)).ToList();
        Assert.Equal(expected, AlarmCaptions.NextRing(records, clock, Tables(language)));
    }

    /// <summary>
    /// The leading time of day matches no branch and is there for the reader: the clock comes from
    /// the stored part, and the snooze number is just its minutes. Parts are split at spaces, so
    /// the stored date uses a T, which is turned back into a space for Clocks.Wall.
    /// </summary>
    private static AlarmInstance Parse(int id, string text)
    {
        var alarm = new AlarmInstance { ID = id, isActive = true };
        foreach (var part in text.Split(' '))
        {
            if (part == "off")
            {
                alarm.isActive = false;
            }
            else if (part.StartsWith("days:", StringComparison.Ordinal))
            {
                // A day is found by the start of its English name, with the search running from
                // Sunday. Three letters are enough to be unique, whereas a lone T would give
                // Tuesday.
                alarm.repeater = AlarmInstanceRepeater.Of([.. part[5..].Split(',').Select(d => Enum.GetValues<DayOfWeek>().First(w => w.ToString().StartsWith(d, StringComparison.Ordinal)))]);
            }
            else if (part.StartsWith("snooze:", StringComparison.Ordinal))
            {
                alarm.isOnSnooze = true;
                alarm.snoozeTime = int.Parse(part[7..], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (part.StartsWith("stored:", StringComparison.Ordinal))
            {
                alarm.clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(part[7..].Replace('T', ' ')));
            }
        }

        return alarm;
    }
}
