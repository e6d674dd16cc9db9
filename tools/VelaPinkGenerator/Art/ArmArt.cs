/*
 * Supplies both arms as separately drawn parts, three per arm (upper arm, forearm with hand,
 * sleeve), in a relaxed pose A and a waving pose B. Parts() only pairs ids and model-space
 * rectangles with drawing delegates; pixels appear when Atlas.Build invokes those delegates. Upper
 * arms and forearms start from DrawSkin, after which DrawUpper fades the elbow end and DrawFore,
 * DrawFist or DrawWave adds the hand. Pose A mirrors its left shapes for the right arm, while pose
 * B has its own shape for each limb and borrows the left sleeve from A.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>The two arm sets: A hangs relaxed, B waves with one hand and rests the other on the hip.</summary>
internal static class ArmArt
{
    /// <summary>
    /// The shoulder and elbow points give DrawUpper the direction of its fade. ShoulderR is
    /// ShoulderL reflected about x = 600 (1200 - 428 = 772), so the two must move together.
    /// </summary>
    public static readonly (float X, float Y) ShoulderL = (428, 900);
    public static readonly (float X, float Y) ShoulderR = (772, 900);
    public static readonly (float X, float Y) ElbowAL = (414, 1112);
    public static readonly (float X, float Y) ElbowBL = (352, 1060);
    public static readonly (float X, float Y) ElbowBR = (862, 1014);

    /// <summary>
    /// The outline plus half its stroke has to stay inside the rectangle given in Parts(), because
    /// Atlas.Build clips to it. Here x runs from 388 to 458 inside 380 to 470.
    /// </summary>
    private static readonly (float X, float Y)[] UpperA =
        [(426, 892), (462, 916), (458, 1040), (438, 1126), (396, 1124), (388, 1040), (392, 950)];

    private static readonly (float X, float Y)[] ForeA =
        [(398, 1102), (438, 1106), (434, 1230), (430, 1290), (446, 1326), (436, 1366), (404, 1374), (380, 1350), (384, 1300), (390, 1200)];

    private static readonly (float X, float Y)[] SleeveA =
        [(434, 874), (472, 898), (470, 962), (442, 1004), (398, 996), (388, 930), (404, 886)];

    private static readonly (float X, float Y)[] UpperBL =
        [(420, 898), (446, 930), (376, 1072), (342, 1074), (334, 1042), (398, 928)];

    private static readonly (float X, float Y)[] ForeBL =
        [(334, 1050), (364, 1042), (468, 1166), (476, 1200), (452, 1212), (338, 1082)];

    private static readonly (float X, float Y)[] UpperBR =
        [(768, 896), (802, 904), (884, 990), (876, 1034), (846, 1028), (762, 950)];

    private static readonly (float X, float Y)[] ForeBR =
        [(846, 1024), (878, 1034), (916, 904), (926, 832), (898, 824), (874, 900)];

    private static readonly (float X, float Y)[] SleeveBR =
        [(766, 874), (808, 884), (826, 944), (800, 990), (760, 984), (744, 924)];

    public static IEnumerable<ArtPart> Parts()
    {
        // The right-hand rectangles below follow the same reflection about x = 600: 380 to 470 on
        // the left becomes 730 to 820. Changing a left shape or rectangle of pose A therefore
        // means changing its right-hand rectangle too.
        var upperAR = Sketch.Mirror(600, UpperA);
        var foreAR = Sketch.Mirror(600, ForeA);
        var sleeveAR = Sketch.Mirror(600, SleeveA);
        yield return new ArtPart("ArmAL_Upper", new SKRectI(380, 880, 470, 1140), c => DrawUpper(c, UpperA, ShoulderL, ElbowAL), 16);
        yield return new ArtPart("ArmAL_Fore", new SKRectI(372, 1090, 456, 1380), c => DrawFore(c, ForeA, (414, 1346)), 16);
        yield return new ArtPart("ArmAL_Sleeve", new SKRectI(372, 858, 488, 1020), c => DrawSleeve(c, SleeveA), 16);
        yield return new ArtPart("ArmAR_Upper", new SKRectI(730, 880, 820, 1140), c => DrawUpper(c, upperAR, ShoulderR, (1200 - ElbowAL.X, ElbowAL.Y)), 16);
        yield return new ArtPart("ArmAR_Fore", new SKRectI(744, 1090, 828, 1380), c => DrawFore(c, foreAR, (786, 1346)), 16);
        yield return new ArtPart("ArmAR_Sleeve", new SKRectI(712, 858, 828, 1020), c => DrawSleeve(c, sleeveAR), 16);
        yield return new ArtPart("ArmBL_Upper", new SKRectI(318, 880, 462, 1090), c => DrawUpper(c, UpperBL, ShoulderL, ElbowBL), 16);
        yield return new ArtPart("ArmBL_Fore", new SKRectI(318, 1026, 508, 1236), c => DrawFist(c), 16);
        yield return new ArtPart("ArmBL_Sleeve", new SKRectI(372, 858, 488, 1020), c => DrawSleeve(c, SleeveA), 16);
        yield return new ArtPart("ArmBR_Upper", new SKRectI(746, 880, 900, 1050), c => DrawUpper(c, UpperBR, ShoulderR, ElbowBR), 16);
        yield return new ArtPart("ArmBR_Fore", new SKRectI(830, 700, 990, 1050), c => DrawWave(c), 16);
        yield return new ArtPart("ArmBR_Sleeve", new SKRectI(728, 858, 842, 1006), c => DrawSleeve(c, SleeveBR), 16);
    }

    private static void DrawSkin(SKCanvas c, (float X, float Y)[] shape)
    {
        using var arm = Sketch.Closed(shape);
        Sketch.Fill(c, arm, Palette.Skin, Palette.SkinLow, Palette.SkinLine, 4);
        var b = arm.Bounds;
        // The shade sits on the edge facing away from the centre line at x = 600. ForeBR, with its
        // middle near x = 886, is shaded along its right edge.
        bool outer = b.MidX < 600;
        using var shade = Sketch.Ellipse(outer ? b.Left : b.Right, b.MidY, b.Width * 0.35f, b.Height * 0.6f);
        Sketch.Inside(c, arm, shade, Palette.SkinShade.WithAlpha(120), 8);
        // The outline is stroked again last so that it lies on top of the shading.
        Sketch.Stroke(c, arm, Palette.SkinLine, 4);
    }

    /// <summary>The upper arm, fading out past the elbow so it blends into the forearm drawn beneath it.</summary>
    private static void DrawUpper(SKCanvas c, (float X, float Y)[] shape, (float X, float Y) shoulder, (float X, float Y) elbow)
    {
        DrawSkin(c, shape);
        // The normalised vector points down the arm from shoulder to elbow. The two points must
        // differ, or the division by length yields no usable direction.
        float dx = elbow.X - shoulder.X, dy = elbow.Y - shoulder.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        (dx, dy) = (dx / length, dy / length);
        // DstIn keeps the pixels already drawn and multiplies their alpha by the alpha of the
        // gradient; the white itself adds no colour.
        using var fade = new SKPaint { BlendMode = SKBlendMode.DstIn };
        // The fade is 20 units long, from 6 before the elbow to 14 past it. For ArmAL the
        // direction is about (-0.07, 1.0), so the arm is opaque down to y 1106 and gone from y
        // 1126.
        fade.Shader = SKShader.CreateLinearGradient(
            new SKPoint(elbow.X - dx * 6, elbow.Y - dy * 6), new SKPoint(elbow.X + dx * 14, elbow.Y + dy * 14),
            [SKColors.White, SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        // This covers the whole model canvas and would also erase neighbouring parts on the shared
        // texture; the clip set by Atlas.Build confines it to this part.
        c.DrawRect(new SKRect(0, 0, 1200, 1880), fade);
    }

    private static void DrawFore(SKCanvas c, (float X, float Y)[] shape, (float X, float Y) hand)
    {
        DrawSkin(c, shape);
        using var fingers = Sketch.Open((hand.X - 8, hand.Y), (hand.X, hand.Y + 6), (hand.X + 8, hand.Y));
        Sketch.Stroke(c, fingers, Palette.SkinLine.WithAlpha(140), 2.5f);
    }

    private static void DrawSleeve(SKCanvas c, (float X, float Y)[] shape)
    {
        using var sleeve = Sketch.Closed(shape);
        Sketch.Fill(c, sleeve, Palette.Cloth, Palette.ClothShade, Palette.ClothLine, 4);
        var b = sleeve.Bounds;
        using var cuff = new SKPath();
        // The cuff is a band 12 units high that ends 14 above the lowest edge. It overshoots by 4
        // on both sides so that it reaches the sleeve's edges.
        cuff.AddRect(new SKRect(b.Left - 4, b.Bottom - 26, b.Right + 4, b.Bottom - 14));
        Sketch.Inside(c, sleeve, cuff, Palette.Collar, 0);
        Sketch.Stroke(c, sleeve, Palette.ClothLine, 4);
    }

    private static void DrawFist(SKCanvas c)
    {
        DrawSkin(c, ForeBL);
        using var fist = Sketch.Ellipse(474, 1200, 24, 22);
        Sketch.Fill(c, fist, Palette.Skin, Palette.SkinLow, Palette.SkinLine, 4);
    }

    private static void DrawWave(SKCanvas c)
    {
        DrawSkin(c, ForeBR);
        using var palm = Sketch.Closed((892, 836), (930, 840), (948, 800), (940, 760), (912, 752), (888, 774), (884, 806));
        Sketch.Fill(c, palm, Palette.Skin, Palette.SkinLow, Palette.SkinLine, 4);
        (float, float, float, float)[] fingers = [(896, 770, 884, 730), (910, 760, 906, 716), (924, 762, 930, 720), (938, 774, 952, 740)];
        foreach (var (x0, y0, x1, y1) in fingers)
        {
            using var finger = Sketch.Open((x0, y0), (x1, y1));
            // Stroking 17 wide in the line colour and then 11 wide in skin leaves a 3-unit outline
            // on each side of the finger.
            Sketch.Stroke(c, finger, Palette.SkinLine, 17);
            Sketch.Stroke(c, finger, Palette.Skin, 11);
        }
        using var thumb = Sketch.Open((890, 806), (866, 790));
        Sketch.Stroke(c, thumb, Palette.SkinLine, 17);
        Sketch.Stroke(c, thumb, Palette.Skin, 11);
        // Drawn last, this plain skin patch hides the outlines where fingers and thumb run into
        // the palm.
        using var cover = Sketch.Ellipse(914, 796, 22, 30);
        Sketch.Solid(c, cover, Palette.Skin);
    }
}
