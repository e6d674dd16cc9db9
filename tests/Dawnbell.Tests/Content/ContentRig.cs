using System.Collections.Concurrent;
using ContentServer;
using Dawnbell.Content;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Content;

/// <summary>
/// A content server of ours on 127.0.0.1 serving a tree published from sources the test writes, a data folder, and the
/// hosts (program runs) that share one store and that folder. Faults are set per request path.
/// </summary>
internal sealed class ContentRig : IDisposable
{
    public const string Bundle = "c001_test_voice";

    private readonly TempFolder folder = new();
    private readonly List<HeadlessHost> hosts = [];

    public ContentRig()
    {
        Directory.CreateDirectory(Sources);
        Server = new ContentTreeServer(Tree, 0, path => Faults.TryGetValue(path, out var fault) ? fault : null);
        Folders = DataFolders.UnderDirectory(System.IO.Path.Combine(folder.Path, "data"));
        Directory.CreateDirectory(Folders.Cache);
    }

    public string Sources => System.IO.Path.Combine(folder.Path, "sources");

    public string Tree => System.IO.Path.Combine(folder.Path, "tree");

    public ContentTreeServer Server { get; }

    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    public DataFolders Folders { get; }

    public MemoryKeyValueStore Store { get; } = new();

    /// <summary>The bundle's address on the server (its information file is this plus ".json").</summary>
    public string BundleUrl => $"{Server.Address}{BundlePath}";

    public string BundlePath => $"/AssetBundles/iOS/{Dawnbell.Screens.Help.HelpViewsManager.AppVersion()}/c001/VoiceData/{Bundle}";

    public string BundleCacheFolder => System.IO.Path.Combine(Folders.Cache, "AssetBundles", Bundle);

    /// <summary>Writes the bundle's sources with a greeting text and a record, then publishes the tree.</summary>
    public void PublishBundle(string greeting)
    {
        var bundle = System.IO.Path.Combine(Sources, "bundles", "c001", "VoiceData", Bundle);
        Directory.CreateDirectory(bundle);
        File.WriteAllText(System.IO.Path.Combine(bundle, "greeting.txt"), greeting);
        File.WriteAllText(System.IO.Path.Combine(bundle, "set.json"), "{\"itemID\":\"v1\",\"localizeName\":[\"おはよう\",\"Morning\"]}");
        File.WriteAllText(System.IO.Path.Combine(bundle, BundleManifest.EntryName), $$"""
            {"name":"{{Bundle}}","assets":[{"name":"greeting","kind":"text","path":"greeting.txt"},{"name":"set","kind":"record","path":"set.json"}]}
            """);
        Publish();
    }

    public void Publish()
    {
        var problems = new Publisher(Sources, Tree, Server.Address, "iOS", Dawnbell.Screens.Help.HelpViewsManager.AppVersion(), new DateTime(2026, 1, 5)).Publish(_ => { });
        Assert.Empty(problems);
    }

    /// <summary>A new program run over the shared store and data folder.</summary>
    public HeadlessHost Start(AppSettings? settings = null, DateTimeOffset? at = null)
    {
        var host = new HeadlessHost(at, TimeZoneInfo.Utc, store: Store, settings: settings ?? new AppSettings { ContentServerRoot = Server.Address, NewsServer = Server.Address }, folders: Folders);
        hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Steps <paramref name="host"/> until <paramref name="done"/> holds, letting real time pass for the server between frames;
    /// each frame moves the virtual clock by <paramref name="frameSeconds"/> (request time limits run on it). By default the
    /// virtual clock runs slower than the real one, so a request of a busy machine never meets its time limit.
    /// </summary>
    public static void RunUntil(HeadlessHost host, Func<bool> done, float frameSeconds = 0.002f)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(60), "the content request did not finish within a minute");
            host.Step(frameSeconds);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Asks for the bundle and runs until the answer; null when none came. With <paramref name="hurryOnceAsked"/>, frames of
    /// a quarter second follow once the server has seen a request for that path (to reach a time limit soon).
    /// </summary>
    public AssetBundle? Load(HeadlessHost host, string url, bool force = false, string? hurryOnceAsked = null)
    {
        var answered = false;
        AssetBundle? bundle = null;
        var asked = hurryOnceAsked is null ? 0 : Server.RequestsFor(hurryOnceAsked);
        host.World.AssetBundles.LoadAssetBundle(Bundle, url, b =>
        {
            bundle = b;
            answered = true;
        }, force);
        if (hurryOnceAsked is not null)
        {
            RunUntil(host, () => answered || Server.RequestsFor(hurryOnceAsked) > asked);
        }

        RunUntil(host, () => answered, hurryOnceAsked is null ? 0.002f : 0.25f);
        return bundle;
    }

    /// <summary>Writes news items named <paramref name="names"/> (title: the name upper-cased) and the index listing them in that order.</summary>
    public void PublishNews(params string[] names)
    {
        var folder = System.IO.Path.Combine(Tree, "news", "release");
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            File.WriteAllText(System.IO.Path.Combine(folder, name), $$"""{"date":"2026/01/05","title":"{{name.ToUpperInvariant()}}","message":"about {{name}}","imageName":"","url":""}""");
        }

        File.WriteAllText(System.IO.Path.Combine(folder, "newsList.json"), new Dawnbell.News.NewsContentsList { fileNames = [.. names] }.ToJson());
    }

    public string NewsIndexPath => "/news/release/newsList.json";

    /// <summary>Every file of the bundle cache (temporary ones included) with its bytes' hash.</summary>
    public IReadOnlyDictionary<string, string> CacheFiles()
    {
        var bundles = System.IO.Path.Combine(Folders.Cache, "AssetBundles");
        return Directory.Exists(bundles)
            ? Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories).ToDictionary(f => System.IO.Path.GetRelativePath(bundles, f), BundleHash.OfFile)
            : new Dictionary<string, string>();
    }

    public void Dispose()
    {
        foreach (var host in hosts)
        {
            host.World.Services.TryGet<AssetBundleManager>()?.UnloadAll();
            host.Dispose();
        }

        Server.Dispose();
        folder.Dispose();
    }
}
