namespace VelaPinkGenerator.Rig;

/// <summary>
/// Head turn: points lie on surfaces at a depth in front of (or behind) the head centre and are
/// turned in 3D by the angle parameters, then projected, so layers at different depths slide
/// against each other (the three-quarter view).
/// </summary>
internal static class HeadFields
{
    public const double Cx = 600, Cy = 560;
    private const double YawDegrees = 25, PitchDegrees = 14;

    public static double FaceDepth(double u, double v)
    {
        double s = 1 - (u / 205) * (u / 205) - (v / 270) * (v / 270);
        return 150 * Math.Sqrt(Math.Max(0, s));
    }

    public static double FrontHairDepth(double u, double v) => FaceDepth(u, v) * 0.9 + 55;

    public static double BackHairDepth(double u, double v) =>
        -(70 + 0.6 * FaceDepth(u, v)) * (1 - BodyFields.Smooth((Math.Abs(u) - 160) / 70));

    /// <summary>Twin tails and their ribbons hang at the sides of the head, just behind the face outline.</summary>
    public static double SideHairDepth(double u, double v) => -20;

    public static Field Turn(Func<double, double, double> depth) => (values, x, y) =>
    {
        double ax = values.Of(Ids.AngleX) / 30 * YawDegrees * Math.PI / 180;
        double ay = values.Of(Ids.AngleY) / 30 * PitchDegrees * Math.PI / 180;
        double u = x - Cx, v = y - Cy, z = depth(u, v);
        double u1 = u * Math.Cos(ax) + z * Math.Sin(ax);
        double z1 = -u * Math.Sin(ax) + z * Math.Cos(ax);
        double v1 = v * Math.Cos(ay) - z1 * Math.Sin(ay) + z * Math.Sin(ay) * 0.35;
        return (Cx + u1, Cy + v1);
    };
}
