using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// The line bundles of the character: opens the bundles shipped in the read-only data folder
/// ("AssetBundles/Android/NAME", each described by "NAME.json" beside it) or, for a downloaded voice set, its current
/// version in the bundle cache; finds clips in open bundles by name.
/// </summary>
/// <param name="readOnlyFolder">The folder of the shipped bundles.</param>
/// <param name="openCached">Opens the current cached version of a bundle (checked against its hash), or gives null.</param>
public sealed class LineBundles(string readOnlyFolder, Func<string, AssetBundle?>? openCached = null)
{
    public const string BuiltInFolder = "AssetBundles/Android";

    private readonly Dictionary<string, LineBundle> open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<LineBundle?>> reading = new(StringComparer.Ordinal);

    /// <summary>The bundles open now.</summary>
    public IEnumerable<LineBundle> Loaded => open.Values;

    /// <summary>The path of a shipped bundle's file.</summary>
    public string PathOf(string bundleName) => Path.Combine(readOnlyFolder, BuiltInFolder, bundleName);

    /// <summary>True when a bundle of this name ships with the program (its description exists).</summary>
    public bool IsBundleExistOnStreamingAssetsFolder(string bundleName) => File.Exists(PathOf(bundleName) + ".json");

    /// <summary>Starts reading a shipped bundle in the background; <see cref="Open"/> takes it from there.</summary>
    public void ReadAhead(string bundleName, IBackgroundWork background)
    {
        ArgumentNullException.ThrowIfNull(background);
        if (!open.ContainsKey(bundleName) && !reading.ContainsKey(bundleName) && IsBundleExistOnStreamingAssetsFolder(bundleName))
        {
            reading[bundleName] = background.Run(() => LineBundle.Read(bundleName, PathOf(bundleName), this));
        }
    }

    /// <summary>The open bundle of that name, opened from the read-only data folder when needed (or taken from a read ahead); null when it cannot be.</summary>
    public LineBundle? Open(string bundleName)
    {
        if (open.TryGetValue(bundleName, out var bundle))
        {
            return bundle;
        }

        if (reading.Remove(bundleName, out var read))
        {
            bundle = read.GetAwaiter().GetResult();
        }
        else if (IsBundleExistOnStreamingAssetsFolder(bundleName))
        {
            bundle = LineBundle.Read(bundleName, PathOf(bundleName), this);
        }
        else if (openCached?.Invoke(bundleName) is { } cached)
        {
            using (cached)
            {
                bundle = LineBundle.Read(cached, this);
            }
        }
        else
        {
            Log.Warning("AssetBundleManager.LoadAssetBundleFromStreamingAsset - Failed to load TextAsset from Resources folder. | BundleName : " + bundleName);
            return null;
        }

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
