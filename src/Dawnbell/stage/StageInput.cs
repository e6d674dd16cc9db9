using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;

namespace Dawnbell.Stage;

/// <summary>
/// The pointer on the character area. The left button is finger 0 and the right button finger 1; Ctrl+left-drag
/// moves two fingers side by side (a two-finger swipe, which pans the view); the wheel pinches in steps (zoom).
/// Feeds the gesture recogniser and the zoom controller, makes the character look at a dragging finger (and, more
/// gently, at a hovering pointer), and raises the character-tapped event for taps on the character at most once a
/// <see cref="WaitTime"/>. Its owner (<see cref="PuppixMain"/>) runs its frame step (<see cref="Step"/>).
/// </summary>
public sealed class StageInput : Component, IRaycastTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
{
    /// <summary>Half the distance between the two fingers of a Ctrl+drag, in canvas units.</summary>
    public const float TwoFingerHalfSpan = 120;

    /// <summary>Pinch amount (gesture units) of one wheel step.</summary>
    public const float WheelPinchUnits = 0.1f;

    /// <summary>How strongly the eyes follow a hovering pointer, against a dragging finger's 1.</summary>
    public const float HoverFactor = 0.4f;

    /// <summary>After this long without pointer movement the hover look is released.</summary>
    public const float HoverRestSeconds = 3;

    private readonly Vector2?[] fingers = new Vector2?[Gesture.FINGER_NUM];
    private readonly List<Vector2> touches = [];
    private PuppixStage stage = null!;
    private PuppixView view = null!;
    private ZoomDrag? zoom;
    private bool lookAt;
    private bool twoFingerDrag;
    private bool releaseSecondFinger;
    private bool dragLook;
    private double hoverUntil = double.NegativeInfinity;

    public Gesture Gesture { get; } = new(new Vector2(World.CanvasWidth, World.CanvasHeight) / 2, World.CanvasHeight / 2);

    /// <summary>Seconds since the last accepted tap; the first tap counts after <see cref="WaitTime"/>.</summary>
    public float Delay { get; private set; }

    public float WaitTime { get; set; } = 1;

    public bool RaycastTarget => true;

    /// <summary>Feeds <paramref name="character"/>'s stage from the pointer over <paramref name="display"/>; with a zoom controller, it frames the view.</summary>
    internal void Attach(PuppixStage character, PuppixView display, ZoomDrag? zoomDrag, bool lookAt)
    {
        stage = character;
        view = display;
        zoom = zoomDrag;
        this.lookAt = lookAt;
        Gesture.raycaster = p => view.ToModel(p) is { } m ? stage.DrawableAt(m) : null;
        Gesture.ClearListeners();
        StageReactions.Subscribe(stage, Gesture, framedByCamera: zoom is not null);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Pointer == 0 && World.Input.Modifiers.HasFlag(KeyModifiers.Control) && fingers[1] is null)
        {
            twoFingerDrag = true;
            Press(0, e.Position - new Vector2(TwoFingerHalfSpan, 0));
            Press(1, e.Position + new Vector2(TwoFingerHalfSpan, 0));
            return;
        }

        if (e.Pointer is >= 0 and < Gesture.FINGER_NUM && !twoFingerDrag && fingers[e.Pointer] is null)
        {
            Press(e.Pointer, e.Position);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (twoFingerDrag)
        {
            if (e.Pointer == 0)
            {
                Move(0, e.Delta);
                Move(1, e.Delta);
            }

            return;
        }

        if (e.Pointer is >= 0 and < Gesture.FINGER_NUM && fingers[e.Pointer] is not null)
        {
            Move(e.Pointer, e.Delta);
            if (e.Pointer == 0 && lookAt && fingers[1] is null)
            {
                dragLook = true;
                view.LookAt(e.Position);
            }
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (twoFingerDrag)
        {
            if (e.Pointer == 0)
            {
                // One finger lifts a frame before the other, as real fingers do, so the two-finger gesture ends.
                twoFingerDrag = false;
                Release(1);
                releaseSecondFinger = true;
            }

            return;
        }

        if (e.Pointer is >= 0 and < Gesture.FINGER_NUM && fingers[e.Pointer] is not null)
        {
            Release(e.Pointer);
        }

        if (e.Pointer == 0 && dragLook)
        {
            dragLook = false;
            stage.StopLook();
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Pointer != 0 || stage.isMultiTouching || Delay < WaitTime)
        {
            return;
        }

        Delay = 0;
        if (view.ToModel(e.Position) is { } p && stage.DrawableAt(p) is not null)
        {
            stage.RaiseTapped();
        }
    }

    public void OnScroll(PointerEventData e)
    {
        if (zoom is null || !stage.isAbleToZoom || !stage.isAbleToMovePuppixModel)
        {
            return;
        }

        zoom.WheelStep(e.ScrollDelta, e.Position);
        Gesture.PinchStep(e.ScrollDelta * WheelPinchUnits);
    }

    /// <summary>The frame's step: the tap clock, the gesture recogniser, the two-finger zoom and the hover look.</summary>
    internal void Step()
    {
        Delay += Time.DeltaTime;
        Gesture.Process();
        if (releaseSecondFinger)
        {
            releaseSecondFinger = false;
            Release(0);
        }

        touches.Clear();
        foreach (var finger in fingers)
        {
            if (finger is { } f)
            {
                touches.Add(f);
            }
        }

        zoom?.TwoFingerStep(touches);
        Hover();
    }

    private void Press(int finger, Vector2 position)
    {
        fingers[finger] = position;
        Gesture.OnPointer(Gesture.PointerKind.Down, finger, position, Vector2.Zero);
    }

    private void Move(int finger, Vector2 delta)
    {
        var position = fingers[finger]!.Value + delta;
        fingers[finger] = position;
        Gesture.OnPointer(Gesture.PointerKind.Drag, finger, position, delta);
    }

    private void Release(int finger)
    {
        Gesture.OnPointer(Gesture.PointerKind.Up, finger, fingers[finger]!.Value, Vector2.Zero);
        fingers[finger] = null;
    }

    /// <summary>The eyes follow a pointer that moves over the window with no button held, and rest when it stops.</summary>
    private void Hover()
    {
        if (!lookAt || dragLook || fingers[0] is not null || fingers[1] is not null)
        {
            return;
        }

        var moved = false;
        foreach (var e in World.Input.Events)
        {
            moved |= e is { Kind: InputEventKind.PointerMove, Pointer: 0 };
        }

        if (moved)
        {
            hoverUntil = Time.UnscaledTime + HoverRestSeconds;
            view.LookAt(World.Input.PointerPosition(0), HoverFactor);
        }
        else if (Time.UnscaledTime >= hoverUntil && hoverUntil > double.NegativeInfinity)
        {
            hoverUntil = double.NegativeInfinity;
            stage.StopLook();
        }
    }
}
