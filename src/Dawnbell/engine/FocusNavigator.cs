using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>A screen or panel that moves a keyboard focus of its own: while one is shown, the navigator stands aside.</summary>
public interface IOwnKeyboardFocus
{
}

/// <summary>A control the keyboard can focus and activate (Return or Space), as a click would.</summary>
public interface IActivatable
{
    /// <summary>Acts as a click; false when the control refused.</summary>
    bool Activate();

    /// <summary>True while the control uses the arrows and Space itself (a text field being edited).</summary>
    bool OwnsKeys => false;

    /// <summary>The keyboard's focus moved on to another control.</summary>
    void Leave()
    {
    }
}

/// <summary>
/// Keyboard use of every screen: Tab and Shift+Tab move a visible focus through the controls a click could reach
/// now (those of the dialog on top, else the screen's), in reading order; once the focus shows, the arrows move it to
/// the nearest control that way and Return or Space activates it. Escape stays with the back stack. A pointer press
/// hides the focus; a focused control that can no longer be reached (a dialog opened over it, the screen changed)
/// hands the focus to the first one that can. Made once by the composition root, on the persistent root, so it sees
/// the keys of a frame before the screens do; the keys it uses are taken from the frame's input.
/// Screens that move a focus of their own (<see cref="IOwnKeyboardFocus"/>) keep their keys.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string ObjectName = "FocusNavigator";

    /// <summary>Above the dialogs, below the screen fade.</summary>
    public const int SortingOrder = 90;

    private readonly List<(Component Control, RectF Rect)> reachable = [];

    /// <summary>The focused control, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>True while the focus is shown (after a key moved it, until a pointer press).</summary>
    public bool Visible { get; private set; }

    /// <summary>The controls the keyboard reaches now, in Tab order.</summary>
    public IReadOnlyList<Component> Reachable
    {
        get
        {
            Collect();
            return [.. reachable.Select(r => r.Control)];
        }
    }

    public static FocusNavigator Install(World world, Color ringColor)
    {
        var node = world.PersistentRoot.AddChild(ObjectName);
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var focus = node.AddComponent<FocusNavigator>();
        node.AddChild("Ring").AddComponent<FocusRing>().Set(focus, ringColor);
        return focus;
    }

    /// <summary>Focuses <paramref name="control"/> and shows the focus.</summary>
    public void Focus(Component control)
    {
        if (Focused != control && Focused is IActivatable { OwnsKeys: true } left)
        {
            left.Leave();
        }

        Focused = control;
        Visible = true;
        World.RequestFrames();
    }

    protected internal override void Update()
    {
        var input = World.Input;
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown && Visible)
            {
                Visible = false;
                World.RequestFrames();
            }
        }

        if (!AnyKey(input) || OwnFocusShown())
        {
            return;
        }

        var owner = Focused as IActivatable;
        if (input.GetKeyDown(Key.Tab) && (input.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0)
        {
            input.Consume(Key.Tab);
            MoveInOrder(input.Modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1);
            return;
        }

        if (!Visible)
        {
            return;
        }

        if (!IsReachable(Focused))
        {
            Focused = null;
            Collect();
            if (reachable.Count == 0)
            {
                return;
            }

            Focused = reachable[0].Control;
            World.RequestFrames();
            owner = Focused as IActivatable;
        }

        if (owner is null || owner.OwnsKeys)
        {
            return;
        }

        foreach (var (key, direction) in Arrows)
        {
            if (input.GetKeyDown(key))
            {
                input.Consume(key);
                MoveToward(direction);
                return;
            }
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            owner.Activate();
            World.RequestFrames();
        }
    }

    private static readonly (Key Key, Vector2 Direction)[] Arrows =
    [
        (Key.Left, new Vector2(-1, 0)), (Key.Right, new Vector2(1, 0)), (Key.Up, new Vector2(0, -1)), (Key.Down, new Vector2(0, 1)),
    ];

    private static bool AnyKey(InputState input) =>
        input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Left)
        || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down);

    private bool OwnFocusShown()
    {
        foreach (var node in World.Ui.DrawOrder(World.Roots))
        {
            foreach (var c in node.Components)
            {
                if (c is IOwnKeyboardFocus && c.IsActiveAndEnabled)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void MoveInOrder(int step)
    {
        Collect();
        if (reachable.Count == 0)
        {
            return;
        }

        var at = reachable.FindIndex(r => r.Control == Focused);
        var next = at < 0 ? (step > 0 ? 0 : reachable.Count - 1) : (at + step + reachable.Count) % reachable.Count;
        Focus(reachable[next].Control);
    }

    /// <summary>The nearest reachable control whose centre lies that way, off-axis distance counting double.</summary>
    private void MoveToward(Vector2 direction)
    {
        Collect();
        if (Focused is null)
        {
            return;
        }

        var from = Focused.Node.Rect.Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var (control, rect) in reachable)
        {
            var d = rect.Center - from;
            var along = Vector2.Dot(d, direction);
            if (control == Focused || along <= 1)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2 * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    /// <summary>Fills <see cref="reachable"/> in reading order: rows from the top, each from the left.</summary>
    private void Collect()
    {
        reachable.Clear();
        foreach (var node in World.Ui.DrawOrder(World.Roots).ToArray())
        {
            foreach (var c in node.Components)
            {
                if (c is IActivatable && IsReachable(c))
                {
                    reachable.Add((c, node.Rect));
                    break;
                }
            }
        }

        reachable.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        var rowStart = 0;
        for (var i = 1; i <= reachable.Count; i++)
        {
            if (i == reachable.Count || reachable[i].Rect.Y >= reachable[rowStart].Rect.Center.Y)
            {
                reachable.Sort(rowStart, i - rowStart, Comparer<(Component Control, RectF Rect)>.Create((a, b) => a.Rect.X.CompareTo(b.Rect.X)));
                rowStart = i;
            }
        }
    }

    /// <summary>Whether a click at the control's centre would reach it now.</summary>
    private bool IsReachable(Component? control)
    {
        if (control is not { IsDestroyed: false, IsActiveAndEnabled: true } || !CanvasGroup.InteractableAt(control.Node))
        {
            return false;
        }

        var rect = control.Node.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }

        for (var hit = World.Ui.Hit(World.Roots, rect.Center); hit is not null; hit = hit.Parent)
        {
            if (hit == control.Node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws the ring around the focused control while the focus shows.</summary>
    private sealed class FocusRing : Component, IDrawable
    {
        private const float Gap = 8;
        private const float Width = 6;
        private FocusNavigator focus = null!;
        private Color color;

        public void Set(FocusNavigator owner, Color ringColor)
        {
            focus = owner;
            color = ringColor;
        }

        public void Draw(ICanvas canvas, float alpha)
        {
            if (!focus.Visible || focus.Focused is not { IsDestroyed: false } focused || !focused.Node.ActiveInHierarchy)
            {
                return;
            }

            var r = focused.Node.Rect;
            var ring = new RectF(r.X - Gap, r.Y - Gap, r.Width + (2 * Gap), r.Height + (2 * Gap));
            var radius = Math.Min((focused.Node.GetComponent<Image>()?.CornerRadius ?? 0) + Gap, Math.Min(ring.Width, ring.Height) / 2);
            canvas.StrokeRect(ring, Color.White.WithAlpha(alpha), Width + 4, radius);
            canvas.StrokeRect(ring, color.WithAlpha(color.A * alpha), Width, radius);
        }
    }
}
