using System.Globalization;
using Dawnbell.Engine;

namespace Dawnbell.Localization;

/// <summary>
/// Format strings per language ("LanguageSelect/Format"): a header, then key and one format per language, split
/// at commas; keys are taken as written and "\n" is left alone.
/// </summary>
public sealed class FormatDictionary
{
    public const string DateKey = "date";

    private readonly Dictionary<string, string[]> rows = new(StringComparer.Ordinal);
    private readonly Func<LanguageType> currentLanguage;

    public FormatDictionary(string text, Func<LanguageType> currentLanguage)
    {
        this.currentLanguage = currentLanguage;
        foreach (var (key, cells) in CsvToLanguageDictionary.Rows(text, trimKey: false, replaceLineBreaks: false))
        {
            rows.TryAdd(key, cells);
        }
    }

    public bool hasKey(string key) => rows.ContainsKey(key);

    public string[]? GetValuesFromKey(string key) => rows.GetValueOrDefault(key);

    /// <summary>The format of the current language, or the empty text.</summary>
    public string GetValueFromKey(string key) => GetValueFromKeyAndLanguageType(key, currentLanguage());

    public string GetValueFromKeyAndLanguageType(string key, LanguageType languageType) =>
        rows.TryGetValue(key, out var cells) && (int)languageType < cells.Length ? cells[(int)languageType] : string.Empty;

    /// <summary>A date in <paramref name="language"/>'s "date" format ({0} year, {1} month, {2} day).</summary>
    public string LanguageTypeToDisplayDate(LanguageType language, int year, int month, int day)
    {
        var format = GetValueFromKeyAndLanguageType(DateKey, language);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, year, month, day);
        }
        catch (FormatException)
        {
            Log.Error($"FormatDictionary: the \"{DateKey}\" format \"{format}\" is not a valid format");
            return string.Create(CultureInfo.InvariantCulture, $"{year}-{month:00}-{day:00}");
        }
    }
}
