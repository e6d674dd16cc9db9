namespace Puppix.Motions;

/// <summary>Fade weights of motions and expressions.</summary>
public static class Fade
{
    /// <summary>0.5 - 0.5 cos(pi x) for x clamped to 0..1.</summary>
    public static float Ease(float x) => 0.5f - (0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f)));

    /// <summary>
    /// Weight <paramref name="elapsed"/> seconds after the start with <paramref name="remaining"/>
    /// seconds left (infinity when open-ended); a fade time of 0 or less means weight 1 on that side.
    /// </summary>
    public static float Weight(float elapsed, float remaining, float fadeIn, float fadeOut)
    {
        var w = fadeIn > 0 ? Ease(elapsed / fadeIn) : 1f;
        if (fadeOut > 0 && float.IsFinite(remaining))
            w *= Ease(remaining / fadeOut);
        return w;
    }
}
