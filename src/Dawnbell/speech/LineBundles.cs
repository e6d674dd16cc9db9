using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// The least bundle service the lines need: opens the bundles shipped in the read-only data folder
/// ("AssetBundles/Android/NAME", each described by "NAME.json" beside it) and finds clips in open bundles by name.
/// The content subsystem's bundle manager (cache, downloads) replaces it.
/// </summary>
public sealed class LineBundles(string readOnlyFolder)
{
    public const string BuiltInFolder = "AssetBundles/Android";

    private readonly Dictionary<string, LineBundle> open = new(StringComparer.Ordinal);

    /// <summary>The bundles open now.</summary>
    public IEnumerable<LineBundle> Loaded => open.Values;

    /// <summary>The path of a shipped bundle's file.</summary>
    public string PathOf(string bundleName) => Path.Combine(readOnlyFolder, BuiltInFolder, bundleName);

    /// <summary>True when a bundle of this name ships with the program (its description exists).</summary>
    public bool IsBundleExistOnStreamingAssetsFolder(string bundleName) => File.Exists(PathOf(bundleName) + ".json");

    /// <summary>The open bundle of that name, opened from the read-only data folder when needed; null when it cannot be.</summary>
    public LineBundle? Open(string bundleName)
    {
        if (open.TryGetValue(bundleName, out var bundle))
        {
            return bundle;
        }

        if (!IsBundleExistOnStreamingAssetsFolder(bundleName))
        {
            Log.Warning("AssetBundleManager.LoadAssetBundleFromStreamingAsset - Failed to load TextAsset from Resources folder. | BundleName : " + bundleName);
            return null;
        }

        bundle = LineBundle.Read(bundleName, PathOf(bundleName), this);
        if (bundle is not null)
        {
            open[bundleName] = bundle;
        }

        return bundle;
    }

    /// <summary>Closes an open bundle; its lines go stale.</summary>
    public void Close(string bundleName)
    {
        if (open.Remove(bundleName, out var bundle))
        {
            bundle.Close();
        }
    }

    /// <summary>The clip <paramref name="clipName"/> of the open bundle <paramref name="bundleName"/>, or null.</summary>
    public AudioClip? FindClip(string bundleName, string clipName) =>
        open.TryGetValue(bundleName, out var bundle) ? bundle.FindClip(clipName) : null;
}
