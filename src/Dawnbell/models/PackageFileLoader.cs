using System.Text;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Puppix.Drawing;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Serves the files of a character package from a folder on disk, with textures decoded by the host.
/// Every path must stay inside the folder; the textures it loaded are leased (<see cref="TextureLeases"/>) and listed, so their owner can release them.
/// </summary>
public sealed class PackageFileLoader(string folder, ITextureSource textures) : IModelFileLoader
{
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

    public byte[] LoadBytes(string path) => RegularFile.ReadAllBytes(FullPath(path));

    public string LoadText(string path) => Encoding.UTF8.GetString(LoadBytes(path));

    public ITexture LoadTexture(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException("no such file", path);
        }

        var handle = textures.LoadInBackground(full, ImageUse.CharacterTexture, out var refusal)
            ?? throw new InvalidDataException(refusal ?? "the image cannot be decoded");
        TextureLeases.Take(textures, handle);
        loaded.Add(handle);
        return new HostTexture(handle);
    }
}
