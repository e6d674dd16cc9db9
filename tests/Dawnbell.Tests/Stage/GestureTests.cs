/*
 * Checks how Gesture turns raw finger events into taps, flicks, strokes, swipes and pinches. Play
 * parses a written path, and PathPlayer sends the events of a frame to OnPointer and then calls
 * Process once. Listen subscribes before the path starts and turns each gesture event into a short
 * text, so a test compares a list of words with the expected sequence. The test of exact amounts
 * subscribes by itself, because those texts keep only the direction.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Stage;

namespace Dawnbell.Tests.Stage;

public class GestureTests
{
    /// <summary>The character covers the left half of the canvas; its drawable is "Face".</summary>
    private static readonly Func<Vector2, string?> LeftHalfIsFace = p => p.X < 540 ? "Face" : null;

    /// <summary>
    /// Recorded pointer paths, one frame per ";": "d0 x y" presses finger 0 at (x, y), "m1 x y" moves finger 1 there,
    /// "u0" lifts finger 0 where it is; several events of one frame are separated by ",".
    /// </summary>
    public static TheoryData<string, string, string> Paths => new()
    {
        { "tap", "d0 300 900; u0", "tap Face" },
        { "tap with a small tremble", "d0 300 900; m0 310 905; m0 300 915; m0 320 900; u0", "tap Face" },
        { "tap on empty space", "d0 800 900; u0", "tap none" },
        { "flick right", "d0 100 900; m0 130 900; m0 160 900; m0 190 900; u0", "flick Face Right" },
        { "flick left", "d0 400 900; m0 370 900; m0 340 900; m0 310 900; u0", "flick Face Left" },
        { "flick up", "d0 300 900; m0 300 870; m0 300 840; m0 300 810; u0", "flick Face Up" },
        { "flick down", "d0 300 900; m0 300 930; m0 300 960; m0 300 990; u0", "flick Face Down" },
        { "a drag that turns from right to up ends up", "d0 100 900; m0 200 900; m0 200 600; u0", "flick Face Up" },
        { "a path that leaves the character keeps its hit", "d0 400 900; m0 600 900; m0 800 900; u0", "flick Face Right" },
        { "a path that only ends on the character takes its hit", "d0 900 900; m0 700 900; m0 500 900; u0", "flick Face Left" },
        { "rubbing left and right is a stroke, not a flick", "d0 300 900; m0 400 900; m0 200 900; m0 400 900; m0 200 900; m0 400 900; m0 200 900; m0 400 900; m0 200 900; u0", "stroke Face" },
        { "pinch out", "d0 400 900, d1 600 900; m0 300 900, m1 700 900; u1; u0", "begin | pinch out | end" },
        { "pinch in", "d0 300 900, d1 700 900; m0 400 900, m1 600 900; u1; u0", "begin | pinch in | end" },
        { "two-finger swipe", "d0 300 900, d1 500 900; m0 400 900, m1 600 900; u0; u1", "begin | swipe right | end" },
        { "a second finger later turns a flick into two fingers", "d0 300 900; m0 400 900; d1 600 900; m1 700 900; u1; u0", "begin | swipe right | pinch out | end" },
        { "a third finger is counted but ignored", "d0 300 900, d1 500 900, d2 700 900; m2 900 900; u2; u1; u0", "begin | end" },
        { "a release without a press does nothing", "u0; d0 300 900; u0", "tap Face" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void RecordedPathsAreClassified(string name, string path, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var fired = Play(path, out var gesture);
        Assert.Equal(expected, string.Join(" | ", fired));
        // Every path lifts the fingers it pressed, so count and state must be back at rest. The
        // path that starts with a lone "u0" also shows that a release without a press doesn't take
        // the count below zero.
        Assert.Equal(0, gesture.fingerNum);
        Assert.Equal(Gesture.State.None, gesture.state);
    }

    [Fact]
    public void ALongRubFiresAStrokeAfterEveryFurtherFourEachWay()
    {
        // Sixteen strokes of ten 40-unit steps each way: the ten-sample window turns once per stroke.
        var steps = Enumerable.Range(0, 160).Select(i => 300 + (40 * (((i / 10) % 2 == 0) ? (i % 10) + 1 : 10 - (i % 10) - 1)));
        // The x values run from 340 up to 700, then from 660 down to 300, and so on: 160 moves
        // make eight strokes each way. One event per four each way gives two.
        var rub = string.Join("; ", steps.Select(x => $"m0 {x} 900"));
        Assert.Equal(["stroke Face", "stroke Face"], Play($"d0 300 900; {rub}; u0", out _));
    }

    /// <summary>
    /// Amounts are divided by the 960 given to the constructor. The middle of the fingers goes from
    /// 400 to 460 and then 580, so the swipes are 60 / 960 = 0.0625 and 180 / 960 = 0.1875, the
    /// second counted from the start and not from the frame before. The distance stays 200 in the
    /// first move, which fires no pinch, then grows to 320: 120 / 960 = 0.125.
    /// </summary>
    [Fact]
    public void SwipeAndPinchAreTotalsSinceTheTwoFingersBegan()
    {
        var gesture = new Gesture(new Vector2(540, 960), 960);
        var swipes = new List<Vector2>();
        var pinches = new List<float>();
        gesture.onTwoFingersSwipe += swipes.Add;
        gesture.onPinchInOut += pinches.Add;
        var player = new PathPlayer(gesture);
        player.Frame("d0 300 900, d1 500 900");
        player.Frame("m0 360 900, m1 560 900");
        player.Frame("m0 420 900, m1 740 900");
        Assert.Equal([0.0625f, 0.1875f], swipes.Select(s => s.X));
        Assert.Equal([0.125f], pinches.Select(p => MathF.Round(p, 4)));
    }

    /// <summary>
    /// Up and Down win when both axes are equally long, so (1, -1) is Down and (-1, 1) is Up.
    /// Positive y means Up here, while in the recorded paths y grows downwards. Both parts of
    /// (0.03, 0.03) are below the 0.05 limit, which gives None.
    /// </summary>
    [Theory]
    [InlineData(1, -1, Gesture.Direction.Down)]
    [InlineData(1, 1, Gesture.Direction.Up)]
    [InlineData(-1, 0, Gesture.Direction.Left)]
    [InlineData(-1, -1, Gesture.Direction.Down)]
    [InlineData(-1, 1, Gesture.Direction.Up)]
    [InlineData(1, 0, Gesture.Direction.Right)]
    [InlineData(0.03, 0.03, Gesture.Direction.None)]
    public void DirectionBoundariesBelongToUpAndDown(double x, double y, Gesture.Direction expected) =>
        Assert.Equal(expected, Gesture.DirectionOf(new Vector2((float)x, (float)y), 0.05f));

    [Fact]
    public void AWheelStepIsAWholePinchButNotWhileAFingerIsDown()
    {
        var gesture = new Gesture(new Vector2(540, 960), 960);
        var fired = Listen(gesture);
        gesture.PinchStep(0.1f);
        gesture.OnPointer(Gesture.PointerKind.Down, 0, new Vector2(300, 900), Vector2.Zero);
        gesture.PinchStep(0.1f);
        // The first step fires a full begin, pinch and end without Process; the second adds
        // nothing because finger 0 is still down.
        Assert.Equal(["begin", "pinch out", "end"], fired);
    }

    private static List<string> Play(string path, out Gesture gesture)
    {
        gesture = new Gesture(new Vector2(540, 960), 960) { raycaster = LeftHalfIsFace };
        var fired = Listen(gesture);
        var player = new PathPlayer(gesture);
        foreach (var frame in path.Split(';'))
        {
            player.Frame(frame);
        }

        return fired;
    }

    private static List<string> Listen(Gesture gesture)
    {
        var fired = new List<string>();
        gesture.onTap += hit => fired.Add($"tap {hit ?? "none"}");
        gesture.onFlick += (hit, d) => fired.Add($"flick {hit ?? "none"} {d}");
        gesture.onStroke += hit => fired.Add($"stroke {hit ?? "none"}");
        gesture.onTwoFingersBegin += () => fired.Add("begin");
        gesture.onTwoFingersSwipe += s => Once(fired, s.X > 0 ? "swipe right" : "swipe left");
        gesture.onPinchInOut += p => Once(fired, p > 0 ? "pinch out" : "pinch in");
        gesture.onTwoFingersEnd += () => fired.Add("end");
        return fired;
    }

    private static void Once(List<string> fired, string text)
    {
        // A swipe or pinch can fire in frame after frame, so a text equal to the last one is
        // dropped. Only neighbours are compared: a swipe after a pinch is added again.
        if (fired.Count == 0 || fired[^1] != text)
        {
            fired.Add(text);
        }
    }

    /// <summary>Plays frames of a recorded path, remembering where each finger is.</summary>
    private sealed class PathPlayer(Gesture gesture)
    {
        private readonly Vector2[] at = new Vector2[3];

        public void Frame(string frame)
        {
            foreach (var raw in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = raw.Split(' ');
                var finger = parts[0][1] - '0';
                // A lift carries no coordinates and takes the finger's last position, or (0, 0) if
                // it was never pressed.
                var p = parts.Length == 3
                    ? new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture))
                    : at[finger];
                var kind = parts[0][0] switch
                {
                    'd' => Gesture.PointerKind.Down,
                    'm' => Gesture.PointerKind.Drag,
                    _ => Gesture.PointerKind.Up,
                };
                // The delta is measured before the stored position changes: "m0 130 900" after "d0
                // 100 900" gives (30, 0). Presses and lifts have none.
                gesture.OnPointer(kind, finger, p, kind == Gesture.PointerKind.Drag ? p - at[finger] : Vector2.Zero);
                at[finger] = p;
            }

            // Process runs after the whole frame's events, so two fingers that move in one frame
            // are judged together.
            gesture.Process();
        }
    }
}
