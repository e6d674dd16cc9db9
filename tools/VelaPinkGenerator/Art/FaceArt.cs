/*
 * Supplies the face and its features as parts placed by a few shared constants: the centre line,
 * the eye height and spacing, and the mouth height. Parts() builds the paired features in a loop
 * over the side, -1 for lower x and 1 for higher x, and the central ones once. The delegates keep
 * their computed centres and run later, when Atlas.Build renders the parts. Eye shapes are written
 * for the left eye and flipped by a sign for the right, so one set of numbers serves both.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Face, eyes, brows, nose, mouth and blush.</summary>
internal static class FaceArt
{
    /// <summary>
    /// Eye centres follow from these values: 600 - 85 = 515 on the left and 685 on the right. Some
    /// y values, such as those of brow, blush and nose, are written out and do not move with EyeY
    /// or MouthY.
    /// </summary>
    public const float CenterX = 600;
    public const float EyeY = 592;
    public const float EyeOffset = 85;
    public const float MouthY = 716;

    /// <summary>
    /// Symmetric about CenterX, so points have to be changed in pairs, for example 420 and 780 at y
    /// 520.
    /// </summary>
    public static readonly (float X, float Y)[] FaceOutline =
    [
        (600, 360), (700, 372), (768, 420), (780, 520), (772, 618), (742, 688), (676, 746), (600, 774),
        (524, 746), (458, 688), (428, 618), (420, 520), (432, 420), (500, 372),
    ];

    // Left eye relative to its centre; negative x is the outer corner.
    private static readonly (float X, float Y)[] EyeWhiteShape =
    [
        (-56, -2), (-48, -34), (-22, -54), (12, -58), (42, -44), (54, -14), (50, 24), (30, 50), (0, 60), (-30, 52), (-50, 28),
    ];

    public static IEnumerable<ArtPart> Parts()
    {
        yield return new ArtPart("FaceSkin", new SKRectI(405, 345, 795, 790), DrawFace, 22);
        yield return new ArtPart("FaceHairShadow", new SKRectI(420, 400, 780, 600), DrawHairShadow, 24);
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            // ex is declared inside the loop, so each delegate captures the value of its own side
            // even though it runs after the loop has moved on.
            float ex = CenterX + side * EyeOffset;
            yield return new ArtPart("EyeWhite" + s, Box(ex, EyeY, 66, 70), c => DrawEyeWhite(c, ex, side), 12);
            // The iris centre lies 4 units further out than the eye centre, at 511 and 689.
            // Highlight uses the same offset, and the two must stay equal for the reflections to
            // sit on the iris.
            yield return new ArtPart("Iris" + s, Box(ex + side * 4, EyeY + 6, 48, 60), c => DrawIris(c, ex + side * 4, EyeY + 6), 12);
            yield return new ArtPart("EyeLidShade" + s, Box(ex, EyeY - 50, 72, 40), c => DrawLidShade(c, ex), 12);
            yield return new ArtPart("Highlight" + s, Box(ex + side * 4, EyeY + 6, 40, 50), c => DrawHighlight(c, ex + side * 4, EyeY + 6, side), 12);
            yield return new ArtPart("LashUpper" + s, Box(ex - side * 6, EyeY - 42, 84, 40), c => DrawUpperLash(c, ex, side), 10);
            yield return new ArtPart("LashLower" + s, Box(ex, EyeY + 54, 48, 14), c => DrawLowerLash(c, ex, side), 10);
            yield return new ArtPart("Brow" + s, Box(ex, 500, 58, 22), c => DrawBrow(c, ex, side), 10);
            yield return new ArtPart("Blush" + s, Box(CenterX + side * 106, 668, 56, 30), c => DrawBlush(c, CenterX + side * 106, 668), 12);
        }
        yield return new ArtPart("Nose", Box(CenterX, 668, 16, 16), DrawNose, 8);
        yield return new ArtPart("MouthInner", Box(CenterX, MouthY + 8, 38, 28), DrawMouthInner, 8);
        yield return new ArtPart("Teeth", Box(CenterX, MouthY - 2, 30, 10), DrawTeeth, 8);
        yield return new ArtPart("Tongue", Box(CenterX, MouthY + 22, 24, 14), DrawTongue, 8);
        yield return new ArtPart("MouthLine", Box(CenterX, MouthY, 36, 14), DrawMouthLine, 8);
    }

    /// <summary>
    /// Takes a centre and half sizes. Rounding is outwards, so a fractional box never shrinks:
    /// centre 10.5 with half width 3 gives 7 to 14.
    /// </summary>
    public static SKRectI Box(float cx, float cy, float hw, float hh) =>
        new((int)MathF.Floor(cx - hw), (int)MathF.Floor(cy - hh), (int)MathF.Ceiling(cx + hw), (int)MathF.Ceiling(cy + hh));

    private static void DrawFace(SKCanvas c)
    {
        using var face = Sketch.Closed(FaceOutline);
        Sketch.Fill(c, face, Palette.Skin, Palette.SkinLow, Palette.SkinLine, 4.5f);
        // The ellipse is centred below the chin, which ends at y 774, so only its upper part
        // darkens the jaw.
        using var jaw = Sketch.Ellipse(CenterX, 800, 190, 70);
        Sketch.Inside(c, face, jaw, Palette.SkinShade.WithAlpha(90), 18);
        Sketch.Stroke(c, face, Palette.SkinLine, 4.5f);
    }

    private static void DrawHairShadow(SKCanvas c)
    {
        // The first two points are the top corners, left then right. The loop continues from right
        // to left, so the outline closes without crossing itself.
        var points = new List<(float, float)> { (430, 410), (770, 410) };
        for (int i = 0; i <= 12; i++)
        {
            float x = 770 - i * 340f / 12;
            // Even points hang to y 510 and odd ones stop at 478, which makes the jagged lower
            // edge of a fringe. The first and last drop a further 30, to 540, at the temples.
            points.Add((x, 470 + (i % 2 == 0 ? 40 : 8) + (i == 0 || i == 12 ? 30 : 0)));
        }
        using var shade = Sketch.Closed([.. points]);
        Sketch.Solid(c, shade, Palette.SkinShade, 5);
    }

    private static void DrawEyeWhite(SKCanvas c, float ex, int side)
    {
        // The sign flips x only. The outer corner at -56 lands on 459 for the left eye and on 741
        // for the right.
        float o = side < 0 ? 1 : -1;
        using var white = Sketch.Closed([.. EyeWhiteShape.Select(p => (ex + o * p.X, EyeY + p.Y))]);
        Sketch.Fill(c, white, Palette.EyeWhite, Palette.EyeWhite, Palette.Lash, 0);
    }

    /// <summary>The shadow the upper lid casts on the eye; drawn in multiply, clipped by the eye white.</summary>
    private static void DrawLidShade(SKCanvas c, float ex)
    {
        using var lid = Sketch.Ellipse(ex, EyeY - 60, 66, 30);
        Sketch.Solid(c, lid, Palette.EyeWhiteShade, 7);
    }

    private static void DrawIris(SKCanvas c, float ix, float iy)
    {
        using var iris = Sketch.Ellipse(ix, iy, 38, 50);
        Sketch.Fill(c, iris, Palette.IrisTop, Palette.IrisBottom, Palette.Pupil, 3.5f);
        using var glow = Sketch.Ellipse(ix, iy + 26, 28, 18);
        Sketch.Inside(c, iris, glow, Palette.IrisBottom.WithAlpha(200), 6);
        using var pupil = Sketch.Ellipse(ix, iy + 2, 17, 25);
        Sketch.Solid(c, pupil, Palette.Pupil.WithAlpha(230), 1.5f);
        // Drawn after the pupil, so it darkens the upper part of both iris and pupil.
        using var top = Sketch.Ellipse(ix, iy - 40, 44, 22);
        Sketch.Inside(c, iris, top, Palette.Pupil.WithAlpha(150), 6);
        using var ring = Sketch.Ellipse(ix, iy, 30, 41);
        Sketch.Stroke(c, ring, Palette.IrisBottom.WithAlpha(90), 2);
    }

    private static void DrawHighlight(SKCanvas c, float ix, float iy, int side)
    {
        // Flips the reflections with the eye, so the large one is at the upper outer side on both:
        // x 498 on the left and 702 on the right.
        float dx = side < 0 ? 1 : -1;
        using var big = Sketch.Ellipse(ix - 13 * dx, iy - 20, 12, 15);
        Sketch.Solid(c, big, SKColors.White);
        using var small = Sketch.Ellipse(ix + 14 * dx, iy + 22, 6, 6);
        Sketch.Solid(c, small, SKColors.White.WithAlpha(235));
        using var tiny = Sketch.Ellipse(ix + 18 * dx, iy - 6, 3, 3);
        Sketch.Solid(c, tiny, SKColors.White.WithAlpha(200));
    }

    private static void DrawUpperLash(SKCanvas c, float ex, int side)
    {
        float o = side < 0 ? 1 : -1; // +1: the outer corner is at negative x
        (float, float) P(float x, float y) => (ex + o * x, EyeY + y);
        // The first stroke is the lash line itself. The next two are flicks at the outer corner,
        // and the thin last one is the crease above the lid.
        Sketch.Taper(c, Palette.Lash, 17, P(-66, -12), P(-52, -40), P(-24, -60), P(12, -63), P(44, -48), P(58, -20));
        Sketch.Taper(c, Palette.Lash, 8, P(-50, -40), P(-66, -48), P(-80, -46));
        Sketch.Taper(c, Palette.Lash, 6, P(-60, -28), P(-74, -26), P(-84, -20));
        Sketch.Taper(c, Palette.SkinLine.WithAlpha(150), 3.5f, P(-40, -66), P(-10, -77), P(26, -74));
    }

    private static void DrawLowerLash(SKCanvas c, float ex, int side)
    {
        float o = side < 0 ? 1 : -1;
        Sketch.Taper(c, Palette.Lash.WithAlpha(190), 4, (ex + o * -38, EyeY + 48), (ex + o * -8, EyeY + 60), (ex + o * 26, EyeY + 56));
    }

    private static void DrawBrow(SKCanvas c, float ex, int side)
    {
        float o = side < 0 ? 1 : -1;
        Sketch.Taper(c, Palette.Brow, 12, (ex + o * -48, 508), (ex + o * -12, 494), (ex + o * 40, 500));
    }

    private static void DrawBlush(SKCanvas c, float bx, float by)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The colour reaches zero at radius 44, inside the circle of radius 46, so the blush has
        // no hard rim.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(bx, by), 44,
            [Palette.Blush.WithAlpha(150), Palette.Blush.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.Save();
        // Scaling about the blush centre flattens the circle to an ellipse without shifting it.
        // Restore comes before the hatch lines, which would otherwise be squashed as well.
        c.Scale(1, 0.45f, bx, by);
        c.DrawCircle(bx, by, 46, paint);
        c.Restore();
        for (int i = -1; i <= 1; i++)
        {
            using var line = Sketch.Open((bx + i * 14 + 5, by - 8), (bx + i * 14 - 5, by + 8));
            Sketch.Stroke(c, line, Palette.Blush.WithAlpha(190), 2.5f);
        }
    }

    private static void DrawNose(SKCanvas c)
    {
        using var nose = Sketch.Open((CenterX - 2, 662), (CenterX + 3, 672));
        Sketch.Stroke(c, nose, Palette.SkinLine.WithAlpha(170), 3);
    }

    /// <summary>
    /// Creates a new path on each call, and the caller has to dispose it.
    /// </summary>
    private static SKPath MouthShape() =>
        Sketch.Closed((CenterX - 28, MouthY - 4), (CenterX, MouthY - 7), (CenterX + 28, MouthY - 4), (CenterX + 20, MouthY + 18), (CenterX, MouthY + 30), (CenterX - 20, MouthY + 18));

    private static void DrawMouthInner(SKCanvas c)
    {
        using var mouth = MouthShape();
        Sketch.Fill(c, mouth, Palette.MouthInside, Palette.MouthInside, Palette.MouthLine, 3.5f);
    }

    private static void DrawTeeth(SKCanvas c)
    {
        // A trapezoid 48 wide at the top and 28 at the bottom, starting just below the mouth's
        // upper edge.
        using var teeth = Sketch.Closed((CenterX - 24, MouthY - 6), (CenterX + 24, MouthY - 6), (CenterX + 14, MouthY + 2), (CenterX - 14, MouthY + 2));
        Sketch.Solid(c, teeth, SKColors.White);
    }

    private static void DrawTongue(SKCanvas c)
    {
        using var tongue = Sketch.Ellipse(CenterX, MouthY + 26, 18, 11);
        Sketch.Solid(c, tongue, Palette.Tongue);
    }

    private static void DrawMouthLine(SKCanvas c)
    {
        // The ends sit 2 units inside the corners of MouthShape at the same height, MouthY - 4, so
        // the closed line and the open mouth share their corners. Move them together.
        using var line = Sketch.Open((CenterX - 26, MouthY - 4), (CenterX - 12, MouthY + 2), (CenterX, MouthY + 3), (CenterX + 12, MouthY + 2), (CenterX + 26, MouthY - 4));
        Sketch.Stroke(c, line, Palette.MouthLine, 4);
    }
}
