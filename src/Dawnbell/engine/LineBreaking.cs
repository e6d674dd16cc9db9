using System.Globalization;
using System.Text;

namespace Dawnbell.Engine;

/// <summary>
/// Where wrapped text may break, after the Japanese rules and the Latin ones: between any two kana or kanji, at spaces,
/// and on either side of a word of Latin letters, which stays whole ("Dawnbell", "settings.json"); never before
/// closing punctuation, small kana or the long-vowel mark ("。", "、", "」", "ッ", "ー"), nor after opening punctuation
/// ("「", "（"). A word wider than a whole line is cut where it must.
/// </summary>
public static class LineBreaking
{
    /// <summary>Characters that may not begin a line.</summary>
    public const string NoLineStart = "、。，．・：；？！ー」』）］｝〉》】〕〙〗〟”’ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々〻゠〜～…‥％";

    /// <summary>Characters that may not end a line.</summary>
    public const string NoLineEnd = "「『（［｛〈《【〔〘〖〝“‘＄￥";

    /// <summary>The lines of <paramref name="paragraph"/> (no newlines in it) no wider than <paramref name="width"/> by <paramref name="measure"/>.</summary>
    public static List<string> Wrap(string paragraph, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var piece in Pieces(paragraph))
        {
            var blank = string.IsNullOrWhiteSpace(piece);
            if (line.Length == 0 && blank)
            {
                continue;
            }

            if (line.Length > 0 && measure(line + piece) > width)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                if (blank)
                {
                    continue;
                }
            }

            if (line.Length == 0 && measure(piece) > width)
            {
                line.Append(Cut(piece, width, measure, lines));
                continue;
            }

            line.Append(piece);
        }

        if (line.Length > 0 || lines.Count == 0)
        {
            lines.Add(line.ToString().TrimEnd());
        }

        return lines;
    }

    /// <summary>The unbreakable pieces of a paragraph, in order: runs of spaces, Latin words, single kana or kanji, glued to the punctuation that may not be parted from them.</summary>
    public static List<string> Pieces(string paragraph)
    {
        var tokens = new List<string>();
        var run = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(paragraph);
        var runIsSpace = false;
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            var space = element.Length > 0 && char.IsWhiteSpace(element[0]);
            if (IsIdeographic(element))
            {
                Flush(tokens, run);
                tokens.Add(element);
                continue;
            }

            if (run.Length > 0 && space != runIsSpace)
            {
                Flush(tokens, run);
            }

            runIsSpace = space;
            run.Append(element);
        }

        Flush(tokens, run);
        var pieces = new List<string>();
        var glueNext = false;
        foreach (var token in tokens)
        {
            var blank = string.IsNullOrWhiteSpace(token);
            if (pieces.Count > 0 && !blank && (glueNext || NoLineStart.Contains(token[0], StringComparison.Ordinal)))
            {
                pieces[^1] += token;
            }
            else
            {
                pieces.Add(token);
            }

            glueNext = !blank && NoLineEnd.Contains(token[^1], StringComparison.Ordinal);
        }

        return pieces;
    }

    private static void Flush(List<string> tokens, StringBuilder run)
    {
        if (run.Length > 0)
        {
            tokens.Add(run.ToString());
            run.Clear();
        }
    }

    /// <summary>Kana, kanji, CJK punctuation and full-width forms: each may stand alone on either side of a break.</summary>
    private static bool IsIdeographic(string element)
    {
        var c = element[0];
        return c is (>= '\u3000' and <= '\u30FF') or (>= '\u3400' and <= '\u4DBF') or (>= '\u4E00' and <= '\u9FFF')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF') or '…' or '‥' or '“' or '”' or '‘' or '’';
    }

    /// <summary>Cuts a piece wider than a line into full lines (added to <paramref name="lines"/>) and returns the rest.</summary>
    private static string Cut(string piece, float width, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(piece);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (line.Length > 0 && measure(line + element) > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            line.Append(element);
        }

        return line.ToString();
    }
}
