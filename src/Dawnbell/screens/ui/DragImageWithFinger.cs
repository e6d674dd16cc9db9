using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>While a finger drags it, its element moves by each drag event's movement.</summary>
public sealed class DragImageWithFinger : Component, IBeginDragHandler, IDragHandler
{
    public void OnBeginDrag(PointerEventData e) => MoveBy(e.Position - e.PressPosition - e.Delta);

    public void OnDrag(PointerEventData e) => MoveBy(e.Delta);

    private void MoveBy(Vector2 delta)
    {
        var parentScale = Node.Parent?.WorldScale ?? 1f;
        Node.Position += delta / (parentScale == 0 ? 1f : parentScale);
        World.RequestFrames();
    }
}
