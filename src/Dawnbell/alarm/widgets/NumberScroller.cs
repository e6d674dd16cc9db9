using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Sound;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The drum picker on screen: builds its cells from its size and settings on first use (at the latest when it
/// starts; later changes of the range go through <see cref="UpdateMaxAndMinValue"/>), feeds drags, throws and wheel
/// steps to its <see cref="NumberScrollerModel"/> and mirrors the model into the cell nodes; a click on a number
/// turns the drum until that number is selected. A recycle plays the picker sound and runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class NumberScroller : Component, IDrawable, IRaycastTarget, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far the outermost visible cells fade and shrink, for the look of a turning drum.</summary>
    private const float EdgeFade = 0.8f;
    private const float EdgeShrink = 0.18f;

    private readonly List<SpriteBaseNumber> views = [];
    private NumberScrollerModel? model;
    private float wheelCarry;
    private bool wasAnimating = true;

    public int MaxValue { get; set; } = 9;

    public int MinValue { get; set; }

    public int DefaultValue { get; set; }

    /// <summary>Digit height as a fraction of a cell; below 0 becomes 0.3, above 1 becomes 1.</summary>
    public float CustomFontSize { get; set; } = 0.8f;

    /// <summary>When true the cell height is <see cref="ContentHeight"/>; otherwise half the picker's width.</summary>
    public bool CustomContentSize { get; set; }

    public float ContentHeight { get; set; } = 100;

    public int TotalDigit { get; set; } = 2;

    public Color SelectedColor { get; set; } = Color.White;

    public Color InactiveColor { get; set; } = Color.Black;

    /// <summary>The band behind the middle cell; clear for none.</summary>
    public Color BandColor { get; set; } = Theme.Accent;

    public Action? OnValueChanged { get; set; }

    public bool RaycastTarget => true;

    public NumberScrollerModel Model => model ??= Build();

    public int selectedNumber => Model.SelectedNumber;

    /// <summary>The selected number, as <see cref="selectedNumber"/>.</summary>
    public int value => Model.SelectedNumber;

    public void SetValue(int value)
    {
        Model.SetValue(value);
        Sync();
    }

    public void SetValueToDefault()
    {
        Model.SetValueToDefault();
        Sync();
    }

    public void UpdateMaxAndMinValue(int min, int max)
    {
        Model.UpdateMaxAndMinValue(min, max);
        Sync();
    }

    public void OnPointerDown(PointerEventData e) => Model.Catch();

    /// <summary>A click (no drag) on a cell away from the middle glides the drum to that cell's number.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        var cell = Model.CellHeight * Node.WorldScale;
        var steps = (int)MathF.Round((e.Position.Y - Node.Rect.Center.Y) / cell);
        Model.Step(steps);
        World.RequestFrames();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        Model.BeginDrag();
        Model.Drag(e.Position.Y - e.PressPosition.Y - e.Delta.Y);
    }

    public void OnDrag(PointerEventData e) => Model.Drag(e.Delta.Y);

    public void OnEndDrag(PointerEventData e) => Model.EndDrag();

    /// <summary>A wheel notch toward the user (negative) shows the following value, away from the user the earlier one.</summary>
    public void OnScroll(PointerEventData e)
    {
        wheelCarry -= e.ScrollDelta;
        var steps = (int)wheelCarry;
        wheelCarry -= steps;
        Model.Step(steps);
        World.RequestFrames();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        if (BandColor.A <= 0)
        {
            return;
        }

        var rect = Node.Rect;
        var cell = Model.CellHeight * Node.WorldScale;
        var band = new RectF(rect.X, rect.Center.Y - (cell / 2), rect.Width, cell);
        canvas.FillRect(band, BandColor.WithAlpha(BandColor.A * alpha), Math.Min(Theme.RadiusMedium, cell / 2));
    }

    protected internal override void Start() => _ = Model;

    protected internal override void Update()
    {
        Model.Tick(Time.UnscaledDeltaTime);
        var animating = Model.IsAnimating;
        if (animating)
        {
            World.RequestFrames();
        }

        if (animating || wasAnimating)
        {
            Sync();
        }

        wasAnimating = animating;
    }

    private NumberScrollerModel Build()
    {
        var cellHeight = CustomContentSize ? ContentHeight : Node.Size.X / 2;
        var buffer = NumberScrollerModel.BufferFor(Node.Size.Y, cellHeight);
        var built = new NumberScrollerModel(MinValue, MaxValue, DefaultValue, buffer, cellHeight, World.CanvasHeight, SelectedColor, InactiveColor);
        MinValue = built.MinValue;
        MaxValue = built.MaxValue;
        DefaultValue = built.DefaultValue;
        built.ValueChanged += () =>
        {
            World.UiSound.Play(SoundController.SE.TIMEPICKER);
            OnValueChanged?.Invoke();
        };
        var content = Node.AddChild("Content");
        content.Size = new Vector2(Node.Size.X, cellHeight);
        var fontScale = CustomFontSize < 0 ? 0.3f : Math.Min(CustomFontSize, 1f);
        var sprites = DigitSprites.For(World);
        for (var i = 0; i < buffer; i++)
        {
            var cell = content.AddChild($"Cell{i}");
            cell.Size = new Vector2(Node.Size.X, cellHeight);
            var view = cell.AddComponent<SpriteBaseNumber>();
            view.Sprites = sprites;
            view.ImageCount = Math.Max(TotalDigit, 1);
            view.FontScale = fontScale;
            view.ClipTo = Node;
            views.Add(view);
        }

        model = built;
        Sync();
        return built;
    }

    private void Sync()
    {
        if (model is null)
        {
            return;
        }

        var halfHeight = Math.Max(Node.Size.Y / 2, model.CellHeight / 2);
        for (var i = 0; i < views.Count; i++)
        {
            var cell = model.Cells[i];
            var y = model.CellY(i);
            var d = Math.Min(Math.Abs(y) / halfHeight, 1f);
            var view = views[i];
            view.Node.Position = new Vector2(0, y);
            view.Node.Scale = 1 - (EdgeShrink * d * d);
            view.SetValue(cell.Value, TotalDigit);
            view.Color = cell.Color.WithAlpha(cell.Color.A * (1 - (EdgeFade * d * d)));
        }
    }
}
