/*
 * Pins the easing curve and the weight built from it, which the expression tests also use to
 * compute their expected values.
 */
using Puppix.Motions;

namespace Puppix.Tests.Motions;

public class FadeTests
{
    /// <summary>
    /// The curve is 0.5 - 0.5 * cos(pi * x), so 0.25 gives 0.5 - 0.3536 = 0.1464. Input outside
    /// 0..1 is held at the ends.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.14644661f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.85355339f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Ease_is_the_raised_cosine_clamped(float x, float expected) => Assert.Equal(expected, Fade.Ease(x), 5);

    /// <summary>
    /// Each side is eased over its own duration. A duration of zero or less counts as fully faded
    /// in, even with no time elapsed or remaining.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10f, 1f, 1f, 0.14644661f)]          // fading in
    [InlineData(5f, 0.5f, 1f, 1f, 0.5f)]                  // fading out
    [InlineData(0.5f, 0.5f, 1f, 1f, 0.25f)]               // both at once multiply
    [InlineData(0f, 0f, 0f, -1f, 1f)]                     // no fade on either side
    [InlineData(0.5f, float.PositiveInfinity, 1f, 1f, 0.5f)] // a running loop has no fade-out
    public void Weight_multiplies_fade_in_and_fade_out(float elapsed, float remaining, float fadeIn, float fadeOut, float expected) =>
        Assert.Equal(expected, Fade.Weight(elapsed, remaining, fadeIn, fadeOut), 5);
}
