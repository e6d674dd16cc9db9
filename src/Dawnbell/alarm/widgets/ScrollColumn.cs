using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Alarm.Widgets;

/// <summary>
/// A window onto a taller column, its child "Content": the wheel and a drag move the column within the window
/// (never past its ends), <see cref="Reveal"/> brings a row in for the keyboard, and rows that do not lie wholly
/// inside the window are hidden (<see cref="ScrollWindow"/>).
/// </summary>
public sealed class ScrollColumn : Component, IRaycastTarget, IScrollHandler, IBeginDragHandler, IDragHandler
{
    public const float WheelStep = 80;

    public bool RaycastTarget => true;

    public Node Content => Node.Find("Content") ?? throw new InvalidOperationException($"{Node.Path} has no Content");

    /// <summary>How far the column reaches below the window.</summary>
    public float Overflow => Math.Max(Content.Size.Y - Node.Size.Y, 0);

    public void OnScroll(PointerEventData e) => ScrollBy(e.ScrollDelta * WheelStep);

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e) => ScrollBy(e.Delta.Y / Node.WorldScale);

    /// <summary>Scrolls just enough that <paramref name="row"/>, a node within the column, shows whole.</summary>
    public void Reveal(Node row)
    {
        var window = Node.Rect;
        var rect = row.Rect;
        var scale = Node.WorldScale;
        if (rect.Y < window.Y)
        {
            ScrollBy((window.Y - rect.Y) / scale);
        }
        else if (rect.Bottom > window.Bottom)
        {
            ScrollBy(-(rect.Bottom - window.Bottom) / scale);
        }
    }

    /// <summary>Back to the top of the column.</summary>
    public void ToTop() => ScrollBy(float.PositiveInfinity);

    /// <summary>Moves the column down by <paramref name="amount"/> (up when negative), held between its ends.</summary>
    public void ScrollBy(float amount)
    {
        var content = Content;
        var y = Math.Clamp(content.Position.Y + amount, -Overflow, 0);
        content.Position = new Vector2(content.Position.X, y);
        Refresh();
        World.RequestFrames();
    }

    /// <summary>Shows the rows inside the window and hides the others (after rows were added or the window resized).</summary>
    public void Refresh() => ScrollWindow.Apply(Node, Content);
}
