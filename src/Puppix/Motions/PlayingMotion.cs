namespace Puppix.Motions;

/// <summary>A running motion: its clip, play time and fade state. Instances are pooled.</summary>
internal sealed class PlayingMotion
{
    public ClipEntry Entry { get; private set; } = null!;

    public float Time { get; set; }

    public bool Loop { get; private set; }

    /// <summary>Play time at which a forced fade-out began, or NaN.</summary>
    public float StopTime { get; private set; }

    public bool IsStopping => !float.IsNaN(StopTime);

    public void Start(ClipEntry entry, bool loop)
    {
        Entry = entry;
        Loop = loop;
        Time = 0;
        StopTime = float.NaN;
    }

    public void Stop()
    {
        if (!IsStopping)
            StopTime = Time;
    }

    /// <summary>Seconds left until the motion ends, or infinity for an unstopped loop.</summary>
    public float Remaining()
    {
        var remaining = Loop ? float.PositiveInfinity : Entry.Clip.Duration - Time;
        if (IsStopping)
            remaining = MathF.Min(remaining, MathF.Max(Entry.Fade.FadeOutTime, 0f) - (Time - StopTime));
        return remaining;
    }

    public float Weight() => Motions.Fade.Weight(Time, Remaining(), Entry.Fade.FadeInTime, Entry.Fade.FadeOutTime);

    public float CurveWeight(MotionCurve curve, float motionWeight)
    {
        if (float.IsNaN(curve.FadeInTime) && float.IsNaN(curve.FadeOutTime))
            return motionWeight;
        var fadeIn = float.IsNaN(curve.FadeInTime) ? Entry.Fade.FadeInTime : curve.FadeInTime;
        var fadeOut = float.IsNaN(curve.FadeOutTime) ? Entry.Fade.FadeOutTime : curve.FadeOutTime;
        return Motions.Fade.Weight(Time, Remaining(), fadeIn, fadeOut);
    }

    /// <summary>The time at which curves are sampled: wrapped by the duration when looping.</summary>
    public float SampleTime()
    {
        var duration = Entry.Clip.Duration;
        return Loop && duration > 0 ? Time % duration : Time;
    }
}
