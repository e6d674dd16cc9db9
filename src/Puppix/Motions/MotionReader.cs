/*
 * Turns motion JSON into a MotionClip. ReadRoot takes timing, looping and fade times from Meta,
 * then gathers the curves and user-data events. ReadCurve unpacks each flat Segments array into
 * the point and segment arrays that MotionCurve evaluates. A malformed value throws with its file
 * and member path, so no partial clip is returned.
 */
using Puppix.Json;

namespace Puppix.Motions;

/// <summary>Reads a motion file (*.motion3.json) into a <see cref="MotionClip"/>.</summary>
public static class MotionReader
{
    public const float DefaultFadeTime = 1f;
    private const int MaxNumbers = 4_000_000;

    public static MotionClip Read(string text, string file) =>
        JsonNode.ReadObject(text, file, root => ReadRoot(root));

    private static MotionClip ReadRoot(JsonNode root)
    {
        var meta = root.Required("Meta");
        var duration = meta.Float("Duration");
        if (duration < 0)
            throw meta.Error("Duration must not be negative");
        var restricted = meta.Bool("AreBeziersRestricted", false);
        var curves = new List<MotionCurve>();
        foreach (var node in root.Array("Curves"))
            curves.Add(ReadCurve(node, restricted));
        var events = new List<MotionEvent>();
        foreach (var node in root.Array("UserData"))
            events.Add(new MotionEvent(node.Float("Time"), node.OptionalString("Value") ?? ""));
        // MotionClip promises ascending times. The sort is not stable, so events with equal times
        // may change their relative order.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new MotionClip
        {
            Duration = duration,
            Fps = meta.Float("Fps", 30f),
            Loop = meta.Bool("Loop", false),
            FadeInTime = meta.Float("FadeInTime", DefaultFadeTime),
            FadeOutTime = meta.Float("FadeOutTime", DefaultFadeTime),
            Curves = curves,
            Events = events,
        };
    }

    private static MotionCurve ReadCurve(JsonNode node, bool restricted)
    {
        var target = node.String("Target") switch
        {
            "Parameter" => CurveTarget.Parameter,
            "PartOpacity" => CurveTarget.PartOpacity,
            "Model" => CurveTarget.Model,
            var other => throw node.Error($"unknown curve Target \"{other}\""),
        };
        var id = node.String("Id");
        // The limit counts raw numbers, including segment codes, not points.
        var numbers = node.FloatArray("Segments", -1, MaxNumbers);
        if (numbers.Length < 2)
            throw node.Error("Segments needs at least the first point");
        var times = new List<float> { numbers[0] };
        var values = new List<float> { numbers[1] };
        var kinds = new List<SegmentKind>();
        var starts = new List<int>();
        var pos = 2;
        while (pos < numbers.Length)
        {
            var code = numbers[pos];
            // The code arrives as a float, so the exact match rejects values such as 1.5 before
            // the cast could truncate them.
            if (code is not (0 or 1 or 2 or 3))
                throw node.Error($"Segments[{pos}]: unknown segment type {code}");
            var kind = (SegmentKind)(int)code;
            var points = MotionCurve.PointsOf(kind);
            // A Bezier code at index 2 needs six more numbers, up to index 8, so the array must
            // hold at least 9.
            if (pos + 1 + (2 * points) > numbers.Length)
                throw node.Error($"Segments[{pos}]: segment is cut short");
            // The last point read so far doubles as this segment's start, which is why the file
            // does not repeat it.
            var start = times.Count - 1;
            for (var k = 0; k < points; k++)
            {
                times.Add(numbers[pos + 1 + (2 * k)]);
                values.Add(numbers[pos + 2 + (2 * k)]);
            }
            // Keeps segment ends in the order that the binary search in MotionCurve.Evaluate
            // relies on; equal times are accepted.
            if (times[^1] < times[start])
                throw node.Error($"Segments[{pos}]: segment ends before it starts");
            kinds.Add(kind);
            starts.Add(start);
            // Skips the code and its points: from 2, a one-point segment leads to 5, and a Bezier
            // there leads to 12.
            pos += 1 + (2 * points);
        }
        // NaN marks a fade time the curve does not set, and PlayingMotion.CurveWeight then uses
        // the motion's own.
        return new MotionCurve(target, id, node.Float("FadeInTime", float.NaN), node.Float("FadeOutTime", float.NaN),
            restricted, [.. times], [.. values], [.. kinds], [.. starts]);
    }
}
