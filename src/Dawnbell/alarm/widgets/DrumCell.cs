using Dawnbell.Engine;

namespace Dawnbell.Alarm.Widgets;

/// <summary>One cell of a drum: the value it shows and its current colour.</summary>
public sealed class DrumCell(int value, Color color)
{
    public int Value { get; internal set; } = value;

    public Color Color { get; internal set; } = color;
}
