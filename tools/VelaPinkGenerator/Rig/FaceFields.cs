/*
 * Supplies the functions that move the eye, brow and mouth points for given parameter values, and
 * the opacities that go with them. FaceRig passes them to its meshes, each with the keys at which
 * they are evaluated. The eye shapes share CloseY and the smile squeeze, so white, lashes and lid
 * shade stay together as the eye closes. Y grows downwards, so a negative change lifts a point.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>Shape changes of the eyes, brows and mouth, in model space around each feature.</summary>
internal static class FaceFields
{
    private const double EyeY = FaceArt.EyeY;
    /// <summary>Where the lids meet when the eye closes.</summary>
    public const double CloseY = EyeY + 34;
    private const double SmileSqueeze = 0.36;
    private const double EyeTop = EyeY - 60;

    /// <summary>
    /// A parabola that is 1 at the centre and 0 at half the width; the clamp stops it at -0.69
    /// further out.
    /// </summary>
    private static double Arc(double x, double cx, double half)
    {
        double n = Math.Clamp((x - cx) / half, -1.3, 1.3);
        return 1 - n * n;
    }

    public static Field EyeWhite(double ex, string open, string smile) => (v, x, y) =>
    {
        // The floor of 0.05 keeps the white from collapsing to a line; EyeOpacity hides it at 0.
        double o = Math.Max(v.Of(open), 0.05), s = v.Of(smile);
        double y1 = CloseY + (y - CloseY) * o;
        double top = CloseY + (EyeTop - CloseY) * o;
        // A smile holds the upper edge and pulls the lower one up by 36% of the height, with an
        // extra arch in the middle.
        y1 = top + (y1 - top) * (1 - SmileSqueeze * s) - s * 8 * Arc(x, ex, 56) * Math.Clamp((y - EyeTop) / 120, 0, 1) * o;
        return (x, y1);
    };

    public static double EyeOpacity(IReadOnlyDictionary<string, double> v, string open) => v.Of(open) > 0 ? 1 : 0;

    public static Field UpperLash(double ex, string open, string smile) => (v, x, y) =>
    {
        double o = v.Of(open), s = v.Of(smile);
        // The lash's resting curve, from EyeY - 62 in the middle to EyeY - 16 at the corners.
        // Subtracting it below flattens the lash onto CloseY when shut: the middle drops 96, the
        // corners 50.
        double rest = EyeY - 62 + 46 * (1 - Arc(x, ex, 62));
        double dy = (1 - o) * (CloseY - rest) + 5 * s * o;
        // Only a fully shut eye gets a new curve: without a smile the middle sags by 6, with one
        // it arches up by 22, while the corners rise by 6 either way.
        if (o <= 0)
            dy += (1 - s) * (12 * Arc(x, ex, 60) - 6) + s * (-6 - 16 * Arc(x, ex, 60));
        return (x, y + dy);
    };

    public static Field LowerLash(double ex, string open, string smile) => (v, x, y) =>
    {
        double o = v.Of(open), s = v.Of(smile);
        double bottom = EyeY + 54;
        double dy = (1 - o) * (CloseY - bottom);
        // Matches the distance EyeWhite's lower edge is squeezed, about 41 at a full smile, so the
        // lash stays on it.
        double squeezed = (bottom - EyeTop) * SmileSqueeze * s * o;
        dy -= squeezed + s * o * 10 * Arc(x, ex, 50);
        return (x, y + dy);
    };

    public static double LowerLashOpacity(IReadOnlyDictionary<string, double> v, string open) => v.Of(open) >= 0.35 ? 1 : 0;

    public static Field Look(double reachX, double reachY) => (v, x, y) =>
        (x + v.Of(Ids.EyeBallX) * reachX, y - v.Of(Ids.EyeBallY) * reachY);

    /// <summary>Brows: up/down, and the form tilts the inner end (+1 worried, -1 angry).</summary>
    public static Field Brow(double ex, int side, string browY, string form) => (v, x, y) =>
    {
        // The side is -1 or 1, so this grows towards the nose for both brows. With form 1 the
        // inner end rises by 14 and the outer drops by 5.
        double inward = Math.Clamp(-side * (x - ex) / 48, -1, 1);
        double inner = (1 + inward) / 2;
        double f = v.Of(form);
        double dy = -v.Of(browY) * 14 - f * 14 * inner + f * 5 * (1 - inner);
        return (x, y + dy);
    };

    private const double MouthX = FaceArt.CenterX, MouthTop = FaceArt.MouthY - 6;

    public static readonly Field MouthInside = (v, x, y) =>
    {
        double o = v.Of(Ids.MouthOpenY), f = v.Of(Ids.MouthForm);
        // A shut mouth keeps 8% of its height below the fixed upper edge, and MouthInsideOpacity
        // hides it.
        double squash = 0.08 + 0.92 * o;
        double n = Math.Clamp((x - MouthX) / 28, -1.3, 1.3);
        double y1 = MouthTop + (y - MouthTop) * squash * (1 - 0.15 * f) - f * 7 * n * n + f * 2;
        double x1 = MouthX + (x - MouthX) * (1 + 0.14 * f + 0.08 * o);
        return (x1, y1);
    };

    public static double MouthInsideOpacity(IReadOnlyDictionary<string, double> v) => v.Of(Ids.MouthOpenY) > 0 ? 1 : 0;

    public static readonly Field MouthLine = (v, x, y) =>
    {
        double o = v.Of(Ids.MouthOpenY), f = v.Of(Ids.MouthForm);
        double n = Math.Clamp((x - MouthX) / 28, -1.3, 1.3);
        // At form 1 the corners rise by 6 and the middle drops by 4; at -1 the curve turns over.
        double y1 = y - o * 3 - f * 10 * n * n + f * 4;
        double x1 = MouthX + (x - MouthX) * (1 + 0.12 * f + 0.08 * o);
        return (x1, y1);
    };
}
