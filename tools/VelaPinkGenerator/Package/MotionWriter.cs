/*
 * Turns a MotionSpec into motion JSON, with its totals in Meta ahead of the curves they describe.
 * Each pair of neighbouring keys becomes one cubic segment, so the totals must follow the same
 * rule as the loop that writes the segments.
 */
using VelaPinkGenerator.Motions;

namespace VelaPinkGenerator.Package;

/// <summary>Writes motion files; keys are joined by cubic segments with flat tangents (ease in and out).</summary>
internal static class MotionWriter
{
    public static byte[] Write(MotionSpec motion) => Json.Write(w =>
    {
        int segments = motion.Curves.Sum(c => c.Points.Count - 1);
        // A curve has its first key plus three points per segment. Five keys make 4 segments and 1
        // + 3 * 4 = 13 points.
        int points = motion.Curves.Sum(c => 1 + 3 * (c.Points.Count - 1));
        w.WriteStartObject();
        w.WriteNumber("Version", 3);
        w.WriteStartObject("Meta");
        w.Number("Duration", motion.Duration);
        w.Number("Fps", 30);
        w.WriteBoolean("Loop", motion.Loop);
        w.WriteBoolean("AreBeziersRestricted", true);
        w.Number("FadeInTime", motion.FadeIn);
        w.Number("FadeOutTime", motion.FadeOut);
        w.WriteNumber("CurveCount", motion.Curves.Count);
        w.WriteNumber("TotalSegmentCount", segments);
        w.WriteNumber("TotalPointCount", points);
        w.WriteNumber("UserDataCount", 0);
        w.WriteNumber("TotalUserDataSize", 0);
        w.WriteEndObject();
        w.WriteStartArray("Curves");
        foreach (var curve in motion.Curves)
        {
            w.WriteStartObject();
            w.WriteString("Target", curve.Target);
            w.WriteString("Id", curve.Id);
            w.WriteStartArray("Segments");
            var p = curve.Points;
            // The first key stands alone as the starting point, so a curve needs at least one key.
            // Each later segment starts where the previous one ended.
            w.Number(p[0].T);
            w.Number(p[0].V);
            for (int i = 1; i < p.Count; i++)
            {
                var (t0, v0) = p[i - 1];
                var (t1, v1) = p[i];
                w.WriteNumberValue(1);
                // The control points sit at thirds of the time span and repeat the nearer key's
                // value, which makes time run evenly and the slope zero at both keys. From (0, 0)
                // to (1.5, 1) this gives (0.5, 0), (1, 1) and (1.5, 1).
                foreach (var x in new[] { t0 + (t1 - t0) / 3, v0, t0 + 2 * (t1 - t0) / 3, v1, t1, v1 })
                    w.Number(x);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
