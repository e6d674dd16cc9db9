using VelaPinkGenerator.Package;
using VelaPinkGenerator.Preview;

namespace VelaPinkGenerator;

/// <summary>
/// vela-pink-generator build [ZIP]        writes the sample character package (default: the app's packaged asset)
/// vela-pink-generator preview DIR        renders stills, parameter extremes and motion frames to PNG files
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
            case "preview" when args.Length > 1:
                PreviewSheet.Write(files, args[1]);
                return 0;
            default:
                Console.Error.WriteLine("usage: vela-pink-generator build [ZIP] | preview DIR");
                return 2;
        }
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
