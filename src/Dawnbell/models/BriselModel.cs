using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Stage;
using Puppix.Motions;

namespace Dawnbell.Models;

/// <summary>Where a character stands on its stage: the place and uniform scale the model behaviour moves.</summary>
public interface IModelTransform
{
    Vector3 ModelPosition { get; set; }

    float ModelScale { get; set; }
}

/// <summary>
/// The behaviour of every loaded character: keeps it idling, answers gestures with a random motion of the group named
/// after the gesture (narrowed to the hit area touched, when the character has such a group), plays the motion's sound on
/// the character's voice (which moves its mouth), arbitrates between motions by priority, moves and scales it with two
/// fingers (where no camera frames the view) and saves its place. Its place and scale stay within
/// <see cref="MaxOffset"/> of the stage's centre and <see cref="MinScale"/>..<see cref="MaxScale"/>, so most of the
/// character stays in view.
/// </summary>
public sealed class BriselModel
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 2f;

    /// <summary>How far (world units, on each axis) the character's centre may move from the stage's centre.</summary>
    public const float MaxOffset = 0.3f;

    public const string SaveLog = "スケール、位置保存";

    private readonly ClipPlayer player;
    private readonly Random random;
    private readonly Func<string, bool>? playSound;
    private readonly IModelTransform transform;
    private Vector3 offsetPosition;
    private float offsetScale = 1;
    private Queue<string>? held;

    /// <param name="data">The character's sorted motions, or null when it has none.</param>
    /// <param name="player">The character's clip player, with a clip per motion file.</param>
    /// <param name="transform">The character's place on the stage.</param>
    /// <param name="random">Chooses among the motions of a group.</param>
    /// <param name="playSound">Plays a package-relative sound file on the character's voice; false when it cannot.</param>
    public BriselModel(BriselModelData? data, ClipPlayer player, IModelTransform transform, Random random, Func<string, bool>? playSound)
    {
        this.data = data;
        this.player = player;
        this.transform = transform;
        this.random = random;
        this.playSound = playSound;
    }

    public enum Priority
    {
        None = 0,
        Idle = 1,
        Normal = 2,
    }

    /// <summary>A motion to start: its file, its sound, and how it competes with the one running.</summary>
    public sealed record MotionRequest(string File, string? Sound, Priority Priority = Priority.Normal, bool PriorityOverride = false)
    {
        public string AnimationName => CharacterInstance.ClipName(File);
    }

    public BriselModelData? data { get; }

    public Priority currentMotionPriority { get; private set; }

    /// <summary>The clip started last, for inspectors and tests.</summary>
    public string? LastStarted { get; private set; }

    /// <summary>"x, y, z,s": six decimals, "." as decimal point.</summary>
    public static string FormatPositionAndScale(Vector3 p, float scale) =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1:f6}", string.Format(CultureInfo.InvariantCulture, "{0:f6}, {1:f6}, {2:f6}", p.X, p.Y, p.Z), scale);

    /// <summary>The place and scale of a stored "x, y, z,s" text, or null when it does not read as four numbers.</summary>
    public static (Vector3 Position, float Scale)? ParsePositionAndScale(string text)
    {
        var pieces = text.Split(',');
        var numbers = new float[4];
        if (pieces.Length != 4)
        {
            return null;
        }

        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(pieces[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                return null;
            }
        }

        return (new Vector3(numbers[0], numbers[1], numbers[2]), numbers[3]);
    }

    /// <summary>Starts the request if its priority allows: above the running motion's, or equal with override.</summary>
    public bool TryStartMotion(MotionRequest? request)
    {
        if (request is null || request.File.Length == 0 || held is not null)
        {
            return false;
        }

        if (request.Priority < currentMotionPriority || (request.Priority == currentMotionPriority && !request.PriorityOverride))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(request.Sound) && playSound?.Invoke(request.Sound) != true)
        {
            Log.Warning($"BriselModel - the sound {request.Sound} could not be played; the motion plays without it");
        }

        var clip = request.AnimationName;
        player.CrossFade(clip, loop: false);
        if (data?.FirstIdleClip is { } idle)
        {
            player.Queue(idle, loop: false);
        }

        LastStarted = clip;
        currentMotionPriority = request.Priority;
        return true;
    }

    /// <summary>Tries a random motion of a trigger, narrowed to a hit area's position when given.</summary>
    public bool TryTrigger(string trigger, string? position = null) => data is not null && TryStartMotion(data.GetRandomMotion(trigger, random, position));

    /// <summary>
    /// Plays these clips one after another, the first cross-faded at once, and nothing else (no gesture, no random
    /// idle) until released with null; once they have played the idle clip repeats.
    /// </summary>
    public void HoldForCapture(IReadOnlyList<string>? clips)
    {
        held = clips is null ? null : new Queue<string>(clips);
        if (held is null)
        {
            return;
        }

        if (held.TryDequeue(out var first))
        {
            player.CrossFade(first, loop: false);
            LastStarted = first;
        }

        if (held.TryDequeue(out var next))
        {
            player.Queue(next, loop: false);
        }
    }

    /// <summary>Every frame: once the player has nothing to play, the priority drops and an idle motion starts.</summary>
    public void Update()
    {
        if (held is not null)
        {
            if (player.QueuedClip is null && held.TryDequeue(out var next))
            {
                player.Queue(next, loop: false);
            }

            if (!player.IsPlaying && data?.FirstIdleClip is { } idle)
            {
                player.CrossFade(idle, loop: false);
            }

            return;
        }

        if (!player.IsPlaying)
        {
            currentMotionPriority = Priority.None;
            TryTrigger(BriselModelData.TRIGGER_IDLE);
        }
    }

    public void OnTap(string? hitName) => TryTrigger(BriselModelData.TRIGGER_TAP, data?.GetHitPositionName(hitName));

    public void OnFlick(string? hitName, Gesture.Direction direction) => TryTrigger(
        direction switch
        {
            Gesture.Direction.Right => BriselModelData.TRIGGER_FLICK_RIGHT,
            Gesture.Direction.Left => BriselModelData.TRIGGER_FLICK_LEFT,
            Gesture.Direction.Up => BriselModelData.TRIGGER_FLICK_UP,
            Gesture.Direction.Down => BriselModelData.TRIGGER_FLICK_DOWN,
            _ => BriselModelData.TRIGGER_FLICK,
        },
        data?.GetHitPositionName(hitName));

    public void OnStroke(string? hitName) => TryTrigger(BriselModelData.TRIGGER_FLICK3, data?.GetHitPositionName(hitName));

    public void OnShake() => TryTrigger(BriselModelData.TRIGGER_SHAKE);

    public void OnTwoFingersBegin()
    {
        offsetPosition = transform.ModelPosition;
        offsetScale = transform.ModelScale;
    }

    public void OnTwoFingersSwipe(Vector2 distance) => transform.ModelPosition = Bounded(offsetPosition + new Vector3(distance.X, distance.Y, 0));

    /// <summary>
    /// Scales by <paramref name="scale"/> world units from the scale at the start (fingers apart: positive), unless
    /// <paramref name="resize"/> is false (a camera frames the view instead); either way the pinch motion is tried.
    /// </summary>
    public void OnPinchInOut(float scale, bool resize = true)
    {
        if (resize)
        {
            transform.ModelScale = Bounded(offsetScale + scale);
        }

        TryTrigger(scale > 0 ? BriselModelData.TRIGGER_PINCH_IN : BriselModelData.TRIGGER_PINCH_OUT);
    }

    /// <summary>A place kept within <see cref="MaxOffset"/> of the stage's centre (z is 0).</summary>
    public static Vector3 Bounded(Vector3 position) =>
        new(Math.Clamp(position.X, -MaxOffset, MaxOffset), Math.Clamp(position.Y, -MaxOffset, MaxOffset), 0);

    /// <summary>A scale kept within <see cref="MinScale"/>..<see cref="MaxScale"/>.</summary>
    public static float Bounded(float scale) => Math.Clamp(scale, MinScale, MaxScale);
}
