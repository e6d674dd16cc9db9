namespace VelaPinkGenerator.Rig;

/// <summary>
/// The rest mapping of a deformer's local space into model space: model = origin + scale x local.
/// Rotations at rest are a translation; warps at rest are their rectangle.
/// </summary>
internal readonly record struct Frame(double Ox, double Oy, double Sx, double Sy)
{
    public static readonly Frame Model = new(0, 0, 1, 1);

    public (double X, double Y) ToLocal(double x, double y) => ((x - Ox) / Sx, (y - Oy) / Sy);
}
