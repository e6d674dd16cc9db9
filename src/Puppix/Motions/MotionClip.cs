namespace Puppix.Motions;

/// <summary>A motion converted to a clip: curves, length, looping, own fade times, events.</summary>
public sealed class MotionClip
{
    public required float Duration { get; init; }

    public required float Fps { get; init; }

    public required bool Loop { get; init; }

    public required float FadeInTime { get; init; }

    public required float FadeOutTime { get; init; }

    public required IReadOnlyList<MotionCurve> Curves { get; init; }

    /// <summary>User-data events in ascending time.</summary>
    public required IReadOnlyList<MotionEvent> Events { get; init; }
}
