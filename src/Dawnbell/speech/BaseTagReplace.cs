/*
 * Replaces tags in a line with words, in one form for display and another for speech. For display,
 * ReplaceAllTags finds each tag, Plain builds its Japanese words, and ReplaceToPlaneText swaps
 * them for the table's English when that is the language. For speech, ReplaceToVoiceText gives a
 * list of pieces that may be tags again, which the caller passes back in until none is left. The
 * values come from the setters, the clock and the optional providers, so set them before replacing
 * a text.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Speech;

/// <summary>
/// The date, time, counter and provider tags. "Now" is <see cref="SetDateTime"/>'s time when one was set, else the
/// local time of the clock. In English the words of each tag are looked up in the replace table.
/// </summary>
public partial class BaseTagReplace : ITagProcessor
{
    public const string NoProviderLog = "No implementation for InformationI to get name and suffix";

    /// <summary>
    /// Indexed directly by DayOfWeek, where Sunday is 0, so the order matters.
    /// </summary>
    private static readonly string[] WeekdayKanji = ["日", "月", "火", "水", "木", "金", "土"];

    private readonly Func<LanguageType> language;
    private readonly ReplaceVoice table;
    private readonly IInformation? information;
    private readonly IAlarmInformation? alarmInformation;
    /// <summary>
    /// Null means the tags follow the clock. SetDateTime fills it, and so does the first reading of
    /// SelectDateTime.
    /// </summary>
    private DateTime? selectDateTime;

    /// <param name="clock">The wall clock; its local time is "now".</param>
    /// <param name="language">The current display language.</param>
    /// <param name="table">The replace table for English.</param>
    /// <param name="information">The name and age provider, or null.</param>
    /// <param name="alarmInformation">The snooze-minutes provider, or null.</param>
    public BaseTagReplace(TimeProvider clock, Func<LanguageType> language, ReplaceVoice table, IInformation? information = null, IAlarmInformation? alarmInformation = null)
    {
        Clock = clock;
        this.language = language;
        this.table = table;
        this.information = information;
        this.alarmInformation = alarmInformation;
    }

    /// <summary>
    /// Zero until SetPieces is called, which the tag shows as "0個".
    /// </summary>
    public int pieces { get; private set; }

    public int cognitionLevel { get; private set; }

    public int denominator { get; private set; }

    public int numerator { get; private set; }

    /// <summary>The time the date and time tags use; reading it while unset fixes it to now.</summary>
    public DateTime SelectDateTime => selectDateTime ??= LocalNow;

    protected TimeProvider Clock { get; }

    /// <summary>
    /// The clock's local time without its offset.
    /// </summary>
    protected DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>
    /// Unlike SelectDateTime, reading this stores nothing, so an unset time keeps moving with the
    /// clock.
    /// </summary>
    private DateTime Now => selectDateTime ?? LocalNow;

    public void SetDateTime(DateTime dateTime) => selectDateTime = dateTime;

    public void SetPieces(int value) => pieces = value;

    public void SetCognitionLevel(int level) => cognitionLevel = level;

    /// <summary>
    /// The denominator comes first: 3 right out of 5 is passed as (5, 3).
    /// </summary>
    public void SetQuestionResult(int questionDenominator, int questionNumerator)
    {
        denominator = questionDenominator;
        numerator = questionNumerator;
    }

    /// <summary>Sunday to Saturday as "日" to "土".</summary>
    public static string DayOfWeekToString(DayOfWeek dayofweek) =>
        dayofweek is >= DayOfWeek.Sunday and <= DayOfWeek.Saturday
            ? WeekdayKanji[(int)dayofweek]
            : throw new ArgumentOutOfRangeException(nameof(dayofweek), dayofweek, "not a day of the week");

    /// <summary>A Japanese word in the current display language.</summary>
    public string Translate(string text) => table.Translator(text, LanguageType.Japanese, language());

    public string ReplaceSubTitle(string text) => ReplaceAllTags(text);

    /// <summary>
    /// One pass over the text: words put in for a tag are not searched for tags again. A tag that
    /// Plain does not know comes back as it was, braces included.
    /// </summary>
    public string ReplaceAllTags(string text) => TagPattern().Replace(text, m => ReplaceToPlaneText(m.Value));

    public string ReplaceToPlaneText(string match)
    {
        var plain = Plain(match);
        if (language() != LanguageType.English)
        {
            return plain;
        }

        // The finished Japanese words are the key, not the tag. On 5 March the month-and-day tag
        // looks up "3月 5日" as one entry, so the table needs that whole phrase. Without an entry
        // the Japanese words stay in the English text.
        if (table.Find(plain, LanguageType.Japanese) is { } entry)
        {
            Log.Info($"{plain} => {entry.English}");
            return entry.English;
        }

        return plain;
    }

    /// <summary>
    /// Combined tags give their part tags rather than words, so each part becomes a piece of its
    /// own: the hour gives the AM/PM tag and the 12-hour tag. Single tags give Plain's Japanese
    /// words whatever the display language. The script tag gives the full text with its own tags
    /// still in it, and unknown text returns unchanged, which tells CharacterLines to stop
    /// expanding.
    /// </summary>
    public virtual IReadOnlyList<string> ReplaceToVoiceText(string text, string originalFullText) => text switch
    {
        ReplaceTags.Script => [originalFullText],
        ReplaceTags.Year => [Number(Now.Year) + "年"],
        ReplaceTags.MonthDay => [ReplaceTags.Month, ReplaceTags.Day],
        ReplaceTags.MonthDayDayOfWeek => [ReplaceTags.Month, ReplaceTags.Day, ReplaceTags.DayOfWeek],
        ReplaceTags.Hour => [ReplaceTags.AmPm, ReplaceTags.Hour12h],
        ReplaceTags.Age => [information?.GetUserAge() ?? NoProvider(string.Empty)],
        ReplaceTags.Month or ReplaceTags.Day or ReplaceTags.DayOfWeek or ReplaceTags.AmPm or ReplaceTags.Hour12h
            or ReplaceTags.Minute or ReplaceTags.Name or ReplaceTags.AlarmRepeat or ReplaceTags.Pieces
            or ReplaceTags.CognitionLevel or ReplaceTags.QuestionDenominator or ReplaceTags.QuestionNumerator => [Plain(text)],
        _ => [text],
    };

    /// <summary>
    /// The invariant culture keeps the system's regional settings out of the words, which also
    /// serve as table keys.
    /// </summary>
    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The shortest match ends at the first closing brace, so "{a}{b}" is two tags; "{}" alone is
    /// none.
    /// </summary>
    [GeneratedRegex(@"\{(.+?)\}")]
    private static partial Regex TagPattern();

    /// <summary>
    /// Called on the right of ??, so it logs only when there is no provider or the provider gives
    /// null. The text is still built, with an empty name or age, or 0 minutes.
    /// </summary>
    private static T NoProvider<T>(T fallback)
    {
        Log.Error(NoProviderLog);
        return fallback;
    }

    /// <summary>The Japanese words of one tag, before any translation.</summary>
    private string Plain(string tag)
    {
        var now = Now;
        // Combined tags call Plain for each part and join the results with spaces: 15:05 gives "午後
        // 3時 5分". The hour is taken modulo 12, so midnight and noon both read "0時" and only "午前"
        // or "午後" tells them apart.
        return tag switch
        {
            ReplaceTags.Month => Number(now.Month) + "月",
            ReplaceTags.Day => Number(now.Day) + "日",
            ReplaceTags.MonthDay => Plain(ReplaceTags.Month) + " " + Plain(ReplaceTags.Day),
            ReplaceTags.MonthDayDayOfWeek => Plain(ReplaceTags.Month) + " " + Plain(ReplaceTags.Day) + " " + Plain(ReplaceTags.DayOfWeek),
            ReplaceTags.DayOfWeek => DayOfWeekToString(now.DayOfWeek) + "曜日",
            ReplaceTags.AmPm => now.Hour < 12 ? "午前" : "午後",
            ReplaceTags.Hour => Plain(ReplaceTags.AmPm) + " " + Plain(ReplaceTags.Hour12h),
            ReplaceTags.Hour12h => Number(now.Hour % 12) + "時",
            ReplaceTags.HourMinutes => Plain(ReplaceTags.Hour) + " " + Plain(ReplaceTags.Minute),
            ReplaceTags.Minute => Number(now.Minute) + "分",
            ReplaceTags.Name => information?.GetUserNameAndSuffix() ?? NoProvider(string.Empty),
            ReplaceTags.AlarmRepeat => Number(alarmInformation?.GetRepeatAlarmMinutes() ?? NoProvider(0)) + "分後に",
            ReplaceTags.Pieces => Number(pieces) + "個",
            ReplaceTags.CognitionLevel => Number(cognitionLevel),
            ReplaceTags.QuestionDenominator => Number(denominator),
            ReplaceTags.QuestionNumerator => Number(numerator),
            _ => tag,
        };
    }
}
