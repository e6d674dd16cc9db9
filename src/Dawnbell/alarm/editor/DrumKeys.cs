using System.Globalization;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// The keyboard on a drum picker: Up and Down turn it one step; typed digits set it, two digits making one
/// number unless it would pass the drum's largest value or a pause of <see cref="DigitSeconds"/> came between.
/// </summary>
public sealed class DrumKeys
{
    public const double DigitSeconds = 1.5;

    private string typed = string.Empty;
    private double typedAt;

    public void Steer(NumberScroller drum, InputState input, double now)
    {
        Turn(drum, input);
        Type(drum, input.TypedText, now);
    }

    /// <summary>Up turns the drum one step on, Down one step back.</summary>
    public static void Turn(NumberScroller drum, InputState input)
    {
        if (input.GetKeyDown(Key.Up))
        {
            drum.Model.Step(1);
        }

        if (input.GetKeyDown(Key.Down))
        {
            drum.Model.Step(-1);
        }
    }

    public void Type(NumberScroller drum, string text, double now)
    {
        foreach (var ch in text.Where(char.IsAsciiDigit))
        {
            if (now - typedAt > DigitSeconds || typed.Length >= 2)
            {
                typed = string.Empty;
            }

            typedAt = now;
            var candidate = typed + ch;
            typed = int.Parse(candidate, CultureInfo.InvariantCulture) <= drum.MaxValue ? candidate : ch.ToString();
            drum.SetValue(Math.Max(int.Parse(typed, CultureInfo.InvariantCulture), drum.MinValue));
        }
    }
}
