namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The horizontal slider: a knob held between two marker x positions; the value is the knob's share of the
/// travel, exactly 1 at the right marker.
/// </summary>
public sealed class SliderModel
{
    public float LeftX { get; private set; }

    public float RightX { get; private set; }

    public float Value { get; private set; }

    public float KnobX { get; private set; }

    public float Distance => RightX - LeftX;

    /// <summary>Takes the markers' positions and places the knob at the value.</summary>
    public void Measure(float leftX, float rightX)
    {
        LeftX = leftX;
        RightX = Math.Max(rightX, leftX);
        SetValue(Value);
    }

    /// <summary>Moves the knob to the pointer's x, held between the markers.</summary>
    public void DragTo(float x)
    {
        KnobX = Math.Clamp(x, LeftX, RightX);
        Value = KnobX >= RightX ? 1f : Distance > 0 ? (KnobX - LeftX) / Distance : 0f;
    }

    public void SetValue(float value)
    {
        Value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        KnobX = Value >= 1f ? RightX : LeftX + (Distance * Value);
    }
}
