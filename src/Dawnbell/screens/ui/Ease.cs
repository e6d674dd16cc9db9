namespace Dawnbell.Screens.UI;

/// <summary>Easing curves over 0..1 for interface motion.</summary>
public static class Ease
{
    public static float OutCubic(float t)
    {
        var u = 1 - Math.Clamp(t, 0f, 1f);
        return 1 - (u * u * u);
    }

    /// <summary>Overshoots a little and settles: a friendly pop for things that appear.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.4f;
        const float c3 = c1 + 1;
        var u = Math.Clamp(t, 0f, 1f) - 1;
        return 1 + (c3 * u * u * u) + (c1 * u * u);
    }

    public static float InCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t;
    }
}
