using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>Keys the program reacts to; the host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Plus,
    Minus,
    VolumeUp,
    VolumeDown,
    A,
    C,
    S,
    V,
    X,
    L,
    R,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    KeyDown,
    Text,
}

/// <summary>One input event in reference canvas units, queued by the host and taken at the start of a frame.</summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    int Pointer = 0,
    Vector2 Position = default,
    float Wheel = 0,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    string? Text = null)
{
    public static InputEvent Down(Vector2 p, int pointer = 0) => new(InputEventKind.PointerDown, pointer, p);

    public static InputEvent Move(Vector2 p, int pointer = 0) => new(InputEventKind.PointerMove, pointer, p);

    public static InputEvent Up(Vector2 p, int pointer = 0) => new(InputEventKind.PointerUp, pointer, p);

    public static InputEvent Scroll(Vector2 p, float amount) => new(InputEventKind.Wheel, 0, p, amount);

    public static InputEvent Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: modifiers);

    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
}

/// <summary>
/// Per-frame input state built from the queued events: pointers (0 is the left button or first finger,
/// 1 the right button or second finger), keys that went down, typed text and the wheel.
/// </summary>
public sealed class InputState
{
    public const int MaxPointers = 4;

    private readonly bool[] held = new bool[MaxPointers];
    private readonly Vector2[] positions = new Vector2[MaxPointers];
    private readonly HashSet<Key> keysDown = [];

    public string TypedText { get; private set; } = string.Empty;

    public float WheelDelta { get; private set; }

    public KeyModifiers Modifiers { get; private set; }

    /// <summary>The events of this frame, in order.</summary>
    public IReadOnlyList<InputEvent> Events { get; private set; } = [];

    public Vector2 PointerPosition(int pointer = 0) => Valid(pointer) ? positions[pointer] : default;

    /// <summary>Number of pointers held down now.</summary>
    public int TouchCount => held.Count(h => h);

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>Takes a key of this frame: later readers of <see cref="GetKeyDown"/> no longer see it go down.</summary>
    public void Consume(Key key) => keysDown.Remove(key);

    internal void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        keysDown.Clear();
        TypedText = string.Empty;
        WheelDelta = 0;
        Events = events;
        for (var i = 0; i < events.Count; i++)
        {
            Apply(events[i]);
        }
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when Valid(e.Pointer):
                Modifiers = e.Modifiers;
                held[e.Pointer] = true;
                positions[e.Pointer] = e.Position;
                break;
            case InputEventKind.PointerUp when Valid(e.Pointer):
                held[e.Pointer] = false;
                positions[e.Pointer] = e.Position;
                break;
            case InputEventKind.PointerMove when Valid(e.Pointer):
                positions[e.Pointer] = e.Position;
                break;
            case InputEventKind.Wheel:
                WheelDelta += e.Wheel;
                break;
            case InputEventKind.KeyDown:
                keysDown.Add(e.Key);
                Modifiers = e.Modifiers;
                break;
            case InputEventKind.Text:
                TypedText += e.Text;
                break;
        }
    }

    private static bool Valid(int pointer) => pointer is >= 0 and < MaxPointers;
}
