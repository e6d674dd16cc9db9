using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Speech;

/// <summary>A word of the replace table: its Japanese text and English form.</summary>
public sealed record ReplaceToVoice(string Text, string English);

/// <summary>
/// The replace table: Japanese words and their English forms, used to show a tag's words in English.
/// The built-in table is "ReplaceData/CHARACTER.csv" of the resources (header line, then Japanese,English rows).
/// </summary>
public sealed class ReplaceVoice(IReadOnlyList<ReplaceToVoice> entries)
{
    public IReadOnlyList<ReplaceToVoice> Entries => entries;

    /// <summary>Reads a table file; an empty table, with a warning, when it cannot be read.</summary>
    public static ReplaceVoice Load(string path)
    {
        try
        {
            var rows = File.ReadAllLines(path).Skip(1)
                .Select(line => line.Split(','))
                .Where(cells => cells.Length >= 2 && cells[0].Length > 0)
                .Select(cells => new ReplaceToVoice(cells[0].Trim(), cells[1].Trim()))
                .ToList();
            return new ReplaceVoice(rows);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ReplaceVoice: {path} cannot be read ({e.Message}); tags are shown in Japanese");
            return new ReplaceVoice([]);
        }
    }

    /// <summary>The first entry whose text in <paramref name="lang"/> is <paramref name="text"/>; null, with a warning, when none is.</summary>
    public ReplaceToVoice? Find(string text, LanguageType lang)
    {
        var found = entries.FirstOrDefault(e => TextIn(e, lang, nameof(lang)) == text);
        if (found is null)
        {
            Log.Warning($"{text} is not found.");
        }

        return found;
    }

    /// <summary>The Japanese texts of every entry whose text in <paramref name="lang"/> is <paramref name="text"/>, in table order.</summary>
    public IReadOnlyList<string> Maches(string text, LanguageType lang)
    {
        var matches = new List<string>();
        foreach (var entry in entries.Where(e => TextIn(e, lang, nameof(lang)) == text))
        {
            Log.Info($"match: {entry.Text}");
            matches.Add(entry.Text);
        }

        return matches;
    }

    /// <summary>The <paramref name="toLang"/> text of the entry found by its <paramref name="fromLang"/> text; the text itself when none.</summary>
    public string Translator(string text, LanguageType fromLang, LanguageType toLang)
    {
        _ = TextIn(new ReplaceToVoice(string.Empty, string.Empty), toLang, nameof(toLang));
        return Find(text, fromLang) is { } entry ? TextIn(entry, toLang, nameof(toLang)) : text;
    }

    private static string TextIn(ReplaceToVoice entry, LanguageType lang, string parameter) => lang switch
    {
        LanguageType.Japanese => entry.Text,
        LanguageType.English => entry.English,
        _ => throw new ArgumentOutOfRangeException(parameter, lang, "not a display language"),
    };
}
