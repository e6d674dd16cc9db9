using System.Text;
using SkiaSharp;
using VelaPinkGenerator.Preview;

namespace VelaPinkGenerator.Package;

/// <summary>
/// Writes an outfit as the source folder of a costume bundle of the example content (published by tools/ContentServer):
/// "manifest.json" naming the character asset "costume" and its picture "cover", the package under "costume/", and
/// the outfit's item picture (a portrait of her wearing it).
/// </summary>
internal static class OutfitBundle
{
    public const int PictureWidth = 240;

    public static void Write(string folder, string bundleName, IReadOnlyDictionary<string, byte[]> files)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        foreach (var (path, bytes) in files)
        {
            string target = Path.Combine(folder, "costume", path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        File.WriteAllBytes(Path.Combine(folder, "cover.png"), Picture(files));
        string manifest = $$"""
            {
              "name": "{{bundleName}}",
              "assets": [
                { "name": "costume", "kind": "character", "path": "costume/{{PackageLayout.SettingsFile}}" },
                { "name": "cover", "kind": "picture", "path": "cover.png" }
              ]
            }

            """;
        File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest, new UTF8Encoding(false));
    }

    /// <summary>A portrait (head and shoulders down to the skirt) of the character at rest, as PNG.</summary>
    public static byte[] Picture(IReadOnlyDictionary<string, byte[]> files)
    {
        var model = PreviewSheet.Posed(files, []);
        using var full = Renderer.Render(model, PictureWidth * 8 / 5, PreviewSheet.Background);
        int left = (full.Width - PictureWidth) / 2, top = full.Height / 9;
        var crop = new SKRectI(left, top, left + PictureWidth, top + PictureWidth * 5 / 4);
        using var portrait = new SKBitmap(crop.Width, crop.Height);
        full.ExtractSubset(portrait, crop);
        return PackageBuilder.EncodePng(portrait);
    }
}
