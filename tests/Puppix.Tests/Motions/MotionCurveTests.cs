/*
 * Checks that motion files are parsed into curves and that the curves give the right value at a
 * given time. The evaluation tests share one curve with a segment of each kind, read through
 * MotionReader with the Bezier restriction on or off. The remaining tests feed the reader broken
 * segment lists, which must fail with a located message, and a clip whose metadata, fades and
 * events are read back.
 */
using Puppix.Motions;

namespace Puppix.Tests.Motions;

public class MotionCurveTests
{
    // Linear (0,0)->(1,10); Bezier (1,10) controls (1.25,10) (1.5,0) end (2,5);
    // stepped (2,5)->(3,0); inverse stepped (3,0)->(4,8).
    private const string Segments = "[0, 0, 0, 1, 10, 1, 1.25, 10, 1.5, 0, 2, 5, 2, 3, 0, 3, 4, 8]";

    /// <summary>
    /// Goes through the real reader, so the tests cover parsing as well as evaluation. The doubled
    /// dollar sign makes only double braces interpolate, which leaves the JSON braces alone.
    /// </summary>
    private static MotionCurve Curve(bool restricted, bool loop = false) => MotionReader.Read($$"""
        { "Meta": { "Duration": 4, "Loop": {{(loop ? "true" : "false")}}, "AreBeziersRestricted": {{(restricted ? "true" : "false")}} },
          "Curves": [ { "Target": "Parameter", "Id": "P", "Segments": {{Segments}} } ] }
        """, "curve.motion3.json").Curves[0];

    [Theory]
    [InlineData(-1f, 0f)]      // before the first point
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]     // linear
    [InlineData(1f, 10f)]
    [InlineData(2f, 5f)]       // Bezier end point
    [InlineData(2.5f, 5f)]     // stepped keeps the start value
    [InlineData(2.999f, 5f)]
    [InlineData(3f, 0f)]       // ... and takes the end value at the end time
    [InlineData(3.001f, 8f)]   // inverse stepped takes the end value right after the start
    [InlineData(4f, 8f)]
    [InlineData(9f, 8f)]       // after the last point
    public void Segments_of_every_kind_give_pinned_values(float time, float expected)
    {
        // Both modes must agree here, since the only times taken from the Bezier segment are its
        // end points.
        Assert.Equal(expected, Curve(restricted: true).Evaluate(time), 4);
        Assert.Equal(expected, Curve(restricted: false).Evaluate(time), 4);
    }

    /// <summary>
    /// Restricted mode uses the share of elapsed time directly as the curve parameter s and ignores
    /// the control points' times. At 1.25, s is 0.25 and the value is 4.21875 + 4.21875 + 0 +
    /// 0.078125 = 8.515625. Unrestricted mode first solves for the s whose time is 1.25, about
    /// 0.322, and so lies further along the curve.
    /// </summary>
    [Theory]
    [InlineData(true, 1.25f, 8.515625f)]
    [InlineData(true, 1.5f, 5.625f)]
    [InlineData(true, 1.75f, 3.671875f)]
    [InlineData(false, 1.25f, 7.7219963f)]
    [InlineData(false, 1.5f, 4.6355852f)]
    [InlineData(false, 1.75f, 3.6095717f)]
    public void Bezier_segments_follow_the_restriction_mode(bool restricted, float time, float expected) =>
        Assert.Equal(expected, Curve(restricted).Evaluate(time), 3);

    /// <summary>
    /// After the first point, a linear segment (type 0) takes two numbers and a Bezier (type 1)
    /// takes six, so the second row is three short. The third row starts at time 2 but ends at 1,
    /// and the last has a time without a value.
    /// </summary>
    [Theory]
    [InlineData("[0, 1, 4, 1, 2]", "unknown segment type 4")]
    [InlineData("[0, 1, 1, 0.2, 1, 0.5]", "segment is cut short")]
    [InlineData("[2, 1, 0, 1, 2]", "segment ends before it starts")]
    [InlineData("[0]", "needs at least the first point")]
    public void Malformed_segments_name_the_file_and_the_problem(string segments, string message)
    {
        var e = Assert.Throws<PuppixFormatException>(() => MotionReader.Read($$"""
            { "Meta": { "Duration": 1 }, "Curves": [ { "Target": "Parameter", "Id": "P", "Segments": {{segments}} } ] }
            """, "bad.motion3.json"));
        Assert.StartsWith("bad.motion3.json: Curves[0]", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reads_meta_curve_fades_and_events_ignoring_unknown_members()
    {
        var clip = MotionReader.Read("""
            { "Version": 3, "Extra": [1, 2],
              "Meta": { "Duration": 2.5, "Fps": 60, "Loop": true, "FadeInTime": 0.3, "CurveCount": 99 },
              "Curves": [ { "Target": "PartOpacity", "Id": "PartA", "FadeOutTime": 0.7, "Segments": [0, 1] } ],
              "UserData": [ { "Time": 2, "Value": "b" }, { "Time": 1, "Value": "a" } ] }
            """, "m.motion3.json");
        // FadeOutTime is missing from Meta and falls back to the default. The CurveCount of 99
        // does not match the single curve, yet reading succeeds.
        Assert.Equal((2.5f, 60f, true, 0.3f, MotionReader.DefaultFadeTime), (clip.Duration, clip.Fps, clip.Loop, clip.FadeInTime, clip.FadeOutTime));
        var curve = Assert.Single(clip.Curves);
        Assert.Equal((CurveTarget.PartOpacity, "PartA", 0.7f), (curve.Target, curve.Id, curve.FadeOutTime));
        // NaN marks a curve fade time the file does not give, which keeps it apart from an
        // explicit zero.
        Assert.True(float.IsNaN(curve.FadeInTime));
        // Events come out sorted by time, although the file lists the later one first.
        Assert.Equal(["a", "b"], clip.Events.Select(e => e.Value));
    }
}
