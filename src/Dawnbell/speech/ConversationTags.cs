using System.Globalization;
using Dawnbell.Localization;

namespace Dawnbell.Speech;

/// <summary>
/// The tags of the conversation's answers, in the words of the current language, over the other tags:
/// <c>{time}</c> ("午前8時5分", "8:05 AM"), <c>{date}</c> ("5月11日 月曜日", "Monday, May 11"), <c>{next_alarm}</c>
/// (the next ring: "明日の午前7時30分", "tomorrow at 7:30 AM") and <c>{chara_name}</c> (her name). Every other tag
/// goes to the processor underneath.
/// </summary>
public sealed class ConversationTags(ITagProcessor inner, TimeProvider clock, Func<LanguageType> language, Func<DateTime?> nextAlarm, Func<string> herName, Func<string> userName) : ITagProcessor
{
    public const string Time = "{time}";
    public const string Date = "{date}";
    public const string NextAlarm = "{next_alarm}";
    public const string CharaName = "{chara_name}";

    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    private static readonly string[] Weekdays = ["日曜日", "月曜日", "火曜日", "水曜日", "木曜日", "金曜日", "土曜日"];

    /// <summary>False when the text holds a tag that has nothing to say now (no alarm is set, no name is stored).</summary>
    public bool CanFill(string text) =>
        !(text.Contains(NextAlarm, StringComparison.Ordinal) && nextAlarm() is null)
        && !(text.Contains(ReplaceTags.Name, StringComparison.Ordinal) && userName().Length == 0);

    public string ReplaceSubTitle(string text) => inner.ReplaceSubTitle(ReplaceOwn(text));

    public string ReplaceAllTags(string text) => inner.ReplaceAllTags(ReplaceOwn(text));

    public string ReplaceToPlaneText(string match) => Value(match) ?? inner.ReplaceToPlaneText(match);

    public IReadOnlyList<string> ReplaceToVoiceText(string text, string originalFullText) =>
        Value(text) is { } value ? [value] : inner.ReplaceToVoiceText(text, originalFullText);

    /// <summary>The words of a time of day: "午前8時5分" in Japanese, "8:05 AM" in English.</summary>
    public static string TimeWords(DateTime time, LanguageType language) => language == LanguageType.English
        ? $"{Hour12(time)}:{time.Minute:00} {(time.Hour < 12 ? "AM" : "PM")}"
        : $"{(time.Hour < 12 ? "午前" : "午後")}{time.Hour % 12}時{(time.Minute == 0 ? "" : time.Minute + "分")}";

    /// <summary>The words of a date: "5月11日 月曜日" in Japanese, "Monday, May 11" in English.</summary>
    public static string DateWords(DateTime date, LanguageType language) => language == LanguageType.English
        ? date.ToString("dddd, MMMM d", English)
        : $"{date.Month}月{date.Day}日 {Weekdays[(int)date.DayOfWeek]}";

    /// <summary>The words of a ring seen from <paramref name="now"/>: today, tomorrow, or its date, and its time.</summary>
    public static string RingWords(DateTime ring, DateTime now, LanguageType language)
    {
        var days = (ring.Date - now.Date).Days;
        var time = TimeWords(ring, language);
        if (language == LanguageType.English)
        {
            return days switch
            {
                0 => "today at " + time,
                1 => "tomorrow at " + time,
                _ => $"on {DateWords(ring, language)} at {time}",
            };
        }

        return days switch
        {
            0 => "今日の" + time,
            1 => "明日の" + time,
            _ => $"{DateWords(ring, language)}の{time}",
        };
    }

    /// <summary>The soonest ring of the active alarms (to the second, in the clock's zone), or null when none is on.</summary>
    public static DateTime? Soonest(IEnumerable<Alarm.AlarmInstance> alarms, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var seconds = alarms.Where(a => a.isActive).Select(a => Alarm.NextRing.SecondsUntilRing(a, clock)).Where(float.IsFinite).DefaultIfEmpty(float.PositiveInfinity).Min();
        return float.IsFinite(seconds) ? TimeZoneInfo.ConvertTime(clock.GetUtcNow().AddSeconds(Math.Round(seconds)), clock.LocalTimeZone).DateTime : null;
    }

    private static int Hour12(DateTime time) => time.Hour % 12 == 0 ? 12 : time.Hour % 12;

    private string? Value(string tag)
    {
        var now = clock.GetLocalNow().DateTime;
        return tag switch
        {
            Time => TimeWords(now, language()),
            Date => DateWords(now, language()),
            NextAlarm => nextAlarm() is { } ring ? RingWords(ring, now, language()) : "",
            CharaName => herName(),
            _ => null,
        };
    }

    private string ReplaceOwn(string text)
    {
        foreach (var tag in new[] { Time, Date, NextAlarm, CharaName })
        {
            if (text.Contains(tag, StringComparison.Ordinal))
            {
                text = text.Replace(tag, Value(tag), StringComparison.Ordinal);
            }
        }

        return text;
    }
}
