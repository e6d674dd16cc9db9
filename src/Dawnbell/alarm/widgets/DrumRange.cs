namespace Dawnbell.Alarm.Widgets;

/// <summary>The closed range of a drum picker; values wrap around (after the largest comes the smallest).</summary>
public readonly record struct DrumRange(int Min, int Max)
{
    /// <summary>
    /// A picker's range and default: a range with min not below max gets max = min + 1, and a default outside
    /// the range becomes half the range's span (integer division, not offset by min).
    /// </summary>
    public static (DrumRange Range, int Default) Validate(int min, int max, int defaultValue)
    {
        if (min >= max)
        {
            max = min + 1;
        }

        if (defaultValue < min || defaultValue > max)
        {
            defaultValue = (max - min) / 2;
        }

        return (new DrumRange(min, max), defaultValue);
    }

    /// <summary>The value wrapped into the range; when min equals max every value is min.</summary>
    public int Wrap(int n)
    {
        if (Max <= Min)
        {
            return Min;
        }

        var span = Max - Min + 1;
        var r = (n - Min) % span;
        return Min + (r < 0 ? r + span : r);
    }

    public int Next(int n) => Wrap(n + 1);

    public int Previous(int n) => Wrap(n - 1);
}
