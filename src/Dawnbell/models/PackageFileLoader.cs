using System.Text;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Puppix.Drawing;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Serves the files of a character package from a folder on disk, with textures decoded by the host.
/// Every path must stay inside the folder; each texture it loaded is one use of it (<see cref="ITextureSource.LoadInBackground"/>) and is listed, so its owner can give it back.
/// </summary>
public sealed class PackageFileLoader(string folder, ITextureSource textures) : IModelFileLoader
{
    /// <summary>The most bytes a settings file may have.</summary>
    public const long MaxSettingsBytes = 4L << 20;

    /// <summary>The most bytes a motion file may have.</summary>
    public const long MaxMotionBytes = 64L << 20;

    /// <summary>The most bytes another JSON file (expression, pose, physics, display names) may have.</summary>
    public const long MaxJsonBytes = 16L << 20;

    /// <summary>The most bytes the model data file may have.</summary>
    public const long MaxModelDataBytes = 256L << 20;

    private readonly string root = Path.GetFullPath(folder);
    private readonly List<TextureHandle> loaded = [];

    public IReadOnlyList<TextureHandle> LoadedTextures => loaded;

    /// <summary>The full path of a package path; throws when it would leave the package folder.</summary>
    public string FullPath(string path) =>
        Inside(root, path) ?? throw new UnauthorizedAccessException($"{path} is not a path inside the package");

    /// <summary>
    /// The full path of a package path (names separated by "/" or "\\") in a package folder, or null when it is
    /// absolute, holds ":" or would leave the folder.
    /// </summary>
    public static string? Inside(string folder, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (PackagePath.Resolve(string.Empty, path) is not { } relative)
        {
            return null;
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The model data file's bytes (the only file read as bytes).</summary>
    public byte[] LoadBytes(string path) => Read(path, MaxModelDataBytes, "the model data file");

    public string LoadText(string path)
    {
        var (limit, kind) = path.EndsWith(PackageExtractor.SettingsSuffix, StringComparison.OrdinalIgnoreCase) ? (MaxSettingsBytes, "a settings file")
            : path.EndsWith(CharacterInstance.MotionSuffix, StringComparison.OrdinalIgnoreCase) ? (MaxMotionBytes, "a motion file")
            : (MaxJsonBytes, "this kind of file");
        return Encoding.UTF8.GetString(Read(path, limit, kind));
    }

    /// <summary>Reads a file of the package; one larger than <paramref name="limit"/> is refused before it is read.</summary>
    private byte[] Read(string path, long limit, string kind)
    {
        using var stream = RegularFile.OpenRead(FullPath(path));
        if (stream.Length > limit)
        {
            throw new InvalidDataException($"it has {stream.Length} bytes; {kind} may have at most {limit}");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public ITexture LoadTexture(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException("no such file", path);
        }

        var handle = textures.LoadInBackground(full, ImageUse.CharacterTexture, out var refusal)
            ?? throw new InvalidDataException(refusal ?? "the image cannot be decoded");
        loaded.Add(handle);
        return new HostTexture(handle);
    }
}
