using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>
/// What the character wears: the uniform she is drawn in, or another costume made from it by recolouring the
/// costume's pieces (a colour matrix per piece) and scattering stars over some of them. Rig, motions and face stay.
/// </summary>
internal sealed class Outfit
{
    /// <summary>The white blouse, blue sailor collar and pink ribbons she is drawn in.</summary>
    public static readonly Outfit Uniform = new("uniform", new Dictionary<string, float[]>(), []);

    /// <summary>A night-sky dress: an indigo blouse and skirt with gold stars, a gold collar and gold ribbons.</summary>
    public static readonly Outfit StarryNight = new("starry_night", StarryRecolour(), ["Skirt", "Torso"]);

    private static readonly SKColor StarGold = new(0xFF, 0xE2, 0x7A);

    private Outfit(string name, IReadOnlyDictionary<string, float[]> recolour, IReadOnlyList<string> starred)
    {
        Name = name;
        Recolour = recolour;
        Starred = starred;
    }

    public string Name { get; }

    /// <summary>The colour matrix (5 x 4) of each recoloured piece.</summary>
    public IReadOnlyDictionary<string, float[]> Recolour { get; }

    /// <summary>The pieces scattered with stars.</summary>
    public IReadOnlyList<string> Starred { get; }

    /// <summary>The part as this outfit draws it.</summary>
    public ArtPart Dress(ArtPart part)
    {
        var matrix = Recolour.GetValueOrDefault(part.Id);
        var stars = Starred.Contains(part.Id);
        if (matrix is null && !stars)
            return part;
        return part with
        {
            Draw = c =>
            {
                c.SaveLayer();
                using (var paint = new SKPaint { ColorFilter = matrix is null ? null : SKColorFilter.CreateColorMatrix(matrix) })
                {
                    c.SaveLayer(paint);
                    part.Draw(c);
                    c.Restore();
                }
                if (stars)
                    Scatter(c, part.Bounds);
                c.Restore();
            },
        };
    }

    /// <summary>Small gold stars and dots over what is drawn inside <paramref name="bounds"/> (only where it is drawn).</summary>
    private static void Scatter(SKCanvas c, SKRectI bounds)
    {
        using var paint = new SKPaint { Color = StarGold, IsAntialias = true, BlendMode = SKBlendMode.SrcATop };
        var random = new Random(bounds.Left * 31 + bounds.Top);
        for (int i = 0; i < bounds.Width * bounds.Height / 9000; i++)
        {
            float x = bounds.Left + (float)random.NextDouble() * bounds.Width;
            float y = bounds.Top + (float)random.NextDouble() * bounds.Height;
            if (i % 3 == 0)
            {
                using var star = Star(x, y, 9 + (float)random.NextDouble() * 5);
                c.DrawPath(star, paint);
            }
            else
            {
                c.DrawCircle(x, y, 2.2f, paint);
            }
        }
    }

    private static SKPath Star(float x, float y, float radius)
    {
        var path = new SKPath();
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? radius : radius * 0.45f;
            double a = -Math.PI / 2 + k * Math.PI / 5;
            var point = new SKPoint(x + r * (float)Math.Cos(a), y + r * (float)Math.Sin(a));
            if (k == 0)
                path.MoveTo(point);
            else
                path.LineTo(point);
        }
        path.Close();
        return path;
    }

    private static Dictionary<string, float[]> StarryRecolour()
    {
        // White cloth times indigo; blue collar turned gold; pink ribbons turned gold; blue skirt into midnight.
        float[] indigo = [0.30f, 0, 0, 0, 0, 0, 0.33f, 0, 0, 0, 0, 0, 0.62f, 0, 0, 0, 0, 0, 1, 0];
        float[] collarGold = [0, 0, 1, 0, 0, 0, 0.6f, 0.35f, 0, 0, 0.55f, 0, 0, 0, 0, 0, 0, 0, 1, 0];
        float[] ribbonGold = [1, 0, 0, 0, 0, 0.55f, 0.4f, 0, 0, 0, 0, 0, 0.3f, 0, 0, 0, 0, 0, 1, 0];
        float[] midnight = [0.28f, 0, 0, 0, 0, 0, 0.25f, 0, 0, 0, 0, 0, 0.6f, 0, 0, 0, 0, 0, 1, 0];
        var map = new Dictionary<string, float[]>(StringComparer.Ordinal)
        {
            ["Torso"] = indigo,
            ["CollarL"] = collarGold,
            ["CollarR"] = collarGold,
            ["ChestBow"] = ribbonGold,
            ["BowTails"] = ribbonGold,
            ["RibbonL"] = ribbonGold,
            ["RibbonR"] = ribbonGold,
            ["Skirt"] = midnight,
        };
        foreach (var sleeve in new[] { "ArmAL_Sleeve", "ArmAR_Sleeve", "ArmBL_Sleeve", "ArmBR_Sleeve" })
            map[sleeve] = indigo;
        return map;
    }
}
