using System.Globalization;
using Dawnbell.Alarm.Widgets;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// A time typed on the keyboard: digits with the colon optional. One or two digits are the hour ("7" is 07:00),
/// three are H MM ("730"), four HH MM ("0730", "1905"); with a colon the hour stands before it and the minutes
/// after it ("7:30", "19:05", "7:" is 07:00).
/// </summary>
public static class TypedTime
{
    public const int MaxDigits = 4;

    /// <summary>The hour and minute <paramref name="text"/> names, or null when it names none.</summary>
    public static (int Hour, int Minute)? Parse(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        string hour;
        string minute;
        if (colon >= 0)
        {
            (hour, minute) = (text[..colon], text[(colon + 1)..]);
            if (hour.Length is < 1 or > 2 || minute.Length > 2)
            {
                return null;
            }
        }
        else
        {
            (hour, minute) = text.Length switch
            {
                1 or 2 => (text, string.Empty),
                3 => (text[..1], text[1..]),
                4 => (text[..2], text[2..]),
                _ => (string.Empty, string.Empty),
            };
        }

        if (hour.Length == 0 || !hour.All(char.IsAsciiDigit) || !minute.All(char.IsAsciiDigit))
        {
            return null;
        }

        var h = int.Parse(hour, CultureInfo.InvariantCulture);
        var m = minute.Length == 0 ? 0 : int.Parse(minute, CultureInfo.InvariantCulture);
        return h <= 23 && m <= 59 ? (h, m) : null;
    }

    /// <summary>Whether more typing may still make <paramref name="text"/> a time ("73" may become "730").</summary>
    public static bool MayContinue(string text) =>
        text.Count(c => c == ':') <= 1 && text.All(c => c == ':' || char.IsAsciiDigit(c)) && text.Count(char.IsAsciiDigit) <= MaxDigits
        && (text.IndexOf(':', StringComparison.Ordinal) is var colon && (colon < 0 || colon is 1 or 2));
}

/// <summary>
/// Typing a time onto the hour and minute drums: each digit or colon extends the typed text, and while it names
/// a time both drums show it. A character that no time could follow, or a pause of
/// <see cref="DrumKeys.DigitSeconds"/>, starts the text afresh.
/// </summary>
public sealed class TypedTimeKeys
{
    private string typed = string.Empty;
    private double typedAt;

    public string Typed => typed;

    /// <summary>Takes this frame's typed text; true when the drums were set.</summary>
    public bool Type(string text, double now, NumberScroller hour, NumberScroller minute)
    {
        var set = false;
        foreach (var ch in text.Where(c => c == ':' || char.IsAsciiDigit(c)))
        {
            if (now - typedAt > DrumKeys.DigitSeconds)
            {
                typed = string.Empty;
            }

            typedAt = now;
            typed = TypedTime.MayContinue(typed + ch) ? typed + ch : ch.ToString();
            if (TypedTime.Parse(typed) is { } time)
            {
                hour.SetValue(time.Hour);
                minute.SetValue(time.Minute);
                set = true;
            }
        }

        return set;
    }

    public void Reset() => typed = string.Empty;
}
