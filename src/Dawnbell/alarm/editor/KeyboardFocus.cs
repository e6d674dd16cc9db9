using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// Keyboard focus over a screen's rows: Tab moves to the next row, Shift+Tab to the previous one (rows that are
/// hidden are passed over); the focused row's picture gets an accent outline. Enter or Space answers the focused row.
/// </summary>
public sealed class KeyboardFocus
{
    public const float OutlineWidth = 8;

    private IReadOnlyList<Node> nodes = [];
    private float savedWidth;
    private Color savedColor;

    public Node? Focused { get; private set; }

    public void Set(IReadOnlyList<Node> focusable)
    {
        Move(null);
        nodes = focusable;
    }

    /// <summary>Applies this frame's Tab keys; returns the focused row when Enter or Space was pressed on one.</summary>
    public Node? HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            Step((input.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
        }

        return Focused is { ActiveInHierarchy: true } && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) ? Focused : null;
    }

    /// <summary>Clicks the button of a row chosen by keyboard, as a tap would (the button's debounce applies).</summary>
    public static void Activate(Node node)
    {
        if (node.GetComponent<Screens.UI.ZuvaroButton>() is { } button)
        {
            var press = new PointerEventData { Position = node.Rect.Center, PressPosition = node.Rect.Center };
            button.OnPointerDown(press);
            button.OnPointerUp(press);
            button.OnPointerClick(press);
        }
    }

    /// <summary>Moves the focus to the next shown row in the direction of <paramref name="step"/> (+1 or -1), wrapping around.</summary>
    public void Step(int step)
    {
        var index = Focused is null ? (step > 0 ? -1 : nodes.Count) : IndexOf(Focused);
        for (var i = 0; i < nodes.Count; i++)
        {
            index = (index + step + nodes.Count) % nodes.Count;
            if (nodes[index].ActiveInHierarchy)
            {
                Move(nodes[index]);
                return;
            }
        }
    }

    public void Move(Node? node)
    {
        if (Focused?.GetComponent<Image>() is { } old)
        {
            old.OutlineWidth = savedWidth;
            old.OutlineColor = savedColor;
        }

        Focused = node;
        if (node?.GetComponent<Image>() is { } image)
        {
            savedWidth = image.OutlineWidth;
            savedColor = image.OutlineColor;
            image.OutlineWidth = OutlineWidth;
            image.OutlineColor = Theme.Accent;
        }
    }

    private int IndexOf(Node node)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i] == node)
            {
                return i;
            }
        }

        return -1;
    }
}
