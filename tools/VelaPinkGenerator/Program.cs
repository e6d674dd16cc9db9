using SkiaSharp;
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator;

internal static class Program
{
    private static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "out";
        Directory.CreateDirectory(output);
        var parts = CharacterArt.All();
        using var atlas = Atlas.Build(parts);
        for (int i = 0; i < atlas.Textures.Count; i++)
            Save(atlas.Textures[i], Path.Combine(output, $"texture_{i:00}.png"));
        using var composite = new SKBitmap(CharacterArt.CanvasWidth, CharacterArt.CanvasHeight);
        using (var canvas = new SKCanvas(composite))
        {
            canvas.Clear(new SKColor(0xFF, 0xF6, 0xEE));
            foreach (var id in DrawOrderPreview)
            {
                var part = parts.First(p => p.Id == id);
                canvas.SaveLayer();
                canvas.ClipRect(part.Bounds);
                part.Draw(canvas);
                canvas.Restore();
            }
        }
        Save(composite, Path.Combine(output, "composite.png"));
        return 0;
    }

    private static readonly string[] DrawOrderPreview =
    [
        "HairBack", "TwinTailL", "TwinTailR", "LegL", "LegR", "Skirt", "Torso", "Neck", "CollarL", "CollarR", "BowTails", "ChestBow",
        "ArmAL_Upper", "ArmAL_Fore", "ArmAL_Sleeve", "ArmAR_Upper", "ArmAR_Fore", "ArmAR_Sleeve",
        "FaceSkin", "FaceHairShadow", "BlushL", "BlushR", "Nose", "MouthLine",
        "EyeWhiteL", "IrisL", "HighlightL", "EyeWhiteR", "IrisR", "HighlightR", "LashLowerL", "LashLowerR", "LashUpperL", "LashUpperR",
        "SideLockL", "SideLockR", "HairFront", "HairStrand1", "HairStrand2", "HairStrand3", "HairStrand4", "HairStrand5", "HairStrand6", "HairStrand7", "HairStrand8",
        "BrowL", "BrowR", "RibbonL", "RibbonR", "HairAhoge",
    ];

    private static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
