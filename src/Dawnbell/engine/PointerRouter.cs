/*
 * Turns raw input events into calls on UI handlers. A press is hit-tested once and remembered
 * under its pointer number, and later moves and the release go to the node that was pressed, even
 * when the pointer has left it. A release ends the gesture with either an end of drag or, perhaps,
 * a click. Wheel events are hit-tested on their own and leave no state behind. The handler is
 * looked up anew for each kind of event, so one gesture can reach different components.
 */
using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>Routes pointer events to the handlers of the node under the pointer and its ancestors.</summary>
public sealed class PointerRouter
{
    /// <summary>
    /// One data object serves a whole gesture and is changed in place, so a handler that keeps it
    /// will see later values.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pressed = [];
    private readonly UiTree tree;
    private readonly Action<string, Exception> fault;

    /// <param name="tree">The world's draw order and hit testing.</param>
    /// <param name="fault">Where a handler's exception is reported.</param>
    public PointerRouter(UiTree tree, Action<string, Exception> fault)
    {
        this.tree = tree;
        this.fault = fault;
    }

    public void Route(InputEvent e, IReadOnlyList<Node> roots)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                Down(e, roots);
                break;
            case InputEventKind.PointerMove:
                Move(e);
                break;
            case InputEventKind.PointerUp:
                Up(e, roots);
                break;
            case InputEventKind.Wheel:
                var target = tree.Hit(roots, e.Position);
                var data = new PointerEventData { Pointer = e.Pointer, Position = e.Position, ScrollDelta = e.Wheel, PressedNode = target };
                Send<IScrollHandler>(target, data, h => h.OnScroll(data));
                break;
        }
    }

    /// <summary>Forgets presses whose nodes went with a screen change.</summary>
    public void Reset() => pressed.Clear();

    private void Down(InputEvent e, IReadOnlyList<Node> roots)
    {
        var target = tree.Hit(roots, e.Position);
        var data = new PointerEventData { Pointer = e.Pointer, Position = e.Position, PressPosition = e.Position, PressedNode = target };
        // Stored even when nothing was hit, and before the handler runs, so a Reset called from
        // that handler forgets this press too.
        pressed[e.Pointer] = data;
        Send<IPointerDownHandler>(target, data, h => h.OnPointerDown(data));
    }

    private void Move(InputEvent e)
    {
        // Ignores hovering without a press, presses that hit nothing, and nodes destroyed since
        // the press.
        if (!pressed.TryGetValue(e.Pointer, out var data) || data.PressedNode is not { IsDestroyed: false } node)
        {
            return;
        }

        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        if (!data.Dragging && Vector2.Distance(e.Position, data.PressPosition) > Tap.Slop)
        {
            // The drag's first step is all the way from the press, so what is dragged keeps up with the pointer.
            data.Delta = e.Position - data.PressPosition;
            // Stays true until release, even if the pointer returns to where it started. With a
            // press at x = 100, a move to 104 within the slop and one to 112 beyond it, both
            // OnBeginDrag and the OnDrag that follows get a Delta of 12, not 8.
            data.Dragging = true;
            Send<IBeginDragHandler>(node, data, h => h.OnBeginDrag(data));
        }

        if (data.Dragging)
        {
            Send<IDragHandler>(node, data, h => h.OnDrag(data));
        }
    }

    private void Up(InputEvent e, IReadOnlyList<Node> roots)
    {
        if (!pressed.Remove(e.Pointer, out var data))
        {
            return;
        }

        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        // A destroyed node becomes null, which finds no handler, so neither the release nor a
        // click is delivered.
        var node = data.PressedNode is { IsDestroyed: false } n ? n : null;
        Send<IPointerUpHandler>(node, data, h => h.OnPointerUp(data));
        if (data.Dragging)
        {
            Send<IEndDragHandler>(node, data, h => h.OnEndDrag(data));
            return;
        }

        var releasedOver = tree.Hit(roots, e.Position);
        var clickTarget = Handler<IPointerClickHandler>(node);
        // Compares handlers, not nodes: pressing a button's label and releasing on its icon still
        // clicks the button.
        if (clickTarget is not null && clickTarget == Handler<IPointerClickHandler>(releasedOver))
        {
            Send<IPointerClickHandler>(node, data, h => h.OnPointerClick(data));
        }
    }

    /// <summary>The nearest component at or above <paramref name="node"/> that handles <typeparamref name="T"/>.</summary>
    private static T? Handler<T>(Node? node)
        where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                // An inactive or disabled component is passed over and the search goes on upwards.
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void Send<T>(Node? node, PointerEventData data, Action<T> call)
        where T : class
    {
        if (Handler<T>(node) is { } handler)
        {
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                // Reported rather than rethrown, so a failing OnPointerUp does not keep OnEndDrag
                // from being sent.
                fault($"{handler.GetType().Name}: pointer handler", ex);
            }
        }
    }
}
