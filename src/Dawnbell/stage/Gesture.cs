using System.Numerics;

namespace Dawnbell.Stage;

/// <summary>
/// Turns pointer events on the character area into gestures: tap, flick with a direction, stroke (rubbing back and
/// forth), two-finger begin, swipe, pinch and end. There are no time thresholds: a gesture is told only by how far the
/// fingers moved over the last <see cref="BUFFER_SIZE"/> movement samples. One-finger gestures carry the id of the last
/// drawable the finger was over. Positions are in reference canvas units; the area's centre is the origin of the
/// gesture space, whose unit is half the canvas height (y up).
/// </summary>
public sealed class Gesture
{
    public const int FINGER_NUM = 2;
    public const int BUFFER_SIZE = 10;

    /// <summary>Degrees per radian, as the classifier's angle boundaries are measured.</summary>
    private const float DegreesPerRadian = 57.29578f;

    private readonly List<PointerSample> pointerEvents = [];
    private readonly Vector2[,] deltaBuffers = new Vector2[FINGER_NUM, BUFFER_SIZE];
    private readonly int[] bufferPointers = new int[FINGER_NUM];
    private readonly SingleResult[] results = new SingleResult[FINGER_NUM];
    private readonly List<Direction> directions_0 = [];
    private string? hitName_0;
    private Vector2 pressPosition_0;
    private Vector2 pressPosition_1;

    /// <param name="canvasCenter">The centre of the canvas, in canvas units.</param>
    /// <param name="canvasHalfHeight">Half the canvas height, in canvas units.</param>
    public Gesture(Vector2 canvasCenter, float canvasHalfHeight)
    {
        CanvasCenter = canvasCenter;
        CanvasHalfHeight = canvasHalfHeight;
        staticThreshold = Engine.Tap.Slop / canvasHalfHeight;
    }

    public enum Direction
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }

    public enum State
    {
        None = 0,
        OneFingerStatic = 1,
        OneFingerSwipe = 2,
        OneFingerStroke = 3,
        TwoFingersEnd = 4,
        TwoFingersContinue = 5,
    }

    public enum PointerKind
    {
        Down,
        Drag,
        Up,
    }

    public event Action<string?>? onTap;

    public event Action<string?, Direction>? onFlick;

    public event Action<string?>? onStroke;

    public event Action? onTwoFingersBegin;

    public event Action<Vector2>? onTwoFingersSwipe;

    public event Action<float>? onPinchInOut;

    public event Action? onTwoFingersEnd;

    public Vector2 CanvasCenter { get; }

    public float CanvasHalfHeight { get; }

    /// <summary>
    /// Movement (gesture units) above which a gesture has a direction and is no tap: <see cref="Engine.Tap.Slop"/>, the
    /// buttons' definition of a tap, by default.
    /// </summary>
    public float staticThreshold { get; set; }

    /// <summary>A stroke needs more than this many Left and more than this many Right entries.</summary>
    public int strokeShuttleCount { get; set; } = 3;

    /// <summary>The id of the drawable under a canvas point, or null; unset means no hit.</summary>
    public Func<Vector2, string?>? raycaster { get; set; }

    /// <summary>Fingers currently down (never below 0).</summary>
    public int fingerNum { get; private set; }

    /// <summary>Most fingers down at once in the current gesture.</summary>
    public int maxFingers { get; private set; }

    public State state { get; private set; }

    /// <summary>Queues a pointer event on the area; pointer 0 is the first finger or primary button, 1 the second or secondary.</summary>
    public void OnPointer(PointerKind kind, int pointer, Vector2 position, Vector2 delta)
    {
        // A release without a press is no gesture (it would otherwise end as a tap).
        if (kind == PointerKind.Up && fingerNum == 0)
        {
            return;
        }

        pointerEvents.Add(new PointerSample(pointer, position, delta));
        if (kind == PointerKind.Down)
        {
            fingerNum++;
            maxFingers = Math.Max(maxFingers, fingerNum);
        }
        else if (kind == PointerKind.Up)
        {
            fingerNum = Math.Max(0, fingerNum - 1);
        }
    }

    /// <summary>
    /// A whole pinch at once, for input without two fingers (a wheel step): begin, pinch by <paramref name="amount"/>
    /// (gesture units, positive apart) and end; ignored while fingers are down.
    /// </summary>
    public void PinchStep(float amount)
    {
        if (fingerNum > 0 || amount == 0)
        {
            return;
        }

        onTwoFingersBegin?.Invoke();
        onPinchInOut?.Invoke(amount);
        onTwoFingersEnd?.Invoke();
    }

    /// <summary>Removes every listener, as registering a new model does.</summary>
    public void ClearListeners()
    {
        onTap = null;
        onFlick = null;
        onStroke = null;
        onTwoFingersBegin = null;
        onTwoFingersSwipe = null;
        onPinchInOut = null;
        onTwoFingersEnd = null;
    }

    /// <summary>The direction of a summed movement (gesture units, y up).</summary>
    public static Direction DirectionOf(Vector2 s, float threshold)
    {
        if (s.Length() <= threshold)
        {
            return Direction.None;
        }

        var a = MathF.Atan2(s.Y, s.X) * DegreesPerRadian;
        return a switch
        {
            >= -135 and <= -45 => Direction.Down,
            >= 45 and <= 135 => Direction.Up,
            > -45 and < 45 => Direction.Right,
            _ => Direction.Left,
        };
    }

    /// <summary>A canvas point in gesture units relative to the canvas centre.</summary>
    public Vector2 ToGesture(Vector2 canvas) => ToGestureDelta(canvas - CanvasCenter);

    /// <summary>A canvas movement in gesture units.</summary>
    public Vector2 ToGestureDelta(Vector2 canvas) => new Vector2(canvas.X, -canvas.Y) / CanvasHalfHeight;

    /// <summary>Evaluates one event for one finger: stores its movement sample and classifies the window.</summary>
    public SingleResult EvaluateEvent(Vector2 position, Vector2 delta, int finger)
    {
        var p = ToGesture(position);
        deltaBuffers[finger, bufferPointers[finger]] = ToGestureDelta(delta);
        bufferPointers[finger] = (bufferPointers[finger] + 1) % BUFFER_SIZE;
        var s = Vector2.Zero;
        foreach (var d in deltaBuffers)
        {
            s += d;
        }

        return new SingleResult(raycaster?.Invoke(position), DirectionOf(s, staticThreshold), p);
    }

    /// <summary>The frame step: classifies the events queued since the last one; nothing happens without events.</summary>
    public void Process()
    {
        if (pointerEvents.Count == 0)
        {
            return;
        }

        foreach (var e in pointerEvents)
        {
            if (e.Pointer is >= 0 and < FINGER_NUM)
            {
                results[e.Pointer] = EvaluateEvent(e.Position, e.Delta, e.Pointer);
            }
        }

        pointerEvents.Clear();
        if (maxFingers <= 1)
        {
            OneFingerStep();
        }

        if (fingerNum >= 2)
        {
            TwoFingerStep();
            return;
        }

        if (fingerNum == 0)
        {
            if (state == State.OneFingerStatic)
            {
                onTap?.Invoke(hitName_0);
            }
            else if (state == State.OneFingerSwipe)
            {
                onFlick?.Invoke(hitName_0, directions_0[^1]);
            }

            Reset();
        }
        else if (state == State.TwoFingersContinue)
        {
            state = State.TwoFingersEnd;
            onTwoFingersEnd?.Invoke();
        }
    }

    private void OneFingerStep()
    {
        if (state <= State.None)
        {
            state = State.OneFingerStatic;
        }

        if (results[0].HitName is { } hit)
        {
            hitName_0 = hit;
        }

        if (results[0].Direction != Direction.None)
        {
            if (state <= State.OneFingerStatic)
            {
                state = State.OneFingerSwipe;
            }

            if (directions_0.Count == 0 || directions_0[^1] != results[0].Direction)
            {
                directions_0.Add(results[0].Direction);
            }
        }

        if (directions_0.Count(d => d == Direction.Left) > strokeShuttleCount && directions_0.Count(d => d == Direction.Right) > strokeShuttleCount)
        {
            directions_0.Clear();
            if (state < State.OneFingerStroke)
            {
                state = State.OneFingerStroke;
            }

            onStroke?.Invoke(hitName_0);
        }
    }

    private void TwoFingerStep()
    {
        if (state <= State.TwoFingersEnd)
        {
            state = State.TwoFingersContinue;
            pressPosition_0 = results[0].CurrentPosition;
            pressPosition_1 = results[1].CurrentPosition;
            onTwoFingersBegin?.Invoke();
        }

        var swipe = ((results[0].CurrentPosition - pressPosition_0) + (results[1].CurrentPosition - pressPosition_1)) / 2;
        if (swipe.LengthSquared() > 0)
        {
            onTwoFingersSwipe?.Invoke(swipe);
        }

        var pinch = Vector2.Distance(results[1].CurrentPosition, results[0].CurrentPosition) - Vector2.Distance(pressPosition_1, pressPosition_0);
        if (pinch != 0)
        {
            onPinchInOut?.Invoke(pinch);
        }
    }

    private void Reset()
    {
        state = State.None;
        maxFingers = 0;
        hitName_0 = null;
        directions_0.Clear();
        Array.Clear(deltaBuffers);
        Array.Clear(bufferPointers);
    }

    /// <summary>One finger's latest evaluation: the drawable under it, the window's direction and its position (gesture units).</summary>
    public readonly record struct SingleResult(string? HitName, Direction Direction, Vector2 CurrentPosition);

    private readonly record struct PointerSample(int Pointer, Vector2 Position, Vector2 Delta);
}
