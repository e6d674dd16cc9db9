/*
 * Supplies the trunk of the character as parts in model coordinates, laid out around the vertical
 * centre line x = 600. Parts() hands out each rectangle with a delegate, and Atlas.Build later
 * runs the delegate clipped to that rectangle. The drawing methods share a layering habit: base
 * fill first, then shading and details held inside the shape, and for larger pieces the outline
 * once more on top. Collar halves, bow loops and tails come from one side's shape and its mirror
 * image, and both legs use one method with a different centre.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Neck, blouse, sailor collar, chest bow, skirt and legs.</summary>
internal static class BodyArt
{
    /// <summary>
    /// The points run around the torso and are symmetric about x = 600, for example 400 and 800 at
    /// y 922. Edit them in pairs to keep the sides equal.
    /// </summary>
    private static readonly (float X, float Y)[] TorsoShape =
    [
        (520, 850), (600, 842), (680, 850), (770, 880), (800, 922), (792, 1000), (762, 1062), (742, 1160), (728, 1252),
        (600, 1264), (472, 1252), (458, 1160), (438, 1062), (408, 1000), (400, 922), (430, 880),
    ];

    /// <summary>
    /// This is the left half only, and CollarR mirrors it. The halves meet at (600, 1030), so
    /// moving that point off x = 600 opens a gap or makes them overlap.
    /// </summary>
    private static readonly (float X, float Y)[] CollarShape =
    [
        (566, 836), (480, 856), (420, 892), (412, 944), (470, 968), (540, 984), (600, 1030), (592, 960), (578, 890),
    ];

    private static readonly (float X, float Y)[] SkirtShape =
    [
        (470, 1228), (600, 1240), (730, 1228), (770, 1380), (818, 1540), (842, 1640), (720, 1666), (600, 1674),
        (480, 1666), (358, 1640), (382, 1540), (430, 1380),
    ];

    public static IEnumerable<ArtPart> Parts()
    {
        yield return new ArtPart("Neck", new SKRectI(546, 700, 654, 980), DrawNeck, 18);
        yield return new ArtPart("Torso", new SKRectI(384, 826, 816, 1280), DrawTorso, 28);
        yield return new ArtPart("CollarL", new SKRectI(396, 820, 612, 1046), c => DrawCollar(c, CollarShape), 20);
        yield return new ArtPart("CollarR", new SKRectI(588, 820, 804, 1046), c => DrawCollar(c, Sketch.Mirror(600, CollarShape)), 20);
        yield return new ArtPart("ChestBow", new SKRectI(512, 950, 688, 1060), DrawBow, 14);
        yield return new ArtPart("BowTails", new SKRectI(540, 990, 660, 1136), DrawBowTails, 14);
        yield return new ArtPart("Skirt", new SKRectI(340, 1212, 860, 1690), DrawSkirt, 30);
        yield return new ArtPart("LegL", new SKRectI(488, 1560, 604, 1796), c => DrawLeg(c, 546), 20);
        yield return new ArtPart("LegR", new SKRectI(596, 1560, 712, 1796), c => DrawLeg(c, 654), 20);
    }

    private static void DrawNeck(SKCanvas c)
    {
        using var neck = Sketch.Closed((566, 712), (634, 712), (642, 860), (628, 970), (572, 970), (558, 860));
        Sketch.Fill(c, neck, Palette.SkinLow, Palette.Skin, Palette.SkinLine, 4);
        // The shade lies near the top of the neck, just where the face outline, which reaches down
        // to y 774, overlaps it.
        using var shade = Sketch.Ellipse(600, 748, 70, 46);
        Sketch.Inside(c, neck, shade, Palette.SkinShade, 10);
    }

    private static void DrawTorso(SKCanvas c)
    {
        using var torso = Sketch.Closed(TorsoShape);
        Sketch.Fill(c, torso, Palette.Cloth, Palette.ClothShade, Palette.ClothLine, 4.5f);
        // The two side shades differ on purpose of light: the one at higher x is wider and uses
        // the full shade colour, the other is narrower and has alpha 160.
        using var side = Sketch.Ellipse(770, 1100, 60, 220);
        Sketch.Inside(c, torso, side, Palette.ClothShade, 18);
        using var side2 = Sketch.Ellipse(430, 1100, 40, 200);
        Sketch.Inside(c, torso, side2, Palette.ClothShade.WithAlpha(160), 16);
        using var collarShadow = Sketch.Closed((420, 920), (500, 978), (600, 1040), (700, 978), (780, 920), (780, 1000), (600, 1070), (420, 1000));
        Sketch.Inside(c, torso, collarShadow, Palette.ClothShade, 10);
        using var waist = Sketch.Ellipse(600, 1262, 160, 40);
        Sketch.Inside(c, torso, waist, Palette.ClothShade, 12);
        foreach (var fold in new[] { ((520f, 1080f), (510f, 1160f), (516f, 1230f)), ((680f, 1090f), (690f, 1170f), (684f, 1236f)) })
        {
            using var line = Sketch.Open(fold.Item1, fold.Item2, fold.Item3);
            Sketch.Stroke(c, line, Palette.ClothLine.WithAlpha(90), 2.5f);
        }
        // The shading above can cover the inner half of the outline, so the outline is restored at
        // the end.
        Sketch.Stroke(c, torso, Palette.ClothLine, 4.5f);
    }

    private static void DrawCollar(SKCanvas c, (float X, float Y)[] shape)
    {
        using var collar = Sketch.Closed(shape);
        Sketch.Fill(c, collar, Palette.Collar, Palette.CollarShade, Palette.CollarLine, 4);
        // The side is read from the shape itself, so the stripe follows whichever half is passed
        // in. With f = 1 the stripe starts at x = 428, with f = -1 at x = 772.
        bool left = collar.Bounds.MidX < 600;
        float f = left ? 1 : -1;
        using var stripe = Sketch.Open((600 - f * 172, 936), (600 - f * 120, 958), (600 - f * 58, 972), (600 - f * 8, 1006));
        c.Save();
        // The clip cuts the stripe at the collar's edge. It is lifted before the final stroke,
        // which would otherwise lose its outer half.
        c.ClipPath(collar, antialias: true);
        Sketch.Stroke(c, stripe, SKColors.White, 6);
        c.Restore();
        Sketch.Stroke(c, collar, Palette.CollarLine, 4);
    }

    private static void DrawBow(SKCanvas c)
    {
        using var loopA = Sketch.Closed((600, 1000), (560, 962), (524, 964), (520, 1010), (548, 1042), (584, 1018));
        using var loopB = Sketch.Mirrored(loopA);
        // Both loops are disposed by their own using declarations, so the array only borrows them.
        foreach (var loop in new[] { loopA, loopB })
        {
            Sketch.Fill(c, loop, Palette.Ribbon, Palette.RibbonShade, Palette.RibbonLine, 4);
            var b = loop.Bounds;
            using var shine = Sketch.Ellipse(b.MidX, b.Top + 22, b.Width * 0.25f, 8);
            Sketch.Inside(c, loop, shine, SKColors.White.WithAlpha(110), 4);
            Sketch.Stroke(c, loop, Palette.RibbonLine, 4);
        }
        // The knot comes after the loops to cover the place where they meet at x = 600.
        using var knot = Sketch.Ellipse(600, 1002, 17, 19);
        Sketch.Fill(c, knot, Palette.Ribbon, Palette.RibbonShade, Palette.RibbonLine, 4);
    }

    private static void DrawBowTails(SKCanvas c)
    {
        // The shape reaches x = 604, slightly past the centre, so the tails overlap at the top and
        // leave no gap.
        using var a = Sketch.Closed((592, 1006), (566, 1070), (556, 1124), (580, 1108), (596, 1120), (604, 1014));
        using var b = Sketch.Mirrored(a);
        foreach (var tail in new[] { a, b })
            Sketch.Fill(c, tail, Palette.Ribbon, Palette.RibbonShade, Palette.RibbonLine, 4);
    }

    private static void DrawSkirt(SKCanvas c)
    {
        using var skirt = Sketch.Closed(SkirtShape);
        Sketch.Fill(c, skirt, Palette.Skirt, Palette.SkirtShade, Palette.CollarLine, 4.5f);
        c.Save();
        c.ClipPath(skirt, antialias: true);
        // Eight pleats, four on each side, fan out towards the hem. For i = 1 the line runs from x
        // 626 at the top through 640 to 656 at the bottom.
        for (int i = -4; i <= 4; i++)
        {
            if (i == 0)
                continue;
            using var pleat = Sketch.Open((600 + i * 26, 1250), (600 + i * 40, 1450), (600 + i * 56, 1672));
            Sketch.Stroke(c, pleat, Palette.CollarLine.WithAlpha(110), 3);
            // Math.Sign puts the shadow on the side of the pleat away from the centre and widens
            // it downwards. For i = 1 it spans 626 to 634 at the top and 656 to 674 at the bottom.
            using var shade = Sketch.Closed((600 + i * 26, 1250), (600 + i * 56, 1672), (600 + i * 56 + 18 * Math.Sign(i), 1672), (600 + i * 28 + 6 * Math.Sign(i), 1250));
            Sketch.Solid(c, shade, Palette.SkirtShade.WithAlpha(120), 4);
        }
        // Drawn after the pleats so that the white band runs unbroken across them; its ends are
        // cut by the clip.
        using var hem = Sketch.Open((350, 1612), (480, 1636), (600, 1644), (720, 1636), (850, 1612));
        Sketch.Stroke(c, hem, SKColors.White, 7);
        c.Restore();
        Sketch.Stroke(c, skirt, Palette.CollarLine, 4.5f);
    }

    private static void DrawLeg(SKCanvas c, float x)
    {
        // The leg runs down to y 1800, beyond the part's rectangle, which ends at 1796. The fade
        // below is fully transparent from 1798, so no bottom outline shows.
        using var leg = Sketch.Closed((x - 48, 1570), (x + 48, 1570), (x + 44, 1700), (x + 36, 1800), (x - 36, 1800), (x - 44, 1700));
        Sketch.Fill(c, leg, Palette.SkinLow, Palette.Skin, Palette.SkinLine, 4);
        using var shade = Sketch.Ellipse(x, 1590, 70, 36);
        Sketch.Inside(c, leg, shade, Palette.SkinShade, 10);
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn };
        fade.Shader = SKShader.CreateLinearGradient(new SKPoint(x, 1730), new SKPoint(x, 1798),
            [SKColors.White, SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        // DstIn changes only the pixels this rectangle covers. It is 120 wide, enough for the
        // 116-wide part, and leaves the leg above y 1730 at its full alpha.
        c.DrawRect(new SKRect(x - 60, 1560, x + 60, 1800), fade);
    }
}
