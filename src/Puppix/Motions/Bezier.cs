namespace Puppix.Motions;

/// <summary>Cubic Bezier evaluation for motion curves.</summary>
public static class Bezier
{
    private const int Iterations = 40;

    public static float Cubic(float p0, float p1, float p2, float p3, float s)
    {
        var r = 1 - s;
        return (r * r * r * p0) + (3 * r * r * s * p1) + (3 * r * s * s * p2) + (s * s * s * p3);
    }

    /// <summary>
    /// The curve parameter at which the time cubic (t0, t1, t2, t3) reaches <paramref name="time"/>,
    /// found by bisection on 0..1 (t0 &lt;= time &lt;= t3).
    /// </summary>
    public static float SolveTime(float t0, float t1, float t2, float t3, float time)
    {
        double lo = 0, hi = 1;
        for (var i = 0; i < Iterations; i++)
        {
            var mid = 0.5 * (lo + hi);
            if (Cubic(t0, t1, t2, t3, (float)mid) < time)
                lo = mid;
            else
                hi = mid;
        }
        return (float)(0.5 * (lo + hi));
    }
}
