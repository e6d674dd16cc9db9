/*
 * Follows a bundle from the server into the cache and out again as an open bundle, mostly by
 * counting requests and comparing cache files and the stored information record. ContentRig holds
 * the server, store and folders, so hosts started from one rig act as successive runs of the
 * program. A plain load is content with a sound cached version, while a forced one asks the server
 * for the information record again. UnloadAll comes before a repeated load in the same host,
 * because a bundle that is still open is handed back as it is.
 */
using ContentServer;
using Dawnbell.Content;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Content;

public sealed class BundleDownloadTests
{
    [Fact]
    public void ABundleIsFetchedCachedAndOpenedFromTheCacheInTheNextRunWithoutARequest()
    {
        using var rig = new ContentRig();
        rig.PublishBundle("good morning");
        var first = rig.Start();

        var bundle = rig.Load(first, rig.BundleUrl);

        Assert.NotNull(bundle);
        Assert.Equal("good morning", bundle.ReadText("greeting"));
        Assert.Equal(["おはよう", "Morning"], bundle.ReadRecord<ItemData>("set")!.localizeName);
        // A first load costs two requests: the information record at the address with .json, then
        // the bundle itself.
        Assert.Equal(1, rig.Server.RequestsFor(rig.BundlePath + ".json"));
        Assert.Equal(1, rig.Server.RequestsFor(rig.BundlePath));
        Assert.True(first.World.AssetBundles.IsBundleLoaded(ContentRig.Bundle));
        Assert.Equal(bundle.Hash, first.World.AssetBundles.LoadAssetBundleInfo(ContentRig.Bundle).hash);

        // Asked again in the same run: the open bundle, at once.
        AssetBundle? again = null;
        // No frame is run between this call and the check, so the callback has to come before
        // LoadAssetBundle returns.
        first.World.AssetBundles.LoadAssetBundle(ContentRig.Bundle, rig.BundleUrl, b => again = b);
        Assert.Same(bundle, again);

        first.World.AssetBundles.UnloadAll();
        // The total is taken before the second run, so the later comparison covers information
        // records as well as bundles.
        var requests = rig.Server.TotalRequests;
        var next = rig.Start();
        var reopened = rig.Load(next, rig.BundleUrl);

        Assert.Equal("good morning", reopened?.ReadText("greeting"));
        Assert.Equal(requests, rig.Server.TotalRequests);
    }

    [Fact]
    public void ANewVersionOnTheServerIsFetchedOnceAndReplacesTheOldInTheCache()
    {
        using var rig = new ContentRig();
        rig.PublishBundle("version one");
        var host = rig.Start();
        var old = rig.Load(host, rig.BundleUrl)!;
        host.World.AssetBundles.UnloadAll();

        rig.PublishBundle("version two");
        var newer = rig.Load(host, rig.BundleUrl, force: true);
        Assert.Equal("version two", newer?.ReadText("greeting"));
        host.World.AssetBundles.UnloadAll();
        var again = rig.Load(host, rig.BundleUrl, force: true);

        Assert.Equal("version two", again?.ReadText("greeting"));
        Assert.NotEqual(old.Hash, newer!.Hash);
        // Three loads ask for the record three times, but the third finds the hash it already has
        // in the cache, which leaves two bundle requests: one for each version.
        Assert.Equal(2, rig.Server.RequestsFor(rig.BundlePath));
        Assert.Equal(3, rig.Server.RequestsFor(rig.BundlePath + ".json"));
        // A single hash is left, so storing the new version also removed the old one.
        Assert.Equal([newer.Hash], host.World.AssetBundles.Cache.Versions(ContentRig.Bundle));
        Assert.Equal(newer.Hash, host.World.AssetBundles.LoadAssetBundleInfo(ContentRig.Bundle).hash);
    }

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void ADamagedCachedBundleIsNeverOpenedButFetchedAgainAndTheLogSaysSo(string damage)
    {
        using var rig = new ContentRig();
        rig.PublishBundle("whole");
        var first = rig.Start();
        var hash = rig.Load(first, rig.BundleUrl)!.Hash;
        first.World.AssetBundles.UnloadAll();
        var file = first.World.AssetBundles.Cache.PathOf(ContentRig.Bundle, hash);
        var bytes = File.ReadAllBytes(file);
        // The flipped byte keeps the file's length, so a size check alone would miss it; the other
        // two cases change the length. The file stays at the path made from its true hash.
        File.WriteAllBytes(file, damage switch
        {
            "flipped byte" => [.. bytes[..100], (byte)(bytes[100] ^ 0x40), .. bytes[101..]],
            "cut short" => bytes[..(bytes.Length / 2)],
            _ => [],
        });
        using var log = new LogCapture();

        var next = rig.Start();
        var bundle = rig.Load(next, rig.BundleUrl);

        Assert.Equal("whole", bundle?.ReadText("greeting"));
        Assert.Equal(1, log.Count($"the cached bundle {ContentRig.Bundle} is damaged"));
        Assert.Equal(2, rig.Server.RequestsFor(rig.BundlePath));
        // The fresh copy replaces the damaged file at the same path, and its content matches the
        // hash again.
        Assert.Equal(hash, BundleHash.OfFile(file));
    }

    /// <summary>
    /// Each row gives the failure, the word naming the file in question, and a piece of the
    /// expected log line. The failure is split at its first space alone, so "bundle never answers"
    /// yields the fault "never answers".
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "info 404", "information", "the server answered 404" },
        { "info 500", "information", "the server answered 500" },
        { "info garbage", "information", "not a bundle information record" },
        { "bundle 404", "bundle", "the server answered 404" },
        { "bundle 500", "bundle", "the server answered 500" },
        { "bundle garbage", "bundle", "hash to" },
        { "bundle larger", "bundle", "more than the" },
        { "bundle never answers", "bundle", "no answer within 15 s" },
        { "info never answers", "information", "no answer within 10 s" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AServerThatFailsGivesAClearLogLineNoBundleAndLeavesTheCacheAsItWas(string failure, string file, string logged)
    {
        using var rig = new ContentRig();
        rig.PublishBundle("cached one");
        var host = rig.Start();
        var cached = rig.Load(host, rig.BundleUrl)!.Hash;
        host.World.AssetBundles.UnloadAll();
        // A second version is needed to reach the failing request: with the cached hash still
        // current, a forced load would not ask for the bundle at all.
        rig.PublishBundle("newer one");
        var size = new FileInfo(rig.Tree + rig.BundlePath).Length;
        var path = file == "bundle" ? rig.BundlePath : rig.BundlePath + ".json";
        // The garbage bundle has exactly the right size, so it gets past a check of length and
        // fails on its hash. The larger one is the true file plus 4096 bytes and fails for its
        // length.
        rig.Faults[path] = failure.Split(' ', 2)[1] switch
        {
            "404" => new Fault.Status(404),
            "500" => new Fault.Status(500),
            "never answers" => new Fault.NoAnswer(),
            "larger" => new Fault.Body([.. File.ReadAllBytes(rig.Tree + rig.BundlePath), .. new byte[4096]]),
            _ => new Fault.Body(file == "bundle" ? new byte[size] : "<html>gateway</html>"u8.ToArray()),
        };
        var before = rig.CacheFiles();
        var record = host.Store.GetString("ASSET_BUNLDE_INFO_" + ContentRig.Bundle, "");
        host.ExpectError("DownloadAssetBundleCoroutin(");
        using var log = new LogCapture();

        // Just the two cases that never answer pass a path to hurry, because they end by a time
        // limit of 10 or 15 s and not by a reply.
        var bundle = rig.Load(host, rig.BundleUrl, force: true, hurryOnceAsked: failure.Contains("never", StringComparison.Ordinal) ? path : null);

        Assert.Null(bundle);
        Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal) && l.Contains(rig.BundlePath, StringComparison.Ordinal));
        // Files and stored record are both compared with their state before the failure, since a
        // record pointing at a version that never arrived would spoil the next load.
        Assert.Equal(before, rig.CacheFiles());
        Assert.Equal(record, host.Store.GetString("ASSET_BUNLDE_INFO_" + ContentRig.Bundle, ""));

        // The cached version still opens once the server is well again.
        rig.Faults.Clear();
        // Not forced, so the newer version on the server is not looked for and the cached hash is
        // the right answer.
        Assert.Equal(cached, rig.Load(host, rig.BundleUrl)?.Hash);
    }

    [Fact]
    public void ACancelledDownloadReportsFailureAndWritesNothing()
    {
        using var rig = new ContentRig();
        rig.PublishBundle("never mind");
        var host = rig.Start();
        rig.Faults[rig.BundlePath] = new Fault.NoAnswer();
        // The record is read from the published tree and not over the network, so the bundle is
        // the one thing requested.
        var info = AssetBundleInfo.FromJson(File.ReadAllText(rig.Tree + rig.BundlePath + ".json"))!;
        DownloadAssetBundleCallback? result = null;
        host.ExpectError("ErrorMessage : cancelled");

        var request = host.World.Downloads.DownloadAssetBundle(info, r => result = r, showDialog: false);
        // The request must have reached the server before it is cancelled; the server then holds
        // it open without an answer.
        ContentRig.RunUntil(host, () => rig.Server.RequestsFor(rig.BundlePath) == 1);
        request.Cancel();
        // Cancelling still calls back, with a result marked unsuccessful, so a caller waiting for
        // the callback is not left hanging.
        ContentRig.RunUntil(host, () => result is not null);

        Assert.False(result!.isSuccessful);
        Assert.Empty(rig.CacheFiles());
        Assert.False(host.Store.HasKey("ASSET_BUNLDE_INFO_" + ContentRig.Bundle));
    }

    [Fact]
    public void AHalfWrittenDownloadLeftByAKilledProgramIsNeverAVersionAndIsClearedAway()
    {
        using var rig = new ContentRig();
        rig.PublishBundle("whole again");
        var info = AssetBundleInfo.FromJson(File.ReadAllText(rig.Tree + rig.BundlePath + ".json"))!;
        var host = rig.Start();
        var target = host.World.AssetBundles.Cache.PathOf(ContentRig.Bundle, info.hash);
        // This is the name an unfinished write would have beside its target, so half the bundle
        // stored under it looks like a program killed in the middle of a download.
        var partial = AtomicFile.TempPathBeside(target);
        var whole = File.ReadAllBytes(rig.Tree + rig.BundlePath);
        File.WriteAllBytes(partial, whole[..(whole.Length / 2)]);

        // The partial file must count neither as a version nor as a cached bundle, and must not
        // hinder a complete download next to it.
        Assert.Empty(host.World.AssetBundles.Cache.Versions(ContentRig.Bundle));
        Assert.False(host.World.Downloads.IsBundleCached(info, out _));
        Assert.Equal("whole again", rig.Load(host, rig.BundleUrl)?.ReadText("greeting"));

        // The file bears the machine's real time, while RemoveLeftovers is given the host's clock,
        // so its age is set against that clock. The count of 1 shows that the finished bundle is
        // not taken for a leftover.
        File.SetLastWriteTimeUtc(partial, host.Clock.GetUtcNow().UtcDateTime - TimeSpan.FromHours(1));
        Assert.Equal(1, AtomicFile.RemoveLeftovers([rig.Folders.Cache], host.Clock));
        Assert.Equal([info.hash], host.World.AssetBundles.Cache.Versions(ContentRig.Bundle));
    }

    [Fact]
    public void ABuiltInBundleOpensThroughTheCacheAndNextTimeFromTheCacheWithoutAServer()
    {
        using var rig = new ContentRig();
        using var readOnly = new TempFolder();
        rig.PublishBundle("shipped");
        var shipped = Path.Combine(readOnly.Path, "AssetBundles", "Android");
        Directory.CreateDirectory(shipped);
        File.Copy(rig.Tree + rig.BundlePath, Path.Combine(shipped, ContentRig.Bundle));
        File.Copy(rig.Tree + rig.BundlePath + ".json", Path.Combine(shipped, ContentRig.Bundle + ".json"));

        foreach (var run in new[] { 1, 2 })
        {
            var host = rig.Start();
            // Replaces the host's manager with one that knows the read-only folder. Both runs use
            // the same cache folder, so the second finds what the first stored.
            host.World.Services.Set(new AssetBundleManager(host.World, new BundleCache(rig.Folders.Cache), readOnly.Path));
            // The address is empty, so the bundle has to come from the shipped folder or the
            // cache.
            var bundle = rig.Load(host, "");
            Assert.Equal("shipped", bundle?.ReadText("greeting"));
            host.World.AssetBundles.UnloadAll();
        }

        Assert.Equal(0, rig.Server.TotalRequests);
        Assert.True(rig.Store.HasKey("ASSET_BUNLDE_INFO_" + ContentRig.Bundle));
    }

    [Fact]
    public void AnInformationAddressGetsJsonAppendedOnlyWhenItLacksIt()
    {
        using var rig = new ContentRig();
        rig.PublishBundle("info");
        var host = rig.Start();
        var names = new List<string>();

        foreach (var address in new[] { rig.BundleUrl, rig.BundleUrl + ".json" })
        {
            // The callback comes some frames later; remembering the count lets each round wait for
            // its own answer before the next address is asked.
            var before = names.Count;
            host.World.Downloads.DownloadAssetBundleInfo(address, i => names.Add(i.bundleName));
            ContentRig.RunUntil(host, () => names.Count > before);
        }

        Assert.Equal([ContentRig.Bundle, ContentRig.Bundle], names);
        Assert.Equal(2, rig.Server.RequestsFor(rig.BundlePath + ".json"));
        // An address already ending in .json must not have it appended twice.
        Assert.Equal(0, rig.Server.RequestsFor(rig.BundlePath + ".json.json"));
    }

    [Fact]
    public void AShownDownloadFillsTheLoadersBarWithItsProgressAndTheBarGoesWhenItIsCancelled()
    {
        using var rig = new ContentRig();
        rig.PublishBundle(new string('x', 200_000) + Guid.NewGuid());
        var info = AssetBundleInfo.FromJson(File.ReadAllText(rig.Tree + rig.BundlePath + ".json"))!;
        // The server stops after half the bundle's size, so progress comes to rest near 0.5 and
        // can be read without racing the download.
        rig.Faults[rig.BundlePath] = new Fault.Stall((int)(info.sizeInBytes / 2));
        var host = rig.Start();
        // The progress bar belongs to the loader of a running program, so a scene is opened first.
        new DawnbellApp().Start(host.World, Dawnbell.Screens.SceneNames.Timer);
        host.Run(1);
        var loader = host.World.Screens.Loader!;
        DownloadAssetBundleCallback? result = null;
        host.ExpectError("ErrorMessage : cancelled");

        var request = host.World.Downloads.DownloadAssetBundle(info, r => result = r, showDialog: true);
        ContentRig.RunUntil(host, () => loader.fillBar.FillAmount >= 0.45f);

        Assert.True(loader.fillBar.Node.ActiveInHierarchy);
        Assert.InRange(loader.fillBar.FillAmount, 0.45f, 0.55f);
        // Allows the same span as the fill amount, 45 to 55, written as a whole number with a
        // full-width percent sign.
        Assert.Matches("^(4[5-9]|5[0-5])％$", loader.percentage.Text);
        request.Cancel();
        ContentRig.RunUntil(host, () => result is not null);
        // One more frame passes after the callback before the bar is expected to be gone.
        host.Step();
        Assert.False(loader.fillBar.Node.ActiveInHierarchy);
        Assert.False(result!.isSuccessful);
        Assert.Empty(rig.CacheFiles());
    }
}
