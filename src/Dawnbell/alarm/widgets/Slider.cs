/*
 * Turns pointer drags into a 0..1 value and draws the track and its fill. SliderModel owns the
 * value and the knob's x in the same space as the pointer and the markers' rectangles, while this
 * component builds the child nodes and copies the model's result onto Knob. Awake must run before
 * a value is written, since each write moves Knob. Writing a value from code runs neither
 * callback.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// The horizontal slider on screen: a rounded track filled up to a round knob that follows drags between the
/// "LeftMarker" and "RightMarker" children. One frame after waking it measures the markers.
/// Beginning a drag runs <see cref="onBeginDrag"/>, ending it runs <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Component, IDrawable, IRaycastTarget, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float KnobSize = 84;
    public const float TrackHeight = 22;

    private bool measured;
    private int framesAwake;

    public SliderModel Model { get; } = new();

    public Node LeftMarker { get; private set; } = null!;

    public Node RightMarker { get; private set; } = null!;

    public Node Knob { get; private set; } = null!;

    public Action? onValueChanged { get; set; }

    public Action? onBeginDrag { get; set; }

    public Color FillColor { get; set; } = Theme.Accent;

    public Color TrackColor { get; set; } = Theme.SurfaceVariant;

    public bool RaycastTarget => true;

    /// <summary>The slider's value 0..1; writing clamps it and places the knob.</summary>
    public float value
    {
        get => Model.Value;
        set
        {
            Model.SetValue(value);
            PlaceKnob();
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // Runs before the model moves, so the handler still reads the value from before the drag.
        onBeginDrag?.Invoke();
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        Model.DragTo(e.Position.X);
        PlaceKnob();
        World.RequestFrames();
    }

    public void OnEndDrag(PointerEventData e)
    {
        Model.DragTo(e.Position.X);
        PlaceKnob();
        onValueChanged?.Invoke();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        var scale = Node.WorldScale;
        var height = TrackHeight * scale;
        var left = LeftMarker.Rect.Center.X;
        var right = RightMarker.Rect.Center.X;
        // The track reaches half its height past each marker, centring the round ends on them:
        // markers at 100 and 500 with height 22 give x 89 and width 422.
        var track = new RectF(left - (height / 2), rect.Center.Y - (height / 2), right - left + height, height);
        canvas.FillRect(track, TrackColor.WithAlpha(TrackColor.A * alpha), height / 2);
        var knobX = measured ? Model.KnobX : left;
        canvas.FillRect(track with { Width = knobX - left + height }, FillColor.WithAlpha(FillColor.A * alpha), height / 2);
    }

    protected override void Awake()
    {
        LeftMarker = Marker("LeftMarker", 0);
        RightMarker = Marker("RightMarker", 1);
        Knob = Node.AddChild("Knob");
        Knob.AnchorMin = Knob.AnchorMax = new Vector2(0, 0.5f);
        Knob.Size = new Vector2(KnobSize, KnobSize);
        Knob.AddComponent<Shadow>().Circle = true;
        Knob.AddComponent<Image>().Circle = true;
        Knob.GetComponent<Image>()!.RaycastTarget = false;
    }

    protected internal override void Update()
    {
        if (measured || ++framesAwake < 2)
        {
            return;
        }

        // Measure applies the stored value again, so one written before this frame now gets its
        // real knob position.
        Model.Measure(LeftMarker.Rect.Center.X, RightMarker.Rect.Center.X);
        // Must be set before PlaceKnob, which otherwise parks the knob at the left marker.
        measured = true;
        PlaceKnob();
    }

    private Node Marker(string name, float anchorX)
    {
        var marker = Node.AddChild(name);
        marker.AnchorMin = marker.AnchorMax = new Vector2(anchorX, 0.5f);
        // Insets each marker by half a knob, 42 units, so the knob stays within the node at both
        // ends.
        marker.Position = new Vector2(anchorX == 0 ? KnobSize / 2 : -KnobSize / 2, 0);
        marker.Size = Vector2.Zero;
        return marker;
    }

    private void PlaceKnob()
    {
        if (!measured)
        {
            Knob.Position = new Vector2(LeftMarker.Position.X, 0);
            return;
        }

        var parentRect = Node.Rect;
        // Converts the model's x to an offset from the node's left edge in unscaled units: knob
        // 300, edge 100 and scale 2 give 100.
        Knob.Position = new Vector2((Model.KnobX - parentRect.X) / Node.WorldScale, 0);
    }
}
