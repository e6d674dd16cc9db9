/*
 * Draws the character's hair, star clip and ribbons in code and hands them out as separate named
 * parts. Parts yields each one with its box and a draw callback, so nothing is painted until a
 * caller runs that callback on a canvas. Shapes are fixed points in one shared space with its
 * centre line at x = 600, and the right tail, side lock and ribbon are the left ones mirrored
 * about it. Strands feeds both the boxes in Parts and the paths from StrandPath, so an edit there
 * moves the two together.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Back hair, twin tails with ribbons, side locks, the fringe cap, its strands and the ahoge.</summary>
internal static class HairArt
{
    /// <summary>Fringe strands: root centre, tip, root width.</summary>
    public static readonly (float RootX, float RootY, float TipX, float TipY, float Width)[] Strands =
    [
        (380, 384, 364, 600, 66), (440, 344, 426, 540, 84), (504, 326, 494, 528, 86), (566, 322, 572, 514, 78),
        (632, 322, 646, 530, 86), (696, 328, 712, 524, 84), (760, 346, 776, 546, 80), (820, 384, 838, 604, 66),
    ];

    /// <summary>
    /// The points are symmetric about x = 600: (722, 230) pairs with (478, 230). They lie 14 to 16
    /// units inside the HairBack box in Parts, so move the box along with the outline.
    /// </summary>
    private static readonly (float X, float Y)[] BackShape =
    [
        (600, 212), (722, 230), (810, 300), (850, 420), (860, 560), (852, 720), (844, 880), (826, 1000), (764, 1044),
        (690, 1012), (600, 1034), (510, 1012), (436, 1044), (374, 1000), (356, 880), (348, 720), (340, 560), (350, 420),
        (390, 300), (478, 230),
    ];

    /// <summary>
    /// Only the left tail is stored; the right one is 1200 - x, which takes (256, 1346) to (944,
    /// 1346). The boxes in Parts mirror the same way, 236 to 452 becoming 748 to 964, so both need
    /// changing with these points.
    /// </summary>
    private static readonly (float X, float Y)[] TailShape =
    [
        (404, 392), (352, 428), (300, 520), (266, 660), (258, 820), (272, 980), (296, 1120), (290, 1250), (256, 1346),
        (304, 1306), (340, 1204), (356, 1080), (354, 920), (356, 760), (376, 620), (408, 520), (436, 444),
    ];

    private static readonly (float X, float Y)[] LockShape =
    [
        (438, 420), (418, 500), (410, 600), (414, 700), (404, 790), (388, 842), (424, 806), (442, 720), (454, 620),
        (464, 520), (474, 440),
    ];

    public static IEnumerable<ArtPart> Parts()
    {
        yield return new ArtPart("HairBack", new SKRectI(326, 196, 874, 1058), DrawBack, 30);
        yield return new ArtPart("HairBackInner", new SKRectI(400, 580, 800, 920), DrawBackInner, 24);
        yield return new ArtPart("TwinTailL", new SKRectI(236, 376, 452, 1362), c => DrawTail(c, TailShape), 26);
        yield return new ArtPart("TwinTailR", new SKRectI(748, 376, 964, 1362), c => DrawTail(c, Sketch.Mirror(600, TailShape)), 26);
        yield return new ArtPart("SideLockL", new SKRectI(378, 404, 490, 856), c => DrawLock(c, LockShape), 16);
        yield return new ArtPart("SideLockR", new SKRectI(710, 404, 822, 856), c => DrawLock(c, Sketch.Mirror(600, LockShape)), 16);
        yield return new ArtPart("HairFront", new SKRectI(338, 186, 862, 470), DrawCap, 26);
        for (int i = 0; i < Strands.Length; i++)
        {
            var s = Strands[i];
            // Half the width plus 14 on each side leaves room for the curve and outline, and 34
            // above the root covers the path, which starts 30 above it. The first strand gives x
            // from 364 - 33 - 14 = 317 to 380 + 33 + 14 = 427, and y from 350 to 610.
            var box = new SKRectI((int)(MathF.Min(s.RootX, s.TipX) - s.Width / 2 - 14), (int)s.RootY - 34,
                (int)(MathF.Max(s.RootX, s.TipX) + s.Width / 2 + 14), (int)s.TipY + 10);
            // A for loop has one i for the whole loop, so a lambda capturing it would see 8 once
            // the loop ends and index past Strands; the copy keeps this strand's own number.
            int index = i;
            yield return new ArtPart($"HairStrand{i + 1}", box, c => DrawStrand(c, index), 14);
        }
        yield return new ArtPart("HairClip", new SKRectI(632, 298, 740, 404), DrawClip, 10);
        yield return new ArtPart("HairAhoge", new SKRectI(580, 120, 716, 232), DrawAhoge, 12);
        // Outfit finds the pieces to recolour by exact, case-sensitive id. Renaming RibbonL or
        // RibbonR here alone would leave them pink in the starry outfit, with no error.
        yield return new ArtPart("RibbonL", new SKRectI(300, 344, 486, 504), c => DrawRibbon(c, 392, 412, 1), 14);
        yield return new ArtPart("RibbonR", new SKRectI(714, 344, 900, 504), c => DrawRibbon(c, 808, 412, -1), 14);
    }

    private static void DrawBack(SKCanvas c)
    {
        using var back = Sketch.Closed(BackShape);
        Sketch.Fill(c, back, Palette.HairShade, Palette.HairDeep, Palette.HairLine, 5);
        using var depth = Sketch.Ellipse(600, 640, 170, 260);
        Sketch.Inside(c, back, depth, Palette.HairLine.WithAlpha(70), 40);
        foreach (float x in new float[] { 392, 808 })
        {
            using var sheen = Sketch.Ellipse(x, 560, 16, 150);
            Sketch.Inside(c, back, sheen, Palette.Hair.WithAlpha(150), 12);
        }
        foreach (float x in new float[] { 420, 500, 560, 640, 700, 780 })
        {
            using var line = Sketch.Open((x, 560), (x + (x < 600 ? -10 : 10), 800), (x + (x < 600 ? -4 : 4), 990));
            Sketch.Stroke(c, line, Palette.HairLine.WithAlpha(70), 3);
        }
        // The depth and sheen are clipped to the path itself, so they tint the inner half of the
        // outline that Fill drew; stroking again last restores an even edge.
        Sketch.Stroke(c, back, Palette.HairLine, 5);
    }

    /// <summary>The darker underside of the hair behind the neck, for depth.</summary>
    private static void DrawBackInner(SKCanvas c)
    {
        using var inner = Sketch.Closed((440, 610), (600, 650), (760, 610), (780, 760), (700, 884), (600, 904), (500, 884), (420, 760));
        Sketch.Solid(c, inner, Palette.HairLine.WithAlpha(150), 12);
    }

    private static void DrawTail(SKCanvas c, (float X, float Y)[] shape)
    {
        using var tail = Sketch.Closed(shape);
        Sketch.Fill(c, tail, Palette.Hair, Palette.HairShade, Palette.HairLine, 5);
        var b = tail.Bounds;
        // The side is read from the outline's own bounds, and the shade, shine and lines are then
        // placed from the inner or outer edge, so a mirrored shape gets mirrored shading without a
        // separate argument.
        bool left = b.MidX < 600;
        using var shade = Sketch.Ellipse(left ? b.Right - 10 : b.Left + 10, b.MidY + 100, 50, 520);
        Sketch.Inside(c, tail, shade, Palette.HairShade.WithAlpha(170), 16);
        using var shine = Sketch.Ellipse(left ? b.Left + 62 : b.Right - 62, b.Top + 250, 20, 130);
        Sketch.Inside(c, tail, shine, Palette.HairLight.WithAlpha(200), 10);
        for (int k = 0; k < 3; k++)
        {
            float f = left ? 1 : -1;
            float x0 = left ? b.Left + 60 + k * 24 : b.Right - 60 - k * 24;
            using var line = Sketch.Open((x0 + f * 30, b.Top + 120), (x0 - f * 12, b.Top + 460 + k * 30), (x0 + f * 8, b.Top + 760 + k * 20));
            Sketch.Stroke(c, line, Palette.HairLine.WithAlpha(80), 2.5f);
        }
        Sketch.Stroke(c, tail, Palette.HairLine, 5);
    }

    private static void DrawLock(SKCanvas c, (float X, float Y)[] shape)
    {
        using var lockPath = Sketch.Closed(shape);
        Sketch.Fill(c, lockPath, Palette.Hair, Palette.HairShade, Palette.HairLine, 4);
    }

    private static SKPath CapShape() => Sketch.Closed(
        (600, 198), (700, 206), (790, 252), (842, 330), (852, 420), (800, 430), (700, 404), (600, 398), (500, 404),
        (400, 430), (348, 420), (358, 330), (410, 252), (500, 206));

    private static void DrawCap(SKCanvas c)
    {
        using var cap = CapShape();
        Sketch.Fill(c, cap, Palette.HairLight, Palette.Hair, Palette.HairLine, 5);
        using var under = Sketch.Ellipse(600, 440, 270, 50);
        Sketch.Inside(c, cap, under, Palette.HairShade.WithAlpha(150), 16);
        using var shine = Sketch.Closed((420, 300), (600, 262), (780, 300), (770, 322), (600, 290), (430, 322));
        Sketch.Inside(c, cap, shine, Palette.HairLight.WithAlpha(230), 3);
        foreach (float x in new float[] { 450, 520, 600, 680, 750 })
        {
            // The upper points are pulled towards the centre by factors 0.2 and 0.75, so the lines
            // fan out from the crown: the one for 450 starts at 570, passes 487.5 and ends at 450.
            using var line = Sketch.Open((600 + (x - 600) * 0.2f, 214), (600 + (x - 600) * 0.75f, 280), (x, 390));
            c.Save();
            c.ClipPath(cap, antialias: true);
            Sketch.Stroke(c, line, Palette.HairShade.WithAlpha(120), 3);
            c.Restore();
        }
        using var white = Sketch.Closed((470, 286), (540, 270), (548, 280), (478, 298));
        Sketch.Inside(c, cap, white, SKColors.White.WithAlpha(200), 2);
    }

    /// <summary>A leaf-shaped strand from a root of the given width to a pointed tip.</summary>
    public static SKPath StrandPath(int i)
    {
        var s = Strands[i];
        float w = s.Width / 2;
        // The lean also shifts the control points near the tip, so the strand bends the way it
        // points. The first strand has w = 33 and lean = -16: it runs from (347, 354) to the tip
        // (364, 600) and back up to (413, 354).
        float lean = s.TipX - s.RootX;
        var path = new SKPath();
        path.MoveTo(s.RootX - w, s.RootY - 30);
        path.CubicTo(s.RootX - w * 1.05f, s.RootY + 40, s.TipX - w * 0.55f + lean * 0.2f, s.TipY - 70, s.TipX, s.TipY);
        path.CubicTo(s.TipX + w * 0.35f + lean * 0.3f, s.TipY - 80, s.RootX + w * 1.05f, s.RootY + 30, s.RootX + w, s.RootY - 30);
        path.Close();
        return path;
    }

    private static void DrawStrand(SKCanvas c, int i)
    {
        using var strand = StrandPath(i);
        var s = Strands[i];
        Sketch.Fill(c, strand, Palette.Hair, Palette.Hair, Palette.HairLine, 4);
        using var shade = Sketch.Ellipse(s.TipX + (s.RootX < 600 ? 8 : -8), s.TipY - 40, s.Width * 0.28f, 70);
        Sketch.Inside(c, strand, shade, Palette.HairShade.WithAlpha(190), 10);
        using var shine = Sketch.Closed((s.RootX - 16, s.RootY + 22), (s.RootX + 12, s.RootY + 16), (s.RootX + 8, s.RootY + 28), (s.RootX - 12, s.RootY + 34));
        Sketch.Inside(c, strand, shine, Palette.HairLight, 2);
        Sketch.Stroke(c, strand, Palette.HairLine, 4);
        // DstIn keeps existing pixels in proportion to the gradient's alpha, so the root goes from
        // clear at RootY - 30 to full at RootY + 12 and melts into the cap. It has to follow the
        // outline stroke, or that edge would stay hard. It also fades whatever else already lies
        // in the rectangle, so a strand needs a layer or surface of its own.
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn };
        fade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, s.RootY - 30), new SKPoint(0, s.RootY + 12),
            [SKColors.White.WithAlpha(0), SKColors.White], SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(s.RootX - s.Width, s.RootY - 40, s.RootX + s.Width, s.RootY + 14), fade);
    }

    /// <summary>A little star clip pinned in the fringe.</summary>
    private static void DrawClip(SKCanvas c)
    {
        const float cx = 686, cy = 352;
        var points = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are the tips at radius 44 and odd ones the notches at 20, spaced 36
            // degrees apart. The start is straight up, tilted 0.2 radians clockwise, which puts
            // the first tip near (694.7, 308.9).
            float r = i % 2 == 0 ? 44 : 20;
            float a = -MathF.PI / 2 + i * MathF.PI / 5 + 0.2f;
            points[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        using var star = new SKPath();
        star.MoveTo(points[0].Item1, points[0].Item2);
        foreach (var (x, y) in points.Skip(1))
            star.LineTo(x, y);
        star.Close();
        // GetFillPath bakes the corner rounding into a real path, because Sketch.Fill makes its
        // own paint and would not see an effect set on this one.
        using var rounded = new SKPaint { PathEffect = SKPathEffect.CreateCorner(6) };
        using var soft = new SKPath();
        rounded.GetFillPath(star, soft);
        Sketch.Fill(c, soft, Palette.Star, Palette.StarShade, Palette.StarLine, 4);
        using var shine = Sketch.Ellipse(cx - 8, cy - 10, 7, 5);
        Sketch.Solid(c, shine, SKColors.White.WithAlpha(200));
    }

    private static void DrawAhoge(SKCanvas c)
    {
        using var curl = Sketch.Open((602, 226), (612, 180), (640, 146), (676, 138), (698, 156), (686, 184), (664, 188));
        // The dark stroke goes first and wider, so the pink one over it leaves an outline of (17 -
        // 11) / 2 = 3 units on each side.
        Sketch.Stroke(c, curl, Palette.HairLine, 17);
        Sketch.Stroke(c, curl, Palette.Hair, 11);
        using var shine = Sketch.Open((622, 170), (640, 152), (662, 146));
        Sketch.Stroke(c, shine, Palette.HairLight, 4);
    }

    /// <summary>
    /// The side is 1 or -1 and flips horizontal offsets about x, so both ribbons share one set of
    /// numbers; for the right ribbon, offset (-86, -6) lands at (894, 406).
    /// </summary>
    private static void DrawRibbon(SKCanvas c, float x, float y, int side)
    {
        float f = side;
        (float, float) P(float dx, float dy) => (x + f * dx, y + dy);
        using var tailA = Sketch.Closed(P(-8, 8), P(-30, 60), P(-22, 84), P(-6, 70), P(4, 14));
        using var tailB = Sketch.Closed(P(6, 10), P(30, 56), P(44, 74), P(48, 52), P(14, 6));
        using var loopA = Sketch.Closed(P(0, 0), P(-40, -44), P(-78, -48), P(-86, -6), P(-60, 30), P(-20, 14));
        using var loopB = Sketch.Closed(P(0, 0), P(36, -48), P(74, -54), P(86, -12), P(62, 28), P(20, 16));
        // Array order is paint order: tails first, then the loops over them, and the knot
        // afterwards to cover the point where they meet.
        foreach (var part in new[] { tailA, tailB, loopA, loopB })
        {
            Sketch.Fill(c, part, Palette.Ribbon, Palette.RibbonShade, Palette.RibbonLine, 4);
            var b = part.Bounds;
            using var shine = Sketch.Ellipse(b.MidX, b.Top + b.Height * 0.35f, b.Width * 0.22f, b.Height * 0.12f);
            Sketch.Inside(c, part, shine, SKColors.White.WithAlpha(110), 4);
            Sketch.Stroke(c, part, Palette.RibbonLine, 4);
        }
        using var knot = Sketch.Ellipse(x, y, 16, 18);
        Sketch.Fill(c, knot, Palette.Ribbon, Palette.RibbonShade, Palette.RibbonLine, 4);
    }
}
