using System.Globalization;
using System.Text;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A single line of editable text with a caret and a selection, moving by whole characters as the reader sees
/// them (a kana, an emoji with its modifiers). Every edit raises <see cref="Changed"/>; <see cref="EndEdit"/> raises <see cref="Ended"/>.
/// </summary>
public sealed class TextFieldModel
{
    public string Text { get; private set; } = string.Empty;

    /// <summary>Caret position, a UTF-16 index on a character boundary.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public event Action<string>? Changed;

    public event Action<string>? Ended;

    /// <summary>Sets the text from code: the caret goes to the end, no change event.</summary>
    public void SetText(string text)
    {
        Text = Clean(text);
        Caret = Anchor = Text.Length;
    }

    /// <summary>Types or pastes text over the selection; line breaks become spaces and control characters are dropped.</summary>
    public void Insert(string typed)
    {
        var clean = Clean(typed);
        if (clean.Length == 0 && !HasSelection)
        {
            return;
        }

        var before = Text[..SelectionStart];
        var after = Text[SelectionEnd..];
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - Count(before) - Count(after);
            clean = Take(clean, Math.Max(room, 0));
        }

        Replace(before, clean, after);
    }

    public void Backspace()
    {
        if (!HasSelection)
        {
            if (Caret == 0)
            {
                return;
            }

            Anchor = PreviousBoundary(Caret);
        }

        Insert(string.Empty);
    }

    public void Delete()
    {
        if (!HasSelection)
        {
            if (Caret == Text.Length)
            {
                return;
            }

            Anchor = NextBoundary(Caret);
        }

        Insert(string.Empty);
    }

    public void MoveLeft(bool extend) => MoveTo(!extend && HasSelection ? SelectionStart : PreviousBoundary(Caret), extend);

    public void MoveRight(bool extend) => MoveTo(!extend && HasSelection ? SelectionEnd : NextBoundary(Caret), extend);

    public void MoveHome(bool extend) => MoveTo(0, extend);

    public void MoveEnd(bool extend) => MoveTo(Text.Length, extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Puts the caret at the character boundary nearest to <paramref name="index"/>.</summary>
    public void MoveTo(int index, bool extend)
    {
        Caret = NearestBoundary(Math.Clamp(index, 0, Text.Length));
        if (!extend)
        {
            Anchor = Caret;
        }
    }

    public void EndEdit() => Ended?.Invoke(Text);

    /// <summary>UTF-16 indexes where characters start, and the end of the text.</summary>
    public int[] Boundaries() => [.. StringInfo.ParseCombiningCharacters(Text), Text.Length];

    private void Replace(string before, string inserted, string after)
    {
        var text = before + inserted + after;
        Caret = Anchor = before.Length + inserted.Length;
        if (text == Text)
        {
            return;
        }

        Text = text;
        Changed?.Invoke(Text);
    }

    private int PreviousBoundary(int index) => Boundaries().LastOrDefault(b => b < index);

    private int NextBoundary(int index)
    {
        foreach (var b in Boundaries())
        {
            if (b > index)
            {
                return b;
            }
        }

        return Text.Length;
    }

    private int NearestBoundary(int index)
    {
        var best = 0;
        foreach (var b in Boundaries())
        {
            if (Math.Abs(b - index) < Math.Abs(best - index))
            {
                best = b;
            }
        }

        return best;
    }

    private static int Count(string text) => new StringInfo(text).LengthInTextElements;

    private static string Take(string text, int elements)
    {
        var info = new StringInfo(text);
        return elements >= info.LengthInTextElements ? text : info.SubstringByTextElements(0, elements);
    }

    private static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.Replace("\r\n", "\n", StringComparison.Ordinal).EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r' or '\t')
            {
                sb.Append(' ');
            }
            else if (!Rune.IsControl(rune))
            {
                sb.Append(rune.ToString());
            }
        }

        return sb.ToString();
    }
}
