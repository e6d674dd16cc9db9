using System.Globalization;
using System.Text;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>
/// The tag processor of this program: <see cref="BaseTagReplace"/> plus the voice pieces of the profile's tags, read
/// from the store. "Now" here is always the clock's local time.
/// </summary>
public sealed class ZuvaroTagReplace : BaseTagReplace
{
    private static readonly string[] WeekdayNames = ["日曜日", "月曜日", "火曜日", "水曜日", "木曜日", "金曜日", "土曜日"];

    private readonly SaveData.UserSettingsData profile;

    public ZuvaroTagReplace(TimeProvider clock, Func<LanguageType> language, ReplaceVoice table, SaveData.UserSettingsData profile, IInformation? information = null, IAlarmInformation? alarmInformation = null)
        : base(clock, language, table, information, alarmInformation) => this.profile = profile;

    /// <summary>The honorific spoken after the name: the kana of "Kun", "San", "Chan" and "Sama"; nothing for "Nashi" or no key.</summary>
    public static string JapaneseHonorific(string suffixKey) => CallNameSuffix.Of(suffixKey, japanese: true);

    public override IReadOnlyList<string> ReplaceToVoiceText(string text, string originalFullText)
    {
        var now = LocalNow;
        string? piece = text switch
        {
            ReplaceTags.Month => Number(now.Month) + "月",
            ReplaceTags.Day => Number(now.Day) + "日",
            ReplaceTags.Year => Number(now.Year) + "年",
            ReplaceTags.Week => WeekdayNames[(int)now.DayOfWeek],
            ReplaceTags.Hour => Number(now.Hour) + "時",
            ReplaceTags.Minute => Number(now.Minute) + "分",
            ReplaceTags.Sec => Number(now.Second) + "秒",
            ReplaceTags.Name => profile.UserName + JapaneseHonorific(profile.SuffixKey),
            ReplaceTags.Age => Number(profile.Age) + "歳",
            ReplaceTags.NextAge => Number(profile.Age + 1) + "歳",
            ReplaceTags.BirthdayYear => Number(profile.Birthday_Year) + "年",
            ReplaceTags.BirthdayMonth => Number(profile.Birthday_Month) + "月",
            ReplaceTags.BirthdayDay => Number(profile.Birthday_Day) + "日",
            ReplaceTags.ElapsedDay => Number(profile.ElapsedDay) + "日目",
            _ => null,
        };
        return piece is null ? base.ReplaceToVoiceText(text, originalFullText) : [piece];
    }

    /// <summary>
    /// Every <paramref name="tag"/> in <paramref name="input"/> replaced by its value: two-digit time fields, plain
    /// numbers, the name with "-" and its display suffix, or a date formatted with <paramref name="param"/> (format,
    /// culture name). Other tags leave the input unchanged.
    /// </summary>
    public string ReplaceTag(string input, string tag, params string[] param)
    {
        if (!input.Contains(tag, StringComparison.Ordinal))
        {
            return input;
        }

        var now = LocalNow;
        string? value = tag switch
        {
            ReplaceTags.Hour => now.Hour.ToString("00", CultureInfo.InvariantCulture),
            ReplaceTags.Minute => now.Minute.ToString("00", CultureInfo.InvariantCulture),
            ReplaceTags.Sec => now.Second.ToString("00", CultureInfo.InvariantCulture),
            ReplaceTags.Age => Number(profile.Age),
            ReplaceTags.NextAge => Number(profile.Age + 1),
            ReplaceTags.ElapsedDay => Number(profile.ElapsedDay),
            ReplaceTags.Name => NameWithDisplaySuffix(),
            ReplaceTags.Birthday => FormatDate(BirthdayDate(), param),
            ReplaceTags.Today => FormatDate(now, param),
            _ => null,
        };
        return value is null ? input : input.Replace(tag, value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The contents of the top-level bracket groups, in order (wrapped in the brackets when asked); an empty list, with a
    /// log line, when a close bracket has no open one. A group still open at the end is dropped.
    /// </summary>
    public static IReadOnlyList<string> GetTag(string inputText, char openBracket, char closeBracket, bool includeBracket)
    {
        var tags = new List<string>();
        var depth = 0;
        var content = new StringBuilder();
        foreach (var c in inputText)
        {
            if (c == openBracket)
            {
                if (depth > 0)
                {
                    content.Append(c);
                }

                depth++;
            }
            else if (c == closeBracket)
            {
                if (depth == 0)
                {
                    Log.Info($"ZuvaroTagReplace.GetTag -> You're trying to pop more items than what you've pushed. Make sure to balance between pushing '{openBracket}' and popping '{closeBracket}'.");
                    return [];
                }

                depth--;
                if (depth > 0)
                {
                    content.Append(c);
                    continue;
                }

                tags.Add(includeBracket ? openBracket + content.ToString() + closeBracket : content.ToString());
                content.Clear();
            }
            else if (depth > 0)
            {
                content.Append(c);
            }
        }

        return tags;
    }

    /// <summary>
    /// The positive parts of a duration, each followed by its unit (<paramref name="param"/> 0 to 2), joined by
    /// <paramref name="param"/>[3] with <paramref name="param"/>[4] before the last; "" when nothing is positive.
    /// </summary>
    public static string GetStopwatchStoppedTimeOrTimerSettedTime(int hours, int minutes, int seconds, params string[] param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (param.Length < 5)
        {
            throw new ArgumentException("three units and two separators are needed", nameof(param));
        }

        var parts = new[] { (hours, param[0]), (minutes, param[1]), (seconds, param[2]) }
            .Where(p => p.Item1 > 0)
            .Select(p => Number(p.Item1) + p.Item2)
            .ToList();
        var text = new StringBuilder();
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                text.Append(i == parts.Count - 1 ? param[4] : param[3]);
            }

            text.Append(parts[i]);
        }

        return text.ToString();
    }

    private string NameWithDisplaySuffix()
    {
        var suffix = profile.Suffix;
        if (suffix.Length == 0)
        {
            return profile.UserName;
        }

        var english = profile.SaveDataLanguageSetting.JimakuHyouji == (int)JimakuHyouji.Eigo;
        return profile.UserName + "-" + (english ? suffix.ToLowerInvariant() : suffix);
    }

    private DateTime BirthdayDate() =>
        DateTime_JSON.IsDate(profile.Birthday_Year, profile.Birthday_Month, profile.Birthday_Day)
            ? new DateTime(profile.Birthday_Year, profile.Birthday_Month, profile.Birthday_Day, 0, 0, 0, DateTimeKind.Local)
            : LocalNow.Date;

    private static string FormatDate(DateTime date, string[] param)
    {
        var format = param.Length > 0 ? param[0] : "d";
        var culture = CultureInfo.InvariantCulture;
        if (param.Length > 1)
        {
            try
            {
                culture = CultureInfo.GetCultureInfo(param[1]);
            }
            catch (CultureNotFoundException)
            {
                Log.Warning($"ZuvaroTagReplace.ReplaceTag: unknown culture \"{param[1]}\"; the invariant culture formats the date");
            }
        }

        return date.ToString(format, culture);
    }
}
