using VelaPinkGenerator.Art;
using VelaPinkGenerator.Package;
using VelaPinkGenerator.Preview;

namespace VelaPinkGenerator;

/// <summary>
/// vela-pink-generator build [ZIP]        writes the sample character package (default: the app's packaged asset)
/// vela-pink-generator preview DIR        renders stills, parameter extremes and motion frames to PNG files
/// vela-pink-generator outfits            writes the starry-night outfit's costume bundle into the example content
///                                        sources and the pictures of both outfits (the uniform's is built in)
/// Run from inside the repository; motion sounds come from tools/VelaPinkGenerator/assets/sounds.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "build";
        string root = RepositoryRoot();
        var files = PackageBuilder.Build(Path.Combine(root, SoundsFolder));
        switch (command)
        {
            case "build":
                string zip = args.Length > 1 ? args[1] : Path.Combine(root, PackagedZip);
                ZipWriter.Write(zip, PackageLayout.Folder, files);
                Console.WriteLine($"wrote {zip} ({files.Count} files)");
                return 0;
            case "outfits":
                WriteOutfits(root, files);
                return 0;
            case "preview" when args.Length > 1:
                PreviewSheet.Write(files, args[1]);
                return 0;
            default:
                Console.Error.WriteLine("usage: vela-pink-generator build [ZIP] | outfits | preview DIR");
                return 2;
        }
    }

    public const string OutfitBundle = "c001_f_costume_hoshi";
    public const string OutfitSources = "examples/content/sources";
    public const string UniformPicture = "src/Dawnbell/assets/ui/closet/c001_f_costume_kouma.png";

    /// <summary>The second outfit without motion sounds (her voice set speaks for her), and the two outfits' pictures.</summary>
    private static void WriteOutfits(string root, IReadOnlyDictionary<string, byte[]> uniform)
    {
        var starry = PackageBuilder.Build(Path.Combine(root, SoundsFolder, "none"), Outfit.StarryNight);
        string sources = Path.Combine(root, OutfitSources);
        Package.OutfitBundle.Write(Path.Combine(sources, "bundles", "c001", "Puppix", OutfitBundle), OutfitBundle, starry);
        string icons = Path.Combine(sources, "ImageContents", "ItemImages", "c001");
        Directory.CreateDirectory(icons);
        File.WriteAllBytes(Path.Combine(icons, OutfitBundle + ".png"), Package.OutfitBundle.Picture(starry));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, UniformPicture))!);
        File.WriteAllBytes(Path.Combine(root, UniformPicture), Package.OutfitBundle.Picture(uniform));
        Console.WriteLine($"wrote {OutfitBundle} ({starry.Count} files) and the outfits' pictures");
    }

    public const string SoundsFolder = "tools/VelaPinkGenerator/assets/sounds";
    public const string PackagedZip = "src/Dawnbell/assets/models/" + PackageLayout.ZipName;

    /// <summary>The folder holding Dawnbell.slnx, searched upwards from the working folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dawnbell.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("run the generator inside the Dawnbell repository");
    }
}
