using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>What a UI handler learns about a pointer; each event goes to the nearest handler at or above the node.</summary>
public sealed class PointerEventData
{
    public int Pointer { get; init; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>The node that was hit when the pointer went down.</summary>
    public Node? PressedNode { get; internal set; }

    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>A component that catches pointers over its node's rectangle.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }

    /// <summary>Whether a point (reference units) inside the node's rectangle counts as a hit.</summary>
    bool HitTest(Vector2 point) => true;
}
