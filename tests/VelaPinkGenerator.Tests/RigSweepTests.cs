/*
 * Poses the packaged rig and checks the triangles of its drawables after each update. A test loads
 * its own model, records the signed triangle areas at rest, applies parameters or plays a motion,
 * and then calls Check or CheckNow. The rest areas must be taken before the pose changes, because
 * their signs are the reference for detecting a fold. A last test measures instead how far physics
 * moves the sway parameters.
 */
using Puppix;

namespace VelaPinkGenerator.Tests;

/// <summary>At parameter extremes and during every motion, meshes stay on the canvas and never fold or collapse.</summary>
public sealed class RigSweepTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    private const float MinArea = 0.05f;
    private const int FramesPerState = 4;

    public static TheoryData<string, float> Extremes()
    {
        // Each parameter yields two cases, one for its lowest and one for its highest value, so a
        // failure names the parameter and the end at fault.
        var data = new TheoryData<string, float>();
        foreach (var (id, min, max) in new[]
        {
            ("ParamAngleX", -30f, 30f), ("ParamAngleY", -30f, 30f), ("ParamAngleZ", -30f, 30f),
            ("ParamBodyAngleX", -10f, 10f), ("ParamBodyAngleY", -10f, 10f), ("ParamBodyAngleZ", -10f, 10f),
            ("ParamEyeLOpen", 0f, 1f), ("ParamEyeROpen", 0f, 1f), ("ParamEyeBallX", -1f, 1f), ("ParamEyeBallY", -1f, 1f),
            ("ParamMouthOpenY", 0f, 1f), ("ParamMouthForm", -1f, 1f), ("ParamBrowLForm", -1f, 1f), ("ParamBrowRY", -1f, 1f),
            ("ParamHairFront", -1f, 1f), ("ParamHairSide", -1f, 1f), ("ParamHairBack", -1f, 1f), ("ParamHairTail", -1f, 1f),
            ("ParamRibbon", -1f, 1f), ("ParamBowSway", -1f, 1f), ("ParamSkirt", -1f, 1f), ("ParamCheek", 0f, 1f),
            ("ParamArmLA", -10f, 10f), ("ParamArmRA", -10f, 10f), ("ParamArmLB", -10f, 10f), ("ParamArmRB", -10f, 10f),
        })
        {
            data.Add(id, min);
            data.Add(id, max);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Extremes))]
    public void OneParameterAtAnExtreme(string id, float value)
    {
        var model = packaged.Load(out _);
        var rest = SignedAreas(model);
        // Physics drives sway parameters such as ParamHairTail, so it is switched off to keep it
        // from replacing the value under test.
        model.Physics = null;
        model.Parameters.SetValue(id, value);
        Check(model, rest, $"{id}={value}");
    }

    [Theory]
    [InlineData(30, 30, 30, 10, 10)]
    [InlineData(-30, -30, -30, -10, -10)]
    [InlineData(30, -30, 30, -10, 10)]
    [InlineData(-30, 30, -30, 10, -10)]
    public void HeadAndBodyAtCorners(float x, float y, float z, float bodyX, float bodyZ)
    {
        var model = packaged.Load(out _);
        var rest = SignedAreas(model);
        // Derived values stay within the ranges of Extremes: y = 30 gives ParamBodyAngleY 10, and
        // bodyX = 10 gives ParamArmLA -10.
        foreach (var (id, v) in new[] { ("ParamAngleX", x), ("ParamAngleY", y), ("ParamAngleZ", z), ("ParamBodyAngleX", bodyX),
            ("ParamBodyAngleZ", bodyZ), ("ParamEyeLOpen", 0f), ("ParamEyeLSmile", 1f), ("ParamMouthOpenY", 1f), ("ParamMouthForm", 1f),
            ("ParamBreath", 1f), ("ParamBodyAngleY", y / 3), ("ParamArmRB", x / 3), ("ParamArmLA", -bodyX) })
            model.Parameters.SetValue(id, v);
        model.Physics = null;
        foreach (var sway in new[] { "ParamHairFront", "ParamHairSide", "ParamHairBack", "ParamHairTail", "ParamRibbon", "ParamBowSway", "ParamSkirt" })
            model.Parameters.SetValue(sway, Math.Sign(x));
        Check(model, rest, $"corner {x},{y},{z},{bodyX},{bodyZ}");
    }

    [Fact]
    public void EveryMotionThroughout()
    {
        var probe = packaged.Load(out _);
        foreach (var clip in probe.Motions.ClipNames)
        {
            // Each clip gets a fresh model, so no pose or physics movement carries over from the
            // clip before; the probe only supplies the names.
            var model = packaged.Load(out _);
            var rest = SignedAreas(model);
            model.Motions.Play(clip);
            float duration = model.Motions.GetClip(clip)!.Duration;
            for (float t = 0; t < duration; t += 0.1f)
            {
                model.Update(0.1f);
                // The time in the message is the start of the step: the first check says 0.0 s,
                // although the model has already advanced by 0.1 s.
                CheckNow(model, rest, $"{clip} at {t:F1} s");
            }
        }
    }

    [Theory]
    [InlineData("shake_01", "ParamHairTail")]
    [InlineData("shake_01", "ParamHairFront")]
    [InlineData("flick_01", "ParamHairSide")]
    [InlineData("tap_body_01", "ParamSkirt")]
    public void PhysicsSwingsWithTheMotion(string clip, string sway)
    {
        var model = packaged.Load(out _);
        model.Motions.Play(clip);
        float most = 0;
        // 120 frames of 1/60 s cover the first two seconds of the clip.
        for (int frame = 0; frame < 120; frame++)
        {
            model.Update(1 / 60f);
            most = Math.Max(most, Math.Abs(model.Parameters.GetValue(sway)));
        }
        // The lower bound fails when physics hardly reacts; the upper one is the end of the sway
        // parameters' range in Extremes.
        Assert.InRange(most, 0.15f, 1f);
    }

    private static void Check(PuppixModel model, float[][] rest, string what)
    {
        for (int frame = 0; frame < FramesPerState; frame++)
        {
            model.Update(1 / 30f);
            CheckNow(model, rest, what);
        }
    }

    private static void CheckNow(PuppixModel model, float[][] rest, string what)
    {
        for (int d = 0; d < model.Drawables.Count; d++)
        {
            var drawable = model.Drawables[d];
            var v = drawable.Vertices.Span;
            // Vertices are stored as x, y pairs, hence the step of 2 and i / 2 as the vertex
            // number. Points exactly on the canvas edge are allowed.
            for (int i = 0; i < v.Length; i += 2)
            {
                Assert.True(v[i] >= 0 && v[i] <= model.CanvasWidth && v[i + 1] >= 0 && v[i + 1] <= model.CanvasHeight,
                    $"{what}: {drawable.Id} vertex {i / 2} at ({v[i]:F1}, {v[i + 1]:F1}) is off the canvas");
            }
            var areas = Areas(drawable.Vertices.Span, drawable.Indices.Span);
            for (int t = 0; t < areas.Length; t++)
            {
                // Size is checked before direction, so the sign comparison below does not have to
                // judge a triangle of nearly no area.
                Assert.True(Math.Abs(areas[t]) >= MinArea, $"{what}: {drawable.Id} triangle {t} collapsed (area {areas[t]:F4})");
                // The indices d and t pair a triangle with its rest area, which relies on
                // drawables and triangles keeping their order between updates.
                Assert.True(Math.Sign(areas[t]) == Math.Sign(rest[d][t]), $"{what}: {drawable.Id} triangle {t} folded over");
            }
        }
    }

    private static float[][] SignedAreas(PuppixModel model) =>
        [.. model.Drawables.Select(d => Areas(d.Vertices.Span, d.Indices.Span))];

    private static float[] Areas(ReadOnlySpan<float> v, ReadOnlySpan<ushort> indices)
    {
        var areas = new float[indices.Length / 3];
        for (int t = 0; t < areas.Length; t++)
        {
            // An index counts vertices, while v counts floats: vertex 5 has its x at 10 and its y
            // at 11.
            int a = indices[3 * t] * 2, b = indices[3 * t + 1] * 2, c = indices[3 * t + 2] * 2;
            // Half the cross product of two edges, whose sign gives the winding. With a (0,0), b
            // (4,0) and c (0,2) it is 0.5 * (4 * 2 - 0 * 0) = 4; swapping b and c gives -4.
            areas[t] = 0.5f * ((v[b] - v[a]) * (v[c + 1] - v[a + 1]) - (v[c] - v[a]) * (v[b + 1] - v[a + 1]));
        }
        return areas;
    }
}
