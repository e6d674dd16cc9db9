/*
 * Tests mouth movement driven by audio loudness, with a synthetic sine as the playing clip. Each
 * test loads its own model, attaches a source to its lip sync, advances the model in frames and
 * reads the mouth parameter. They cover the level reached, the fall back to zero after the clip
 * stops, and samples that are not numbers.
 */
using Puppix.Behaviours;
using Puppix.Tests.Support;

namespace Puppix.Tests.Behaviours;

public class LipSyncTests
{
    /// <summary>A playing sine of a given amplitude, or silence when stopped.</summary>
    internal sealed class SineAudio(float amplitude) : IPlayingAudio
    {
        public bool IsPlaying { get; set; } = true;

        public float Amplitude { get; set; } = amplitude;

        public int ReadPlayedSamples(Span<float> destination)
        {
            // The wave repeats every 64 samples and restarts on each call, so the loudness over
            // whole periods is constant: amplitude divided by the square root of 2.
            for (var i = 0; i < destination.Length; i++)
                destination[i] = Amplitude * MathF.Sin(2 * MathF.PI * i / 64f);
            return destination.Length;
        }
    }

    private static float Mouth(PuppixModel m) => m.Parameters.GetValue("ParamMouthOpenY");

    private static void Run(PuppixModel model, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
            model.Update(1f / 60f);
    }

    /// <summary>
    /// Worked level: 0.1 / 1.41421 * 7 = 0.49497. The last case would give about 2.47 and is capped
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 7f, 0.49497f)]
    [InlineData(0.05f, 10f, 0.35355f)]
    [InlineData(0.5f, 7f, 1f)]
    public void The_mouth_opens_by_the_smoothed_RMS_times_the_gain(float amplitude, float gain, float expected)
    {
        var model = FixtureLoader.LoadModel();
        var lipSync = model.LipSync!;
        lipSync.Gain = gain;
        lipSync.Source = new SineAudio(amplitude);
        model.Update(1f / 60f);
        // After one frame the mouth has started to open but is below half its goal, which shows
        // the smoothing at work.
        Assert.InRange(Mouth(model), 0.01f, expected * 0.5f);
        Run(model, 1f);
        Assert.Equal(expected, Mouth(model), 3);
        Assert.Equal(expected, lipSync.Value, 3);
    }

    [Fact]
    public void The_mouth_closes_when_the_clip_stops_and_then_leaves_the_parameter_alone()
    {
        var model = FixtureLoader.LoadModel();
        var audio = new SineAudio(0.1f);
        model.LipSync!.Source = audio;
        Run(model, 1f);
        audio.IsPlaying = false;
        model.Update(0.05f);
        // One step of 0.05 seconds after the stop, the mouth is only partly closed.
        Assert.InRange(Mouth(model), 0.1f, 0.3f);
        Run(model, 1f);
        Assert.Equal(0f, model.LipSync.Value);
        // With the value down to exactly 0, lip sync no longer writes the parameter, so a value
        // set by hand survives the next update.
        model.Parameters.SetValue("ParamMouthOpenY", 0.6f);
        model.Update(1f / 60f);
        Assert.Equal(0.6f, Mouth(model), 5);
    }

    [Fact]
    public void Broken_samples_leave_the_mouth_at_its_default_instead_of_poisoning_the_model()
    {
        var model = FixtureLoader.LoadModel();
        // A NaN amplitude makes each sample NaN, including the first, where the sine is zero.
        model.LipSync!.Source = new SineAudio(float.NaN);
        model.Update(1f / 60f);
        Assert.Equal(0f, Mouth(model));
        Assert.Equal(0f, model.LipSync.Value);
        Assert.All(model.GetDrawable("Mouth")!.Vertices.ToArray(), v => Assert.True(float.IsFinite(v)));
        model.Parameters.SetValue("ParamAngleX", float.NaN);
        model.Update(1f / 60f);
        Assert.Equal(0f, model.Parameters.GetValue("ParamAngleX"));
    }
}
