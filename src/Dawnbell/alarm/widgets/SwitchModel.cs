namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The on/off lever: a tap sends the lever toward the other end at a travel speed; on arrival the value flips
/// and <see cref="ValueChanged"/> fires. Taps while the lever moves are ignored; a value set by code places the lever at once.
/// </summary>
public sealed class SwitchModel(float travel, float speed)
{
    /// <summary>Distance between the lever's two ends, in units.</summary>
    public float Travel { get; } = travel;

    /// <summary>Lever speed, units per second.</summary>
    public float Speed { get; } = speed;

    public bool Value { get; private set; }

    /// <summary>Lever position from 0 (off end) to 1 (on end).</summary>
    public float Lever { get; private set; }

    public bool IsMoving { get; private set; }

    public event Action<bool>? ValueChanged;

    /// <summary>Starts the lever toward the other end; false when the tap was ignored.</summary>
    public bool Tap()
    {
        if (IsMoving)
        {
            return false;
        }

        IsMoving = true;
        return true;
    }

    public void SetValue(bool value)
    {
        Value = value;
        Lever = value ? 1 : 0;
        IsMoving = false;
    }

    public void Tick(float dt)
    {
        if (!IsMoving)
        {
            return;
        }

        var target = Value ? 0f : 1f;
        var step = Travel > 0 ? Speed * dt / Travel : 1f;
        Lever = Math.Abs(target - Lever) <= step ? target : Lever + (Math.Sign(target - Lever) * step);
        if (Lever == target)
        {
            IsMoving = false;
            Value = !Value;
            ValueChanged?.Invoke(Value);
        }
    }
}
