using System.Text.RegularExpressions;
using Dawnbell.Engine;

namespace Dawnbell.Content;

/// <summary>
/// The versioned bundle cache: one folder per bundle name under the cache folder's "AssetBundles", holding one file per
/// cached version named by its hash ("{hash}.bundle"). A version file is only ever created by renaming a complete,
/// hash-checked download over it, so a half-written file is never a version; and a version is checked against its hash
/// again each time it is opened.
/// </summary>
public sealed partial class BundleCache(string folder)
{
    public const string Extension = ".bundle";

    /// <summary>The cache's folder.</summary>
    public string Folder { get; } = Path.Combine(folder, "AssetBundles");

    /// <summary>A bundle name that may name a folder: letters, digits, "_", "-" and "." (not only dots), at most 100 characters.</summary>
    public static bool IsValidName(string name) => SafeName().IsMatch(name) && name.Trim('.').Length > 0;

    /// <summary>The path of a version's file.</summary>
    public string PathOf(string name, string hash) => Path.Combine(Folder, name, hash.ToLowerInvariant() + Extension);

    /// <summary>The cached versions of <paramref name="name"/>: the newest first, then by hash.</summary>
    public IReadOnlyList<string> Versions(string name)
    {
        var dir = Path.Combine(Folder, name);
        if (!IsValidName(name) || !Directory.Exists(dir))
        {
            return [];
        }

        try
        {
            return [.. new DirectoryInfo(dir).EnumerateFiles("*" + Extension)
                .Where(f => BundleHash.TryParse(Path.GetFileNameWithoutExtension(f.Name), out _))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => Path.GetFileNameWithoutExtension(f.Name).ToLowerInvariant())];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BundleCache - the cached versions of {name} cannot be listed: {e.Message}");
            return [];
        }
    }

    public bool Has(string name, string hash) => IsValidName(name) && BundleHash.TryParse(hash, out _) && File.Exists(PathOf(name, hash));

    /// <summary>Removes every cached version of <paramref name="name"/> but <paramref name="keep"/>.</summary>
    public void RemoveAllExcept(string name, string keep)
    {
        foreach (var version in Versions(name).Where(v => !v.Equals(keep, StringComparison.OrdinalIgnoreCase)))
        {
            Remove(name, version);
        }
    }

    /// <summary>Removes one cached version; logged when it cannot be.</summary>
    public void Remove(string name, string hash)
    {
        try
        {
            File.Delete(PathOf(name, hash));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BundleCache - the cached version {hash} of {name} cannot be removed: {e.Message}");
        }
    }

    /// <summary>
    /// Opens the cached version <paramref name="hash"/> of <paramref name="name"/> after checking its bytes against the hash.
    /// A damaged file is removed (and logged) and gives null, as does a missing one.
    /// </summary>
    public AssetBundle? OpenChecked(string name, string hash)
    {
        var path = PathOf(name, hash);
        string actual;
        try
        {
            actual = BundleHash.OfFile(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"BundleCache - the cached bundle {name} ({hash}) cannot be read ({e.Message}); it is fetched again.");
            return null;
        }

        if (!actual.Equals(hash, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"BundleCache - the cached bundle {name} is damaged: its bytes hash to {actual}, not {hash}; it is removed, not opened, and fetched again.");
            Remove(name, hash);
            return null;
        }

        var bundle = AssetBundle.Open(path, name, hash, out var problem);
        if (bundle is null)
        {
            Log.Warning($"BundleCache - the cached bundle {name} ({hash}) cannot be opened: {problem}; it is removed.");
            Remove(name, hash);
        }

        return bundle;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,100}$")]
    private static partial Regex SafeName();
}
