using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Content;

/// <summary>
/// The bundles of a world (<c>World.AssetBundles</c>): answers a request for a named bundle with an open bundle, taken
/// from the first of four places that has it: the bundles open in memory, the versioned cache, the read-only data folder
/// (bundles shipped in "assets/AssetBundles/Android/") and the content server. Keeps the stored record per bundle
/// ("ASSET_BUNLDE_INFO_" + name) that says which cached version is current, and hands out assets of open bundles.
/// Main thread only. See docs/content-bundles.md.
/// </summary>
public sealed class AssetBundleManager(World world, BundleCache cache, string readOnlyFolder)
{
    public const string KEY = "ASSET_BUNLDE_INFO";

    private readonly List<AssetBundle> open = [];

    public BundleCache Cache { get; } = cache;

    /// <summary>The read-only data folder shipped with the program (its bundles lie in "AssetBundles/Android/").</summary>
    public string ReadOnlyFolder { get; } = readOnlyFolder;

    private IKeyValueStore Store => world.Store;

    private DateTime Now => world.Clock.GetLocalNow().DateTime;

    /// <summary>The bundles open now.</summary>
    public IReadOnlyList<AssetBundle> OpenBundles => open;

    /// <summary>
    /// Calls <paramref name="callback"/> (on the main thread) with the open bundle <paramref name="bundleName"/>, or with null when
    /// it cannot be had. <paramref name="bundleURL"/> is the address of the bundle on the content server (its information
    /// file is that address plus ".json"); <paramref name="isForceDownload"/> asks the server first even with a cached version.
    /// </summary>
    public void LoadAssetBundle(string bundleName, string bundleURL, Action<AssetBundle?> callback, bool isForceDownload = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (GetAssetBundle(bundleName) is { } loaded)
        {
            Log.Info("AssetBundleManager.LoadAssetBundle - '" + bundleName + "' was already loaded into memory.");
            callback(loaded);
            return;
        }

        world.Downloads.StartCoroutine(LoadBundleCoroutine(bundleName, bundleURL, callback, isForceDownload));
    }

    public bool IsBundleLoaded(string bundleName) => GetAssetBundle(bundleName) is not null;

    public AssetBundle? GetAssetBundle(string bundleName) => open.FirstOrDefault(b => b.Name == bundleName);

    /// <summary>The bytes of an asset of an open bundle; null when the bundle is not open or has no such asset.</summary>
    public byte[]? GetAsset(string bundleName, string assetName) => GetAssetBundle(bundleName)?.ReadBytes(assetName);

    /// <summary>Closes the open bundle of that name; nothing happens when none is open.</summary>
    public void Unload(string bundleName)
    {
        if (GetAssetBundle(bundleName) is { } bundle)
        {
            open.Remove(bundle);
            bundle.Dispose();
        }
    }

    /// <summary>Closes every open bundle.</summary>
    public void UnloadAll()
    {
        foreach (var bundle in open)
        {
            bundle.Dispose();
        }

        open.Clear();
    }

    /// <summary>The information text shipped for a built-in bundle.</summary>
    public string BuiltInInfoPath(string bundleName) => Path.Combine(ReadOnlyFolder, "AssetBundles", "Android", bundleName + ".json");

    public bool IsBundleExistOnStreamingAssetsFolder(string bundleName) => BundleCache.IsValidName(bundleName) && File.Exists(BuiltInInfoPath(bundleName));

    /// <summary>Opens a built-in bundle through the cache, keyed by the hash of its information text.</summary>
    public void LoadAssetBundleFromStreamingAsset(string bundleName, Action<AssetBundle?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var info = IsBundleExistOnStreamingAssetsFolder(bundleName) ? ReadBuiltInInfo(bundleName) : null;
        if (info is null)
        {
            Log.Warning("AssetBundleManager.LoadAssetBundleFromStreamingAsset - Failed to load TextAsset from Resources folder. | BundleName : " + bundleName);
            onLoaded(null);
            return;
        }

        info.SetURLToStreamingAssets(ReadOnlyFolder);
        world.Downloads.DownloadAssetBundle(info, result =>
        {
            Log.Info($"AssetBundleManager.LoadAssetBundleFromStreamingAsset -> Result : {result.isSuccessful} | bundleName : {bundleName}");
            onLoaded(result.isSuccessful ? result.downloadedAssetBundle : null);
        }, showDialog: false);
    }

    public bool IsBundleCached(string bundleName) => Cache.Versions(bundleName).Count > 0;

    public bool IsKeyExist(string bundleName) => Store.HasKey(KeyOf(bundleName));

    /// <summary>
    /// The stored record of <paramref name="bundleName"/>; without one, a record of the first cached version (no address) or
    /// the empty record. A stored text that does not parse counts as none.
    /// </summary>
    public AssetBundleInfo LoadAssetBundleInfo(string bundleName)
    {
        var text = Store.GetString(KeyOf(bundleName), "");
        if (text.Length == 0)
        {
            return Cache.Versions(bundleName) is [var first, ..] ? new AssetBundleInfo(bundleName, first, 0, 0, "", Now) : AssetBundleInfo.Empty(Now);
        }

        return AssetBundleInfo.FromJson(text) ?? AssetBundleInfo.Empty(Now);
    }

    public void SaveAssetBundleInfo(AssetBundleInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.URL(Screens.Help.HelpViewsManager.AppVersion(), ReadOnlyFolder);
        Store.SetString(KeyOf(info.bundleName), info.ToJson());
    }

    public void DeleteAssetBundleInfo(AssetBundleInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsKeyExist(info.bundleName))
        {
            Store.DeleteKey(KeyOf(info.bundleName));
        }
    }

    /// <summary>The script bundle of a bundle: "." replaced by "_", then "_script".</summary>
    public static string GetBundleNameScript(string name) => name.Replace('.', '_') + "_script";

    /// <summary>The character of a bundle name: its first "_" field in lower case when it starts with "c" or is four characters long.</summary>
    public static string GetCharaterIDFromBundleName(string name) => TryGetCharaterIDFromBundleName(name, out var id) ? id : "";

    public static bool TryGetCharaterIDFromBundleName(string name, out string id)
    {
        var first = (name ?? "").Split('_')[0];
        var ok = first.Length > 0 && (first[0] is 'c' or 'C' || first.Length == 4);
        id = ok ? first.ToLowerInvariant() : "";
        return ok;
    }

    /// <summary>Adds a bundle the download service opened.</summary>
    internal void Opened(AssetBundle bundle) => open.Add(bundle);

    private static string KeyOf(string bundleName) => KEY + "_" + bundleName;

    private AssetBundleInfo? ReadBuiltInInfo(string bundleName)
    {
        try
        {
            return AssetBundleInfo.FromJson(File.ReadAllText(BuiltInInfoPath(bundleName))) is { IsEmpty: false } info ? info : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AssetBundleManager - the built-in information of {bundleName} cannot be read: {e.Message}");
            return null;
        }
    }

    private IEnumerator LoadBundleCoroutine(string name, string bundleURL, Action<AssetBundle?> callback, bool isForceDownload)
    {
        Log.Info("AssetBundleDownloader.LoadBundleCoroutine -> Start! BundleName : " + name);
        var versions = Cache.Versions(name);
        if (versions.Count == 0 && !isForceDownload && IsBundleExistOnStreamingAssetsFolder(name))
        {
            Log.Info("AssetBundleDownloader.LoadBundleCoroutine -> Load asset bundle (" + name + ") from StreamingAssets folder because bundle was not cached, and bundle itself exist on StreamingAssets folder.");
            LoadAssetBundleFromStreamingAsset(name, callback);
            yield break;
        }

        var info = IsKeyExist(name) ? LoadAssetBundleInfo(name) : AssetBundleInfo.Empty(Now);
        if (info.IsEmpty && versions.Count > 0 && bundleURL.Length > 0)
        {
            info = new AssetBundleInfo(name, versions[0], 0, 0, bundleURL, Now);
            SaveAssetBundleInfo(info);
        }
        else if (versions.Count == 0 && !info.IsEmpty)
        {
            DeleteAssetBundleInfo(info);
            info = AssetBundleInfo.Empty(Now);
        }

        const string fetching = "AssetBundleDownloader.LoadBundleCoroutine -> (cachedBundleInfo.IsEmpty == true || isForceDownload == true)";
        const string cached = "AssetBundleDownloader.LoadBundleCoroutine -> (cachedBundleInfo.IsEmpty == false || isForceDownload == false)";
        var phrase = cached;
        if (info.IsEmpty || isForceDownload)
        {
            phrase = fetching;
            Log.Info(fetching + " - Start | BundleName : " + name);
            AssetBundleInfo? fetched = null;
            yield return world.Downloads.DownloadAssetBundleInfoCoroutine(bundleURL, i => fetched = i);
            info = fetched ?? AssetBundleInfo.Empty(Now);
            Log.Info($"{fetching} - get AssetBundleInfo | BundleName : {name} | info.IsEmpty ? {info.IsEmpty}");
            if (!info.IsEmpty && info.bundleName != name)
            {
                Log.Warning($"AssetBundleDownloader.LoadBundleCoroutine - the information file at {bundleURL} describes \"{info.bundleName}\", not {name}; ignored.");
                info = AssetBundleInfo.Empty(Now);
            }
        }
        else
        {
            Log.Info(cached + " - Start | BundleName : " + name);
        }

        DownloadAssetBundleCallback? result = null;
        world.Downloads.DownloadAssetBundle(info, r => result = r, showDialog: false);
        yield return Wait.Until(() => result is not null);
        Log.Info($"{phrase} - End | BundleName : {name} | Bundle successfully loaded ? {result!.isSuccessful}");
        callback(result.downloadedAssetBundle);
    }
}
