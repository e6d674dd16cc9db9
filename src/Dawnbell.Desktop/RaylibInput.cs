/*
 * Compares raylib's mouse and keyboard state with what the previous Collect left behind and queues
 * the differences as InputEvents until Take empties the queue. Collect belongs after each poll,
 * once: a second call would queue the same wheel step and back press again. The buttons held, the
 * last position and the focus carry over between calls. If the raw X connection opened, its edges
 * go to one MissedClicks per button, whose counts become extra press and release pairs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// Turns raylib's input state into queued events after every poll, so a press and release between two
/// drawn frames are both kept. The left button is pointer 0, the right button pointer 1; the mouse's back button is the back key.
/// A click released before raylib's next poll shows raylib nothing; the X server's raw button edges bring it back
/// (<see cref="MissedClicks"/>), as a press and a release at the pointer.
/// </summary>
internal sealed class RaylibInput(Func<Vector2, Vector2> toCanvas) : IDisposable
{
    /// <summary>
    /// Several raylib keys may share one Key, such as Enter and the keypad's Enter. A key not
    /// listed here gives no key event, though its character still arrives through CollectText.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.VolumeUp, Key.VolumeUp), (KeyboardKey.VolumeDown, Key.VolumeDown),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.S, Key.S), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.L, Key.L), (KeyboardKey.R, Key.R),
    ];

    /// <summary>Keys that repeat while held, as in any text field.</summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>
    /// The index is shared: entry i here, held[i] and missed[i] all belong to the same button.
    /// </summary>
    private static readonly (MouseButton Button, int Pointer)[] Pointers = [(MouseButton.Left, 0), (MouseButton.Right, 1)];

    private readonly List<InputEvent> events = [];
    private readonly bool[] held = new bool[2];
    /// <summary>
    /// Null when no raw connection was opened; the input then works from raylib's state alone.
    /// </summary>
    private readonly XRawButtons? raw = XRawButtons.Open();
    private readonly List<ButtonEdge> edges = [];
    /// <summary>
    /// X numbers the left button 1 and the right one 3, in the same order as Pointers.
    /// </summary>
    private readonly MissedClicks[] missed = [new(1), new(3)];
    private bool wasFocused;
    /// <summary>
    /// NaN marks that no position has been seen yet, so the first Collect queues no move.
    /// </summary>
    private Vector2 lastPosition = new(float.NaN);

    public bool HasEvents => events.Count > 0;

    /// <summary>A mouse button is held (its drag's moves go to the window library's connection only).</summary>
    public bool Holding => held[0] || held[1];

    /// <summary>The file descriptor of the raw buttons' X connection, or null without one.</summary>
    public int? RawButtonsConnection => raw?.Connection;

    /// <summary>Reads what the last poll brought.</summary>
    public void Collect()
    {
        var position = toCanvas(Raylib.GetMousePosition());
        // The NaN test is needed because NaN differs from every value, and the first comparison
        // alone would report a move.
        if (position != lastPosition && !float.IsNaN(lastPosition.X))
        {
            for (var i = 0; i < Pointers.Length; i++)
            {
                // A drag gives one move for each held button; with none held, a single move
                // without a pointer number follows below.
                if (held[i])
                {
                    events.Add(InputEvent.Move(position, Pointers[i].Pointer));
                }
            }

            if (!held[0] && !held[1])
            {
                events.Add(InputEvent.Move(position));
            }
        }

        lastPosition = position;
        // The list is reused, so the last poll's edges must go before new ones are drained.
        // Draining happens off the window too, so that MissedClicks still sees the releases.
        edges.Clear();
        raw?.Drain(edges);
        var focused = Raylib.IsWindowFocused();
        // Focus must have been there at the previous Collect as well, so edges that arrive with
        // the focus, such as the click that activates the window, do not count as lost clicks.
        var onWindow = Raylib.IsCursorOnScreen() && focused && wasFocused;
        wasFocused = focused;
        for (var i = 0; i < Pointers.Length; i++)
        {
            var was = held[i];
            var down = Raylib.IsMouseButtonDown(Pointers[i].Button) || Raylib.IsMouseButtonPressed(Pointers[i].Button);
            // Both buttons get the same edges and each counter picks its own. The span looks
            // straight into the list, which must not change until Count returns.
            var lost = raw is null ? 0 : missed[i].Count(CollectionsMarshal.AsSpan(edges), was, down, onWindow);
            // Lost clicks go before a shown press and after a shown release, so presses and
            // releases alternate. A tap followed by a held press gives Down, Up, Down; a release
            // followed by a tap gives Up, Down, Up.
            if (!was)
            {
                AddClicks(lost, position, Pointers[i].Pointer);
            }

            if (down != was)
            {
                held[i] = down;
                var e = down ? InputEvent.Down(position, Pointers[i].Pointer) : InputEvent.Up(position, Pointers[i].Pointer);
                events.Add(e with { Modifiers = Modifiers() });
            }

            if (was)
            {
                AddClicks(lost, position, Pointers[i].Pointer);
            }
        }

        // Only the press is reported, as Escape, which doubles as the back key.
        if (Raylib.IsMouseButtonPressed(MouseButton.Back))
        {
            events.Add(InputEvent.Press(Key.Escape));
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            events.Add(InputEvent.Scroll(position, wheel));
        }

        // Keys are collected before text, so a key's press event precedes the characters typed in
        // the same poll.
        CollectKeys();
        CollectText();
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>The events since the last call.</summary>
    public InputEvent[] Take()
    {
        // Copied before the queue is cleared, so later Collect calls do not alter the array handed
        // out.
        var taken = events.ToArray();
        events.Clear();
        return taken;
    }

    /// <summary>
    /// Both events carry the pointer's present position, as a raw edge holds none. A count of zero
    /// adds nothing.
    /// </summary>
    private void AddClicks(int count, Vector2 position, int pointer)
    {
        for (var n = 0; n < count; n++)
        {
            var modifiers = Modifiers();
            events.Add(InputEvent.Down(position, pointer) with { Modifiers = modifiers });
            events.Add(InputEvent.Up(position, pointer) with { Modifiers = modifiers });
        }
    }

    private void CollectKeys()
    {
        var modifiers = Modifiers();
        // Raylib queues key presses and returns 0 once the queue is empty. Here `raw` is a key
        // code and hides the field of that name.
        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            foreach (var (raylibKey, key) in KeyMap)
            {
                if ((int)raylibKey == raw)
                {
                    events.Add(InputEvent.Press(key, modifiers));
                    break;
                }
            }
        }

        // GetKeyPressed reports the first press only, so repeats are asked for separately and do
        // not double it.
        foreach (var (raylibKey, key) in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey))
            {
                events.Add(InputEvent.Press(key, modifiers));
            }
        }
    }

    /// <summary>
    /// Reads the modifiers as they are now, so all the events of one poll share the state at its
    /// end.
    /// </summary>
    private static KeyModifiers Modifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }

        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            modifiers |= KeyModifiers.Alt;
        }

        return modifiers;
    }

    /// <summary>
    /// Joins the characters of one poll into a single Typed event and queues none if nothing was
    /// typed. ConvertFromUtf32 is needed because code points above U+FFFF, such as U+1F600, take
    /// two chars.
    /// </summary>
    private void CollectText()
    {
        StringBuilder? text = null;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            (text ??= new StringBuilder()).Append(char.ConvertFromUtf32(c));
        }

        if (text is not null)
        {
            events.Add(InputEvent.Typed(text.ToString()));
        }
    }
}
