using System.Collections;
using System.Security.Cryptography;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Content;

/// <summary>A bundle request in flight; <see cref="Cancel"/> ends it with a failure and leaves the cache as it was.</summary>
public sealed class BundleRequest : IDisposable
{
    private readonly CancellationTokenSource cancel = new();

    public CancellationToken Token => cancel.Token;

    public bool IsDone { get; internal set; }

    /// <summary>The fetch's progress, 0..1.</summary>
    public float Progress { get; internal set; }

    public void Cancel()
    {
        if (!IsDone)
        {
            cancel.Cancel();
        }
    }

    public void Dispose() => cancel.Dispose();
}

/// <summary>
/// The download service (one per world, on the persistent object "DownloadManager"): opens the bundle an
/// <see cref="AssetBundleInfo"/> describes from the versioned cache or by fetching it into the cache, and fetches
/// bundle information files. Requests run as timed steps on the main thread; the transfers run on workers.
/// </summary>
public sealed class DownloadManager : Component
{
    /// <summary>How long a shown progress bar stays at 100 % before it goes.</summary>
    public const float FullBarSeconds = 0.3f;

    /// <summary>True in development (Debug) builds: information files then point into the staging tree.</summary>
    public static bool IsDevelopmentBuild { get; } =
        typeof(DownloadManager).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false) is [System.Diagnostics.DebuggableAttribute { IsJITOptimizerDisabled: true }, ..];

    private AssetBundleManager Bundles => World.AssetBundles;

    /// <summary>The world's download service object, made when it has none (the screens' persistent objects include it).</summary>
    public static Node Create(World world) => world.Downloads.Node;

    /// <summary>
    /// Makes the bundle <paramref name="info"/> describes open and calls <paramref name="callback"/> on the main thread with
    /// the result; on success the bundle's stored record becomes <paramref name="info"/>. With <paramref name="showDialog"/>
    /// the loader's progress bar shows the fetch.
    /// </summary>
    public BundleRequest DownloadAssetBundle(AssetBundleInfo info, Action<DownloadAssetBundleCallback> callback, bool showDialog)
    {
        ArgumentNullException.ThrowIfNull(info);
        var request = new BundleRequest();
        StartCoroutine(BundleRequestSteps(info, callback, showDialog, request));
        return request;
    }

    /// <summary>True, with <paramref name="isSameCacheExist"/>, when the cache holds the version <c>info.hash</c> of the bundle.</summary>
    public bool IsBundleCached(AssetBundleInfo info, out bool isSameCacheExist)
    {
        ArgumentNullException.ThrowIfNull(info);
        isSameCacheExist = Bundles.Cache.Has(info.bundleName, info.hash);
        return isSameCacheExist;
    }

    /// <summary>
    /// Fetches the information file at <paramref name="bundleURL"/> (".json" appended when missing) and calls
    /// <paramref name="infoCallback"/> with it, or with an empty record when it cannot be had.
    /// </summary>
    public IEnumerator DownloadAssetBundleInfoCoroutine(string bundleURL, Action<AssetBundleInfo> infoCallback)
    {
        ArgumentNullException.ThrowIfNull(bundleURL);
        ArgumentNullException.ThrowIfNull(infoCallback);
        var address = bundleURL.EndsWith(".json", StringComparison.Ordinal) ? bundleURL : bundleURL + ".json";
        var download = World.ContentHttp.GetText(address, ContentHttp.SmallFileLimit);
        yield return Wait.ForTask(download);
        var text = download.Result;
        var info = text.Value is { } json ? AssetBundleInfo.FromJson(json) : null;
        if (info is null || info.IsEmpty)
        {
            var message = text.Ok ? "the file is not a bundle information record" : text.Error;
            Log.Warning("DownloadAssetBundleInfoCoroutine -> Error! | Message : " + message + " | URL : " + address);
            infoCallback(AssetBundleInfo.Empty(World.Clock.GetLocalNow().DateTime));
            yield break;
        }

        if (IsDevelopmentBuild)
        {
            info.ResetURL(info.url.Replace("/AssetBundles/", "/StgAssetBundles/", StringComparison.Ordinal));
        }

        Log.Info($"DownloadAssetBundleInfoCoroutine -> Success! | BundleName : {info.bundleName} | Hash : {info.hash}");
        infoCallback(info);
    }

    /// <summary>Runs <see cref="DownloadAssetBundleInfoCoroutine"/> as a timed step of this object.</summary>
    public void DownloadAssetBundleInfo(string bundleURL, Action<AssetBundleInfo> infoCallback) =>
        StartCoroutine(DownloadAssetBundleInfoCoroutine(bundleURL, infoCallback));

    protected override void Awake() => World.DontDestroyOnLoad(Node);

    private IEnumerator BundleRequestSteps(AssetBundleInfo info, Action<DownloadAssetBundleCallback> callback, bool showDialog, BundleRequest request)
    {
        var name = info.bundleName;
        if (showDialog)
        {
            World.Screens.Loader?.TrackProgress(() => request.IsDone ? null : request.Progress);
        }

        if (Bundles.GetAssetBundle(name) is { } open && Bundles.LoadAssetBundleInfo(name).hash.Equals(info.hash, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info("DownloadAssetBundleCoroutine(" + name + ") -> Success! (AssetBundle already loaded)");
            Report(request, callback, new DownloadAssetBundleCallback(true, open));
            yield break;
        }

        var url = info.URL(HelpAppVersion, Bundles.ReadOnlyFolder);
        if (!BundleCache.IsValidName(name) || info.Hash is null)
        {
            Fail(request, callback, name, url, $"the record names no usable bundle (name \"{name}\", hash \"{info.hash}\")");
            yield break;
        }

        var hash = info.hash.ToLowerInvariant();
        var cache = Bundles.Cache;
        if (cache.Has(name, hash))
        {
            cache.RemoveAllExcept(name, hash);
        }

        var http = World.ContentHttp;
        var fetch = Task.Run(() => Fetch(http, cache, name, hash, url, info.sizeInBytes, request));
        yield return Wait.ForTask(fetch);
        var (bundle, error) = fetch.Result;
        if (error.Length > 0)
        {
            Fail(request, callback, name, url, error);
            yield break;
        }

        if (showDialog)
        {
            request.Progress = 1;
            yield return Wait.RealSeconds(FullBarSeconds);
        }

        if (bundle is null)
        {
            Log.Error("DownloadAssetBundleCoroutine(" + name + ") -> Error! | Reason : AssetBundle is null");
            Report(request, callback, new DownloadAssetBundleCallback(false, null));
            yield break;
        }

        Bundles.Opened(bundle);
        var stored = Bundles.IsKeyExist(name) ? Bundles.LoadAssetBundleInfo(name) : null;
        if (stored is null || !stored.hash.Equals(info.hash, StringComparison.OrdinalIgnoreCase))
        {
            Bundles.SaveAssetBundleInfo(info);
        }

        Log.Info("DownloadAssetBundleCoroutine(" + name + ") -> Success!");
        Report(request, callback, new DownloadAssetBundleCallback(true, bundle));
    }

    private static string HelpAppVersion => Screens.Help.HelpViewsManager.AppVersion();

    private static void Report(BundleRequest request, Action<DownloadAssetBundleCallback> callback, DownloadAssetBundleCallback result)
    {
        request.IsDone = true;
        callback(result);
    }

    private static void Fail(BundleRequest request, Action<DownloadAssetBundleCallback> callback, string name, string url, string error)
    {
        Log.Error("DownloadAssetBundleCoroutin(" + name + ") -> Error! | Reason : Failed to download bundle. | URL : " + url + " | ErrorMessage : " + error);
        Report(request, callback, new DownloadAssetBundleCallback(false, null));
    }

    /// <summary>
    /// On a worker: the cached version when it is whole, else the bundle fetched from <paramref name="url"/> (a server
    /// address or a file of the read-only data folder) into the cache. The fetched bytes go to a temporary file that
    /// becomes the version only once its size and hash are right; on any failure the cache is as it was.
    /// </summary>
    private static async Task<(AssetBundle? Bundle, string Error)> Fetch(ContentHttp http, BundleCache cache, string name, string hash, string url, long size, BundleRequest request)
    {
        if (cache.OpenChecked(name, hash) is { } cached)
        {
            request.Progress = 1;
            return (cached, "");
        }

        var target = cache.PathOf(name, hash);
        string temp;
        try
        {
            temp = AtomicFile.TempPathBeside(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "the cache folder cannot be written: " + e.Message);
        }

        var maxBytes = size > 0 ? size : ContentHttp.BundleMaxBytes;
        void Progressed(long done, long? announced) => request.Progress = Math.Clamp((float)done / (size > 0 ? size : announced ?? maxBytes), 0, 1);
        try
        {
            string error;
            using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true))
            {
                error = ContentHttp.WebAddress(url) is null
                    ? await CopyLocal(url, file, maxBytes, sha256, Progressed, request.Token).ConfigureAwait(false)
                    : await http.Download(url, file, maxBytes, ContentHttp.StallLimit, sha256, Progressed, request.Token, stall: true).ConfigureAwait(false);
                if (error.Length == 0)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            if (error.Length == 0 && size > 0 && new FileInfo(temp).Length != size)
            {
                error = $"the server sent {new FileInfo(temp).Length} bytes, not the {size} its information file names";
            }

            if (error.Length == 0 && BundleHash.Finish(sha256) is var actual && actual != hash)
            {
                error = $"the bytes received hash to {actual}, not {hash}";
            }

            if (error.Length > 0)
            {
                return (null, error);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "the bundle cannot be written to the cache: " + e.Message);
        }
        finally
        {
            if (File.Exists(temp))
            {
                TryDelete(temp);
            }
        }

        var bundle = AssetBundle.Open(target, name, hash, out var problem);
        if (bundle is null)
        {
            Log.Error($"DownloadManager - the fetched bundle {name} is not a bundle ({problem}); it is not kept.");
            cache.Remove(name, hash);
        }

        return (bundle, "");
    }

    private static async Task<string> CopyLocal(string path, Stream target, long maxBytes, IncrementalHash sha256, Action<long, long?> progress, CancellationToken cancel)
    {
        try
        {
            await using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
            return await ContentHttp.Copy(source, target, maxBytes, source.Length, sha256, progress, cancel).ConfigureAwait(false) is { } tooLong ? "the file holds " + tooLong : "";
        }
        catch (OperationCanceledException)
        {
            return "cancelled";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"DownloadManager - the temporary file {path} cannot be removed: {e.Message}");
        }
    }
}
