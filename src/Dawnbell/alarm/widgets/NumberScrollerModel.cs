using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The vertical wrapping drum, without any drawing: a ring of cells whose content is dragged, thrown, snapped
/// back to rest and stepped by the wheel. Positions are reference units, y down; <see cref="Offset"/> is the
/// content's displacement from rest, and when it passes half a cell the far cell is recycled to the other end.
/// </summary>
public sealed class NumberScrollerModel
{
    /// <summary>Fraction of the throw speed left after one second.</summary>
    public const float DecelerationRate = 0.3f;

    public const float ColorFadeSpeed = 10f;

    /// <summary>Speed limit, snap threshold and snap speed, in screen heights per second.</summary>
    public const float MaxSpeedScreens = 2f;

    public const float SnapBelowScreens = 0.5f;

    public const float SnapSpeedScreens = 0.5f;

    /// <summary>A wheel step glides one cell in about this many seconds.</summary>
    public const float WheelStepSeconds = 0.12f;

    /// <summary>Below this speed a throw counts as stopped.</summary>
    private const float RestSpeed = 1f;

    /// <summary>A fading colour this close to its target takes it.</summary>
    private const float ColorSettled = 0.004f;

    private readonly List<DrumCell> cells = [];
    private float dragMoved;
    private bool dragEnded;
    private bool snapping;
    private bool wheelStepping;
    private float snapTarget;

    /// <summary>A drum of <paramref name="buffer"/> cells (odd, so that one is in the middle) showing the validated default.</summary>
    public NumberScrollerModel(int minValue, int maxValue, int defaultValue, int buffer, float cellHeight, float screenHeight, Color selectedColor, Color inactiveColor)
    {
        (Range, DefaultValue) = DrumRange.Validate(minValue, maxValue, defaultValue);
        CellHeight = cellHeight;
        ScreenHeight = screenHeight;
        SelectedColor = selectedColor;
        InactiveColor = inactiveColor;
        for (var i = 0; i < buffer; i++)
        {
            cells.Add(new DrumCell(0, i == buffer / 2 ? selectedColor : inactiveColor));
        }

        Fill(DefaultValue);
    }

    /// <summary>Raised after a recycle moved another value into the middle.</summary>
    public event Action? ValueChanged;

    public DrumRange Range { get; private set; }

    public int MinValue => Range.Min;

    public int MaxValue => Range.Max;

    public int DefaultValue { get; }

    public float CellHeight { get; }

    public float ScreenHeight { get; }

    public Color SelectedColor { get; }

    public Color InactiveColor { get; }

    public IReadOnlyList<DrumCell> Cells => cells;

    public int Middle => cells.Count / 2;

    public int SelectedNumber { get; private set; }

    public float Offset { get; private set; }

    /// <summary>Vertical content speed, units per second, y down.</summary>
    public float Velocity { get; private set; }

    public bool IsDragging { get; private set; }

    public bool IsMoving => IsDragging || snapping || Velocity != 0;

    /// <summary>True while something still changes on screen (motion or a colour fade).</summary>
    public bool IsAnimating
    {
        get
        {
            for (var i = 0; i < cells.Count; i++)
            {
                if (cells[i].Color != TargetColor(i))
                {
                    return true;
                }
            }

            return IsMoving;
        }
    }

    /// <summary>Cell count for a picker: its height in cells plus five, at least three, always odd.</summary>
    public static int BufferFor(float pickerHeight, float cellHeight)
    {
        var n = (int)(pickerHeight / cellHeight) + 5;
        if (n <= 0)
        {
            n = 3;
        }

        return n % 2 == 0 ? n + 1 : n;
    }

    /// <summary>Centre of cell <paramref name="index"/> relative to the picker's centre.</summary>
    public float CellY(int index) => ((index - Middle) * CellHeight) + Offset;

    public void SetValue(int value)
    {
        Offset = 0;
        Velocity = 0;
        snapping = false;
        wheelStepping = false;
        dragEnded = false;
        Fill(value);
    }

    public void SetValueToDefault() => SetValue(DefaultValue);

    /// <summary>Changes the range, keeping the middle value where it fits; ignored when max is below min.</summary>
    public void UpdateMaxAndMinValue(int min, int max)
    {
        if (max < min)
        {
            return;
        }

        Range = new DrumRange(min, max);
        cells[Middle].Value = Math.Clamp(cells[Middle].Value, min, max);
        for (var i = Middle + 1; i < cells.Count; i++)
        {
            cells[i].Value = cells[i - 1].Value + 1 > max ? min : cells[i - 1].Value + 1;
        }

        for (var i = Middle - 1; i >= 0; i--)
        {
            cells[i].Value = cells[i + 1].Value - 1 < min ? max : cells[i + 1].Value - 1;
        }

        SelectedNumber = cells[Middle].Value;
    }

    /// <summary>A finger on a gliding drum stops it; it then settles on the nearest cell.</summary>
    public void Catch()
    {
        if (IsDragging || !IsMoving)
        {
            return;
        }

        Velocity = 0;
        snapping = false;
        wheelStepping = false;
        dragEnded = true;
    }

    public void BeginDrag()
    {
        IsDragging = true;
        snapping = false;
        wheelStepping = false;
        dragEnded = false;
        dragMoved = 0;
    }

    /// <summary>Moves the content with the pointer by <paramref name="dy"/> units (negative is up).</summary>
    public void Drag(float dy)
    {
        if (!IsDragging)
        {
            return;
        }

        Offset += dy;
        dragMoved += dy;
    }

    public void EndDrag()
    {
        if (!IsDragging)
        {
            return;
        }

        IsDragging = false;
        dragEnded = true;
    }

    /// <summary>Glides <paramref name="steps"/> cells: positive shows the following values, negative the earlier ones.</summary>
    public void Step(int steps)
    {
        if (steps == 0 || IsDragging)
        {
            return;
        }

        if (!snapping)
        {
            snapTarget = 0;
        }

        Velocity = 0;
        dragEnded = false;
        snapping = true;
        wheelStepping = true;
        snapTarget -= steps * CellHeight;
    }

    public void Tick(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        Move(dt);
        var limit = MaxSpeedScreens * ScreenHeight;
        Velocity = Math.Clamp(Velocity, -limit, limit);
        if (dragEnded && !snapping && Math.Abs(Velocity) < SnapBelowScreens * ScreenHeight)
        {
            snapping = true;
            snapTarget = 0;
            Velocity = 0;
        }

        for (var i = 0; i < cells.Count; i++)
        {
            var target = TargetColor(i);
            var color = Theme.Lerp(cells[i].Color, target, ColorFadeSpeed * dt);
            cells[i].Color = Color.Distance(color, target) < ColorSettled ? target : color;
        }

        Recycle();
    }

    private void Move(float dt)
    {
        if (IsDragging)
        {
            Velocity += ((dragMoved / dt) - Velocity) * Math.Min(1f, dt * 10);
            dragMoved = 0;
            return;
        }

        if (snapping)
        {
            var speed = wheelStepping ? Math.Max(SnapSpeedScreens * ScreenHeight, CellHeight / WheelStepSeconds) : SnapSpeedScreens * ScreenHeight;
            var distance = snapTarget - Offset;
            Offset = Math.Abs(distance) <= speed * dt ? snapTarget : Offset + (Math.Sign(distance) * speed * dt);
            if (Offset == 0 && snapTarget == 0)
            {
                snapping = false;
                wheelStepping = false;
                dragEnded = false;
                Velocity = 0;
            }

            return;
        }

        if (Velocity != 0)
        {
            Offset += Velocity * dt;
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Math.Abs(Velocity) < RestSpeed)
            {
                Velocity = 0;
            }
        }
    }

    /// <summary>At most one cell moves per frame, so a fast throw catches up over a few frames.</summary>
    private void Recycle()
    {
        var half = CellHeight / 2;
        if (Offset < -half)
        {
            var first = cells[0];
            cells.RemoveAt(0);
            first.Value = Range.Next(cells[^1].Value);
            cells.Add(first);
            Shift(CellHeight);
        }
        else if (Offset > half)
        {
            var last = cells[^1];
            cells.RemoveAt(cells.Count - 1);
            last.Value = Range.Previous(cells[0].Value);
            cells.Insert(0, last);
            Shift(-CellHeight);
        }
        else
        {
            return;
        }

        SelectedNumber = cells[Middle].Value;
        ValueChanged?.Invoke();
    }

    private void Shift(float by)
    {
        Offset += by;
        if (snapping)
        {
            snapTarget += by;
        }
    }

    private Color TargetColor(int index) => index == Middle ? SelectedColor : InactiveColor;

    private void Fill(int value)
    {
        var v = Range.Wrap(value - Middle);
        foreach (var cell in cells)
        {
            cell.Value = v;
            v = Range.Next(v);
        }

        SelectedNumber = cells[Middle].Value;
    }
}
