/*
 * Stores a curve as flat arrays and evaluates it at a given time. Neighbouring segments share a
 * point, so the end of one is the start of the next. The constructor derives each segment's end
 * time, Evaluate finds the segment by binary search over those ends, and EvaluateSegment
 * interpolates by kind. It needs at least one point, and segment ends that never decrease.
 */
namespace Puppix.Motions;

/// <summary>
/// One curve of a motion: its points (time, value) and segments. Fade times are NaN when the
/// curve has none of its own.
/// </summary>
public sealed class MotionCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly SegmentKind[] kinds;
    /// <summary>
    /// Index of each segment's first point: a linear segment followed by a Bezier has starts 0 and
    /// 1, and ends at points 1 and 4.
    /// </summary>
    private readonly int[] starts;
    private readonly float[] ends;

    internal MotionCurve(CurveTarget target, string id, float fadeIn, float fadeOut, bool restricted,
        float[] times, float[] values, SegmentKind[] kinds, int[] starts)
    {
        Target = target;
        Id = id;
        FadeInTime = fadeIn;
        FadeOutTime = fadeOut;
        AreBeziersRestricted = restricted;
        this.times = times;
        this.values = values;
        this.kinds = kinds;
        this.starts = starts;
        ends = new float[kinds.Length];
        for (var s = 0; s < kinds.Length; s++)
            ends[s] = times[starts[s] + PointsOf(kinds[s])];
    }

    public CurveTarget Target { get; }

    public string Id { get; }

    public float FadeInTime { get; }

    public float FadeOutTime { get; }

    public bool AreBeziersRestricted { get; }

    public int SegmentCount => kinds.Length;

    /// <summary>
    /// Counts the points after the shared start: two control points and the end for a Bezier,
    /// otherwise just the end.
    /// </summary>
    public static int PointsOf(SegmentKind kind) => kind == SegmentKind.Bezier ? 3 : 1;

    /// <summary>The curve's value at a time; the first value before it starts, the last after it ends.</summary>
    public float Evaluate(float time)
    {
        // Testing for no segments first also keeps ends[^1] below from indexing an empty array.
        if (kinds.Length == 0 || time <= times[0])
            return values[0];
        if (time >= ends[^1])
            return values[^1];
        var lo = 0;
        var hi = ends.Length - 1;
        // Finds the first segment ending at or after time. With ends 1, 2, 4 and time 2 it picks
        // segment 1, so a boundary belongs to the earlier segment.
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (ends[mid] < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return EvaluateSegment(lo, time);
    }

    private float EvaluateSegment(int segment, float time)
    {
        var p = starts[segment];
        var t0 = times[p];
        var v0 = values[p];
        switch (kinds[segment])
        {
            case SegmentKind.Linear:
                var t1 = times[p + 1];
                return t1 > t0 ? v0 + ((values[p + 1] - v0) * (time - t0) / (t1 - t0)) : values[p + 1];
            case SegmentKind.Stepped:
                // Because a boundary time lands in the earlier segment, the step must already show
                // its new value at its own end.
                return time >= times[p + 1] ? values[p + 1] : v0;
            case SegmentKind.InverseStepped:
                return time > t0 ? values[p + 1] : v0;
            default:
                var t3 = times[p + 3];
                if (!(t3 > t0))
                    return values[p + 3];
                // Restricted curves treat time as linear in the curve parameter: from 1 to 3, time
                // 1.5 gives 0.25. Others need the bisection.
                var s = AreBeziersRestricted
                    ? (time - t0) / (t3 - t0)
                    : Bezier.SolveTime(t0, times[p + 1], times[p + 2], t3, time);
                return Bezier.Cubic(v0, values[p + 1], values[p + 2], values[p + 3], s);
        }
    }
}
