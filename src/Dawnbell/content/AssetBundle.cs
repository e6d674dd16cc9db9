using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dawnbell.Storage;

namespace Dawnbell.Content;

/// <summary>What an asset of a bundle is (the manifest's "kind").</summary>
public enum BundleAssetKind
{
    /// <summary>A sound clip (WAV, OGG or MP3).</summary>
    Audio,

    /// <summary>UTF-8 text.</summary>
    Text,

    /// <summary>A JSON record.</summary>
    Record,

    /// <summary>A PNG or JPEG picture.</summary>
    Picture,

    /// <summary>A character package: the entry is its ".model3.json", the files it names lie beside it.</summary>
    Character,
}

/// <summary>One asset of a bundle's manifest: its name, kind and entry in the zip.</summary>
public sealed record BundleAsset(string Name, BundleAssetKind Kind, string Path);

/// <summary>
/// The manifest of a bundle ("manifest.json" at the top of its zip): the bundle's name and its named assets.
/// See docs/content-bundles.md.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public string Name { get; init; } = "";

    public IReadOnlyList<BundleAsset> Assets { get; init; } = [];

    /// <summary>The manifest in <paramref name="json"/>, or a reason it is not one.</summary>
    public static BundleManifest? Parse(string json, out string problem)
    {
        BundleManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<BundleManifest>(json, Options);
        }
        catch (JsonException e)
        {
            problem = "the manifest is not valid JSON or names an unknown kind: " + e.Message;
            return null;
        }

        problem = manifest switch
        {
            null => "the manifest is null",
            { Name.Length: 0 } => "the manifest names no bundle",
            _ when manifest.Assets.Any(a => a is null || string.IsNullOrEmpty(a.Name) || string.IsNullOrEmpty(a.Path)) => "an asset has no name or no path",
            _ when manifest.Assets.GroupBy(a => a.Name, StringComparer.Ordinal).Any(g => g.Count() > 1) => "two assets share a name",
            _ => "",
        };
        return problem.Length == 0 ? manifest : null;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}

/// <summary>
/// An open bundle: a zip holding "manifest.json" and the files it names. Assets are read by name; the file stays open
/// until the bundle is disposed (unloaded).
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly ZipArchive zip;

    private AssetBundle(string name, string hash, string path, ZipArchive zip, BundleManifest manifest)
    {
        this.zip = zip;
        Name = name;
        Hash = hash;
        FilePath = path;
        Manifest = manifest;
    }

    public string Name { get; }

    public string Hash { get; }

    /// <summary>The bundle file (in the cache).</summary>
    public string FilePath { get; }

    public BundleManifest Manifest { get; }

    public bool IsClosed { get; private set; }

    /// <summary>
    /// Opens the bundle file at <paramref name="path"/> as the bundle <paramref name="name"/>; null, with the reason, when it
    /// is no zip, has no readable manifest, its manifest names another bundle or an asset its zip does not hold.
    /// </summary>
    public static AssetBundle? Open(string path, string name, string hash, out string problem)
    {
        ZipArchive? zip = null;
        try
        {
            zip = ZipFile.OpenRead(path);
            var entry = zip.GetEntry(BundleManifest.EntryName);
            if (entry is null)
            {
                problem = "it holds no " + BundleManifest.EntryName;
            }
            else
            {
                var manifest = BundleManifest.Parse(ReadText(entry), out problem);
                if (manifest is not null && manifest.Name != name)
                {
                    problem = $"its manifest names the bundle \"{manifest.Name}\"";
                }
                else if (manifest?.Assets.FirstOrDefault(a => zip.GetEntry(a.Path) is null) is { } missing)
                {
                    problem = $"the asset \"{missing.Name}\" names the entry \"{missing.Path}\", which it does not hold";
                }
                else if (manifest is not null)
                {
                    var bundle = new AssetBundle(name, hash, path, zip, manifest);
                    zip = null;
                    return bundle;
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = "it is not a readable zip: " + e.Message;
        }
        finally
        {
            zip?.Dispose();
        }

        return null;
    }

    /// <summary>The asset of that name in the manifest, or null.</summary>
    public BundleAsset? Find(string assetName) => Manifest.Assets.FirstOrDefault(a => a.Name == assetName);

    /// <summary>The bytes of the asset <paramref name="assetName"/>; null when there is none (or the bundle is closed).</summary>
    public byte[]? ReadBytes(string assetName)
    {
        if (IsClosed || Find(assetName) is not { } asset || zip.GetEntry(asset.Path) is not { } entry)
        {
            return null;
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The asset as UTF-8 text, or null.</summary>
    public string? ReadText(string assetName) => ReadBytes(assetName) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>A record asset read as a plain record; null when it is missing or does not parse.</summary>
    public T? ReadRecord<T>(string assetName)
        where T : class => PlainJson.Deserialize<T>(ReadText(assetName));

    /// <summary>
    /// Writes a character asset (its ".model3.json" and every entry in its folder) into <paramref name="folder"/>; the path
    /// of the written ".model3.json", or null. Entries that would land outside the folder are skipped.
    /// </summary>
    public string? ExtractCharacter(string assetName, string folder)
    {
        if (IsClosed || Find(assetName) is not { Kind: BundleAssetKind.Character } asset)
        {
            return null;
        }

        var prefix = asset.Path.Contains('/', StringComparison.Ordinal) ? asset.Path[..(asset.Path.LastIndexOf('/') + 1)] : "";
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        foreach (var entry in zip.Entries.Where(e => e.FullName.StartsWith(prefix, StringComparison.Ordinal) && !e.FullName.EndsWith('/')))
        {
            var target = Path.GetFullPath(Path.Combine(root, entry.FullName[prefix.Length..]));
            if (!target.StartsWith(root, StringComparison.Ordinal))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }

        return Path.Combine(root, asset.Path[prefix.Length..]);
    }

    public void Dispose()
    {
        IsClosed = true;
        zip.Dispose();
    }

    private static string ReadText(ZipArchiveEntry entry)
    {
        using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
