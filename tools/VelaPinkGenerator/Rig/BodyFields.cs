/*
 * Computes where a resting body point goes when the body turns, leans or breathes. Y grows
 * downwards, and the weights fade to zero at the hips, so the legs below stay put.
 */
namespace VelaPinkGenerator.Rig;

/// <summary>How the body bends: breathing lifts the chest, body angles lean and turn the upper body.</summary>
internal static class BodyFields
{
    public const double Hips = 1500;

    public static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static (double X, double Y) Body(IReadOnlyDictionary<string, double> v, double x, double y)
    {
        double bx = v.Of(Ids.BodyAngleX) / 10, by = v.Of(Ids.BodyAngleY) / 10, breath = v.Of(Ids.Breath);
        // Zero at y 1500 and full from 880 upwards; the chest weight runs from 1280 to 920.
        double up = Smooth((Hips - y) / 620);
        double chest = Smooth((1280 - y) / 360);
        double u = x - 600;
        // At a full positive turn the right side narrows by up to 7% and the left widens as much.
        double squeeze = 1 - 0.07 * bx * Math.Tanh(u / 120) * up;
        double nx = 600 + u * squeeze + bx * 26 * up + u * 0.012 * breath * chest;
        double ny = y - by * 16 * up - breath * 7 * chest + by * 0.03 * Math.Abs(u) * up;
        return (nx, ny);
    }

    public static readonly Field Field = Body;
}
