namespace VelaPinkGenerator.Rig;

/// <summary>Bending of hanging things (hair, ribbons, skirt) by a sway parameter in -1..1.</summary>
internal static class SwayFields
{
    /// <summary>
    /// Points move sideways by up to <paramref name="amplitude"/> at the tip, growing from the root;
    /// the tip also lifts a little so the length looks kept.
    /// </summary>
    public static Field Hang(string parameter, double rootY, double tipY, double amplitude, double lift = 0.15) => (v, x, y) =>
    {
        double s = v.Of(parameter);
        double t = Math.Clamp((y - rootY) / (tipY - rootY), 0, 1.2);
        double bend = Math.Pow(t, 1.6);
        return (x + s * amplitude * bend, y - Math.Abs(s) * amplitude * lift * bend * t);
    };

    /// <summary>Like <see cref="Hang"/> for a strand pointing up from its root (the ahoge).</summary>
    public static Field Stand(string parameter, double rootY, double tipY, double amplitude) => (v, x, y) =>
    {
        double s = v.Of(parameter);
        double t = Math.Clamp((rootY - y) / (rootY - tipY), 0, 1.2);
        return (x + s * amplitude * t * t, y);
    };

    /// <summary>The second field applied to the result of the first.</summary>
    public static Field Then(this Field first, Field second) => (v, x, y) =>
    {
        var (fx, fy) = first(v, x, y);
        return second(v, fx, fy);
    };

    /// <summary>Flutter around a knot: the farther from it, the more a point swings.</summary>
    public static Field Flutter(string parameter, double cx, double cy, double degrees) => (v, x, y) =>
    {
        double a = v.Of(parameter) * degrees * Math.PI / 180;
        double dx = x - cx, dy = y - cy;
        return (cx + dx * Math.Cos(a) - dy * Math.Sin(a), cy + dx * Math.Sin(a) + dy * Math.Cos(a));
    };
}
