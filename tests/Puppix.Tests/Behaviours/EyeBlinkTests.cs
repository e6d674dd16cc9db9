/*
 * Tests automatic eye blinking on the fixture model: the timing of one blink with a fixed random
 * source, then the spacing of blinks over a simulated minute with a seeded one.
 */
using Puppix.Behaviours;
using Puppix.Tests.Support;

namespace Puppix.Tests.Behaviours;

public class EyeBlinkTests
{
    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    /// <summary>
    /// Wait before the first blink when the random draw is 0.5: -ln(0.5) * 4, about 2.77 seconds.
    /// </summary>
    private static readonly float Interval = -MathF.Log(0.5f) * 4f;

    /// <summary>
    /// Times count from the end of the wait: closing takes 0.1 seconds, closed lasts until 0.15 and
    /// opening ends at 0.3, so 0.05 and 0.225 are both half open.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, EyeBlinkState.Open, 1f)]
    [InlineData(0.05f, EyeBlinkState.Closing, 0.5f)]
    [InlineData(0.12f, EyeBlinkState.Closed, 0f)]
    [InlineData(0.15f + 0.075f, EyeBlinkState.Opening, 0.5f)]
    [InlineData(0.31f, EyeBlinkState.Open, 1f)]
    public void A_blink_closes_stays_closed_and_opens(float afterInterval, EyeBlinkState state, float openness)
    {
        var model = FixtureLoader.LoadModel();
        var blink = new EyeBlink(model, ["ParamEyeLOpen", "ParamEyeROpen", "Missing"], new FixedRandom(0.5));
        model.EyeBlink = blink;
        // A single large update has to carry the blink through several phases and keep the
        // leftover time.
        model.Update(Interval + afterInterval);
        Assert.Equal(2, blink.ParameterCount);
        Assert.Equal(state, blink.State);
        Assert.Equal(openness, blink.Openness, 3);
        Assert.Equal(openness, model.Parameters.GetValue("ParamEyeLOpen"), 3);
        Assert.Equal(openness, model.Parameters.GetValue("ParamEyeROpen"), 3);
    }

    [Fact]
    public void Blinks_come_at_varying_natural_intervals()
    {
        var model = FixtureLoader.LoadModel(seed: 7);
        var starts = new List<float>();
        var previous = EyeBlinkState.Open;
        for (var frame = 1; frame <= 60 * 60; frame++)
        {
            model.Update(1f / 60f);
            var state = model.EyeBlink!.State;
            // Only the step from open to closing marks a start, so each blink is counted once.
            if (state == EyeBlinkState.Closing && previous == EyeBlinkState.Open)
                starts.Add(frame / 60f);
            previous = state;
        }
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.InRange(starts.Count, 6, 60);
        // Gaps run from start to start and so include the blink itself, hence the extra half
        // second.
        Assert.All(gaps, g => Assert.InRange(g, EyeBlink.MinIntervalSeconds, EyeBlink.MaxIntervalSeconds + 0.5f));
        Assert.True(gaps.Max() - gaps.Min() > 1f, "intervals vary");
    }
}
