using Dawnbell.Engine;

namespace Dawnbell.Models;

/// <summary>The built-in sample character: a packaged zip that is copied to the cache folder and extracted there.</summary>
public static class SampleCharacter
{
    public const string ZipName = "vela_pink_sdk3.3.zip";

    public const string AssetPath = "models/" + ZipName;

    /// <summary>Copies and extracts the sample into <paramref name="cacheFolder"/>; its settings file, or null (logged) when that failed.</summary>
    /// <param name="cacheFolder">Where the sample is extracted.</param>
    /// <param name="assetsFolder">The built-in resources; the program's own by default.</param>
    public static string? Prepare(string cacheFolder, string? assetsFolder = null)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            var zip = Path.Combine(cacheFolder, ZipName);
            var temporary = PackageExtractor.PartName(zip);
            File.Copy(Path.Combine(assetsFolder ?? Assets.Root, AssetPath), temporary, overwrite: true);
            File.Move(temporary, zip, overwrite: true);
            var settings = PackageExtractor.Extract(zip, cacheFolder);
            if (settings is null)
            {
                Log.Error($"SampleCharacter: {zip} holds no model settings file");
            }

            return settings;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"SampleCharacter: cannot prepare the sample character in {cacheFolder}: {e.Message}");
            return null;
        }
    }
}
