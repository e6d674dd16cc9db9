/*
 * Mixes rows of a flat keyform array, each stride floats long, using the corner indices and
 * weights from KeyGrid.Evaluate: Blend for a whole row, Scalar for one column of it.
 */
namespace Puppix.Rig;

/// <summary>Weighted sums of keyform data; the corners come from <see cref="KeyGrid.Evaluate"/>.</summary>
internal static class KeyformBlend
{
    public static void Blend(float[] keyforms, int stride, ReadOnlySpan<int> corners, ReadOnlySpan<float> weights, Span<float> destination)
    {
        var first = keyforms.AsSpan(corners[0] * stride, stride);
        var w0 = weights[0];
        // A lone corner is copied unscaled, since Evaluate leaves its weight at exactly 1.
        if (corners.Length == 1)
        {
            first.CopyTo(destination);
            return;
        }
        // The first corner assigns instead of adding, so destination needs no clearing beforehand.
        for (var i = 0; i < stride; i++)
            destination[i] = first[i] * w0;
        for (var c = 1; c < corners.Length; c++)
        {
            var source = keyforms.AsSpan(corners[c] * stride, stride);
            var w = weights[c];
            for (var i = 0; i < stride; i++)
                destination[i] += source[i] * w;
        }
    }

    public static float Scalar(float[] keyforms, int stride, int offset, ReadOnlySpan<int> corners, ReadOnlySpan<float> weights)
    {
        var sum = 0f;
        for (var c = 0; c < corners.Length; c++)
            sum += keyforms[(corners[c] * stride) + offset] * weights[c];
        return sum;
    }
}
