/*
 * Tests how head and eye parameters follow a look target. Setup binds five parameters of the
 * fixture model, each with a factor and an axis; the tests then set or release the target, run the
 * model for a while and compare all five values. The binding list itself is checked for
 * replacement, refusal and removal.
 */
using Puppix.Behaviours;
using Puppix.Tests.Support;

namespace Puppix.Tests.Behaviours;

public class LookAtTests
{
    private static (PuppixModel Model, LookAt Look) Setup()
    {
        var model = FixtureLoader.LoadModel();
        var look = model.LookAt!;
        Assert.True(look.Set("ParamAngleX", 20f, LookAxis.X));
        Assert.True(look.Set("ParamAngleY", 20f, LookAxis.Y));
        Assert.True(look.Set("ParamEyeBallX", 1f, LookAxis.X));
        Assert.True(look.Set("ParamEyeBallY", 1f, LookAxis.Y));
        Assert.True(look.Set("ParamAngleZ", 30f, LookAxis.Z));
        return (model, look);
    }

    private static void Run(PuppixModel model, float seconds)
    {
        // The small margin stops rounding errors in the summed time from adding an extra frame.
        for (var t = 0f; t < seconds - 1e-4f; t += 1f / 60f)
            model.Update(1f / 60f);
    }

    /// <summary>
    /// The expected arrays in the tests rely on this order.
    /// </summary>
    private static float[] Values(PuppixModel m) =>
        [.. new[] { "ParamAngleX", "ParamAngleY", "ParamEyeBallX", "ParamEyeBallY", "ParamAngleZ" }.Select(m.Parameters.GetValue)];

    [Fact]
    public void The_face_follows_the_target_smoothly_with_each_factor_and_axis()
    {
        var (model, look) = Setup();
        look.SetTarget(1f, -0.5f);
        Run(model, look.SmoothingSeconds);
        // After one smoothing time the face has covered 1 - 1/e of the way, about 0.632, so a
        // factor of 20 gives roughly 12.6.
        var partial = 1f - MathF.Exp(-1f);
        Assert.Equal(20f * partial, model.Parameters.GetValue("ParamAngleX"), 1);
        Run(model, 3f);
        // Factor times target: 20 * 1, 20 * -0.5, 1 * 1, 1 * -0.5, and for the Z axis 30 * -0.5 =
        // -15.
        Assert.Equal([20f, -10f, 1f, -0.5f, -15f], Values(model), new ToleranceComparer(0.01f));
    }

    [Fact]
    public void Released_the_face_returns_to_rest_and_targets_are_clamped()
    {
        var (model, look) = Setup();
        // Both coordinates are limited to 1, so the values settle at the plain factors instead of
        // five times as much.
        look.SetTarget(5f, 5f);
        Run(model, 3f);
        Assert.Equal([20f, 20f, 1f, 1f, 30f], Values(model), new ToleranceComparer(0.01f));
        look.Release();
        // The flag drops at once, while the parameters ease back during the run that follows.
        Assert.False(look.IsActive);
        Run(model, 3f);
        Assert.Equal([0f, 0f, 0f, 0f, 0f], Values(model), new ToleranceComparer(0.01f));
    }

    [Fact]
    public void Setting_a_parameter_again_changes_its_factor_and_axis_and_missing_ones_are_refused()
    {
        var (_, look) = Setup();
        Assert.True(look.Set("ParamAngleX", 5f, LookAxis.Y));
        Assert.False(look.Set("ParamMissing", 1f, LookAxis.X));
        // Setting ParamAngleX again replaced its entry in place, still at index 0, and the refused
        // name added none.
        Assert.Equal(5, look.Parameters.Count);
        Assert.Equal((5f, LookAxis.Y), (look.Parameters[0].Factor, look.Parameters[0].Axis));
        Assert.True(look.Remove("ParamAngleZ"));
        Assert.Equal(4, look.Parameters.Count);
    }
}
