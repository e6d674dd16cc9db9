namespace Dawnbell.Localization;

/// <summary>
/// Reads a language table: the first line is a header; in every other line "\n" becomes a line break, then the
/// line is split at every comma (no quoting). The first cell, trimmed, is the key; the rest are the texts, one
/// per <see cref="LanguageType"/> in column order.
/// </summary>
public static class CsvToLanguageDictionary
{
    public const string DuplicateSuffix = "が重複していました";
    public const string DuplicateAdvice = "元のファイルから重複を消してもう一度インポートしてください";

    /// <summary>The rows of <paramref name="text"/> by key; of rows sharing a key the first is kept, and every duplicate is logged.</summary>
    public static Dictionary<string, string[]> Create(string text, Action<string> logError)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        foreach (var (key, cells) in Rows(text, trimKey: true, replaceLineBreaks: true))
        {
            if (!rows.TryAdd(key, cells) && !duplicates.Contains(key))
            {
                duplicates.Add(key);
            }
        }

        foreach (var key in duplicates)
        {
            logError(key + DuplicateSuffix);
        }

        if (duplicates.Count > 0)
        {
            logError(DuplicateAdvice);
        }

        return rows;
    }

    /// <summary>The (key, cells after the key) of every line after the header whose key is not empty.</summary>
    public static IEnumerable<(string Key, string[] Cells)> Rows(string text, bool trimKey, bool replaceLineBreaks)
    {
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (replaceLineBreaks)
            {
                line = line.Replace("\\n", "\n", StringComparison.Ordinal);
            }

            var cells = line.Split(',');
            var key = trimKey ? cells[0].Trim() : cells[0];
            if (key.Trim().Length == 0)
            {
                continue;
            }

            yield return (key, cells[1..]);
        }
    }
}
