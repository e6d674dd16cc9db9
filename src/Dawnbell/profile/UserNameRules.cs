using System.Globalization;

namespace Dawnbell.Profile;

/// <summary>Why a name was refused; each has its own dialog.</summary>
public enum NameError
{
    None,
    NameIsEmpty,
    HiraganaKatakana,
    NumberIsNotAllowed,
    NGWord,
}

/// <summary>What the name check saw: the character classes present and the verdict.</summary>
public readonly record struct NameCheck(bool Hiragana, bool Katakana, bool Kanji, bool Alphabet, NameError Error)
{
    public bool IsOkay => Error == NameError.None;

    /// <summary>A valid name of hiragana only (the accent editor's condition).</summary>
    public bool IsAllHiragana => IsOkay && Hiragana && !Katakana && !Kanji && !Alphabet;
}

/// <summary>
/// The rules of the user's name: at most <see cref="MaxLength"/> characters (<see cref="EditingLength"/> while typing),
/// hiragana, katakana, kanji, Latin letters and spaces, no digits, not spaces only, no forbidden word.
/// </summary>
public static class UserNameRules
{
    public const int MaxLength = 10;

    /// <summary>While typing, a text of more than this is cut back to it.</summary>
    public const int EditingLength = 13;

    /// <summary>Hiragana, with the long-vowel mark and U+30A0 counted as hiragana.</summary>
    public static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F' or '\u30A0' or '\u30FC';

    public static bool IsKatakana(char c) => c is >= '\uFF65' and <= '\uFF9F' or >= '\u31F0' and <= '\u31FF' or >= '\u30A0' and <= '\u30FF';

    public static bool IsKanji(char c) => c is >= '\u3400' and <= '\u4DBF' or >= '\uF900' and <= '\uFAFF' or >= '\u4E00' and <= '\u9FCF';

    public static bool IsUpperLatin(char c) => c is >= 'A' and <= 'Z' or >= '\uFF21' and <= '\uFF3A';

    public static bool IsLowerLatin(char c) => c is >= 'a' and <= 'z' or >= '\uFF41' and <= '\uFF5A';

    /// <summary>The forbidden words of a comma-separated list; empty pieces are dropped.</summary>
    public static IReadOnlyList<string> ParseNgWords(string list) =>
        list.Split(',').Select(w => w.Trim()).Where(w => w.Length > 0).ToArray();

    /// <summary>
    /// Checks a name: empty; then each character in order (hiragana, katakana, Latin, kanji, a number refuses, a space is
    /// skipped, anything else refuses); then spaces only; then forbidden words (exact substrings).
    /// </summary>
    public static NameCheck Check(string name, IReadOnlyList<string> ngWords)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(ngWords);
        if (name.Length == 0)
        {
            return new NameCheck(false, false, false, false, NameError.NameIsEmpty);
        }

        bool hiragana = false, katakana = false, kanji = false, alphabet = false, onlySpaces = true;
        foreach (var c in name)
        {
            if (IsHiragana(c))
            {
                hiragana = true;
            }
            else if (IsKatakana(c))
            {
                katakana = true;
            }
            else if (IsUpperLatin(c) || IsLowerLatin(c))
            {
                alphabet = true;
            }
            else if (IsKanji(c))
            {
                kanji = true;
            }
            else if (char.IsNumber(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.OtherNumber)
            {
                return new NameCheck(hiragana, katakana, kanji, alphabet, NameError.NumberIsNotAllowed);
            }
            else if (c is ' ' or '\u3000')
            {
                continue;
            }
            else
            {
                return new NameCheck(hiragana, katakana, kanji, alphabet, NameError.HiraganaKatakana);
            }

            onlySpaces = false;
        }

        if (onlySpaces)
        {
            return new NameCheck(false, false, false, false, NameError.NameIsEmpty);
        }

        return ngWords.Any(w => name.Contains(w, StringComparison.Ordinal))
            ? new NameCheck(hiragana, katakana, kanji, alphabet, NameError.NGWord)
            : new NameCheck(hiragana, katakana, kanji, alphabet, NameError.None);
    }

    /// <summary>The text while it is typed: 14 or more characters are cut to <see cref="EditingLength"/>.</summary>
    public static string WhileEditing(string text) => text.Length >= EditingLength + 1 ? text[..EditingLength] : text;

    /// <summary>The text when editing ends: more than <see cref="MaxLength"/> characters are cut to it.</summary>
    public static string AtEditEnd(string text) => text.Length > MaxLength ? text[..MaxLength] : text;

    /// <summary>The name with "＾" after the character at <paramref name="accentIndex"/>; unchanged for a name not all hiragana or without an accent.</summary>
    public static string ApplyAccent2(string userName, int accentIndex)
    {
        if (userName.Length == 0 || !userName.All(IsHiragana) || accentIndex < 0 || accentIndex >= userName.Length)
        {
            return userName;
        }

        return userName.Insert(accentIndex + 1, Storage.SaveData.UserSettingsData.AccentMark);
    }
}
