using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The animated on/off switch: a pill body, green when on and red when off, with a round lever that slides
/// between its ends. <see cref="OnValueChange"/> fires when a tap has moved the lever; <see cref="value"/> set by code does not fire it.
/// </summary>
public sealed class Switch : Component, IDrawable, IRaycastTarget, IPointerClickHandler
{
    private SwitchModel? model;
    private bool initialValue;

    /// <summary>Lever speed, units per second: the screen height.</summary>
    public const float TravelSpeed = World.CanvasHeight;

    public event Action<bool>? OnValueChange;

    public Color OnColor { get; set; } = Theme.Success;

    public Color OffColor { get; set; } = Theme.Danger;

    public Color LeverColor { get; set; } = Color.White;

    public bool RaycastTarget => true;

    public SwitchModel Model => model ??= Build();

    /// <summary>The switch's state; writing it places the lever at once without the event.</summary>
    public bool value
    {
        get => model?.Value ?? initialValue;
        set
        {
            initialValue = value;
            model?.SetValue(value);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Model.Tap())
        {
            World.RequestFrames();
        }
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        var m = Model;
        var body = m.Value ? OnColor : OffColor;
        var radius = rect.Height / 2;
        canvas.FillRect(rect, body.WithAlpha(body.A * alpha), radius);
        var inset = rect.Height * 0.09f;
        var leverRadius = radius - inset;
        var x = rect.X + radius + ((rect.Width - (2 * radius)) * m.Lever);
        var center = new Vector2(x, rect.Center.Y);
        canvas.FillCircle(center + new Vector2(0, inset * 0.35f), leverRadius + (inset * 0.25f), Theme.ShadowColor.WithAlpha(Theme.ShadowColor.A * alpha));
        canvas.FillCircle(center, leverRadius, LeverColor.WithAlpha(LeverColor.A * alpha));
        var mark = m.Value ? OnColor : OffColor;
        canvas.FillCircle(center, leverRadius * 0.28f, mark.WithAlpha(0.9f * alpha));
    }

    protected internal override void Start() => _ = Model;

    protected internal override void Update()
    {
        if (model is { IsMoving: true })
        {
            model.Tick(Time.UnscaledDeltaTime);
            World.RequestFrames();
        }
    }

    private SwitchModel Build()
    {
        var built = new SwitchModel(Math.Max(Node.Size.X - Node.Size.Y, 0), TravelSpeed);
        built.SetValue(initialValue);
        built.ValueChanged += v => OnValueChange?.Invoke(v);
        return built;
    }
}
