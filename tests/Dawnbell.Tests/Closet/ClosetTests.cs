/*
 * Plays the closet through headless program runs, from the list of items to a worn outfit and back
 * after a restart. The constructor publishes the example content and serves it; Start then opens a
 * scene against that server, OpenCloset waits for the list, and Choose clicks an item and waits
 * for the work to end. The store and data folders are fields, so a second Start within one test
 * finds what the first run left behind. xUnit makes a new instance for each test, so nothing
 * carries over between tests.
 */
using ContentServer;
using Dawnbell.Closet;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Speech;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Content;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Closet;

/// <summary>The closet against our content server on 127.0.0.1 serving the example content; program runs share one store and data folder.</summary>
public sealed class ClosetTests : IDisposable
{
    private const string Outfit = "c001_f_costume_hoshi";

    private readonly TempFolder folder = new();
    private readonly ContentTreeServer server;
    private readonly DataFolders folders;
    private readonly MemoryKeyValueStore store = new();
    private readonly List<HeadlessHost> hosts = [];
    /// <summary>
    /// Read by the server's lambda at each request, so a test can set it after the constructor has
    /// run, as long as it does so before the outfit is asked for. Null leaves the outfit to be
    /// served normally.
    /// </summary>
    private Fault? outfitFault;

    public ClosetTests()
    {
        var tree = Path.Combine(folder.Path, "tree");
        // The lambda matches the whole path, so a request for the same address with .json appended
        // is not given the fault. The server has to exist before publishing, because the publisher
        // is handed its address.
        server = new ContentTreeServer(tree, 0, path => path == OutfitPath ? outfitFault : null);
        var sources = Path.Combine(AppContext.BaseDirectory, "ExampleContent", "sources");
        // Platform and version here must agree with OutfitPath; otherwise the faults and request
        // counts would watch an address that the program does not ask for.
        Assert.Empty(new Publisher(sources, tree, server.Address, "iOS", Version, new DateTime(2026, 1, 5)).Publish(_ => { }));
        folders = DataFolders.UnderDirectory(Path.Combine(folder.Path, "data"));
        store.SetInt("Tutorial", 1);
    }

    private static string Version => Screens.Help.HelpViewsManager.AppVersion();

    private static string OutfitPath => $"/AssetBundles/iOS/{Version}/c001/Puppix/{Outfit}";

    /// <summary>
    /// The hosts go first because they still use the server and the folder. A test may have
    /// disposed a host itself to imitate a restart; that host is still in the list and is disposed
    /// a second time here.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in hosts)
        {
            host.Dispose();
        }

        server.Dispose();
        folder.Dispose();
    }

    /// <summary>A program run that opens <paramref name="scene"/>, pointed at the server.</summary>
    private HeadlessHost Start(string scene)
    {
        // The locale matters to the assertions: the Japanese label and message texts and the voice
        // set name ending in _ja depend on it.
        var host = new HeadlessHost(new DateTimeOffset(2026, 5, 11, 8, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc, store: store, settings: new AppSettings { ContentServerRoot = server.Address }, locale: LanguageType.Japanese, folders: folders);
        new DawnbellApp().Start(host.World, scene);
        hosts.Add(host);
        host.Run(0.5f);
        return host;
    }

    /// <summary>
    /// The items appear some frames after the scene opens, so this waits for all four that the
    /// example content gives. Adding or removing an item there means changing this count. The host
    /// must have been started on the closet scene.
    /// </summary>
    private static ClosetScreen OpenCloset(HeadlessHost host)
    {
        var closet = host.World.FindObjectOfType<ClosetScreen>()!;
        ContentRig.RunUntil(host, () => closet.Items.Count == 4);
        return closet;
    }

    /// <summary>
    /// IsBusy falls when a choice ends, whether it succeeded or failed, so the damaged download can
    /// go through here too. The extra half second lets the screen and stage follow before a test
    /// looks at them.
    /// </summary>
    private static void Choose(HeadlessHost host, ClosetScreen closet, string itemID)
    {
        closet.OnClickItem(itemID);
        ContentRig.RunUntil(host, () => !closet.IsBusy);
        host.Run(0.5f);
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so a misspelt id fails here and not as
    /// a wrong state.
    /// </summary>
    private static ItemState State(ClosetScreen closet, string itemID) => closet.Wardrobe.StateOf(closet.Items.Single(i => i.itemID == itemID));

    [Fact]
    public void The_second_outfit_and_its_voice_set_download_once_are_worn_and_open_again_after_a_restart()
    {
        var host = Start(SceneNames.Closet);
        var closet = OpenCloset(host);
        Assert.Equal(["costume_kouma", "voice_vela", "costume_hoshi", "voice_hoshi"], closet.Items.Select(i => i.itemID));
        Assert.Equal([ItemState.Worn, ItemState.Worn, ItemState.ToDownload, ItemState.ToDownload], closet.Items.Select(i => closet.Wardrobe.StateOf(i)));
        Assert.Equal("星空のドレス", host.World.FindPath("Canvas/Costumes/costume_hoshi/Name/Text")!.GetComponent<Dawnbell.Engine.Label>()!.Text);

        Choose(host, closet, "costume_hoshi");
        Choose(host, closet, "voice_hoshi");
        // A costume gives way to another costume but not to a voice: choosing costume_hoshi moves
        // costume_kouma from Worn to Downloaded, and choosing voice_hoshi afterwards leaves both
        // costumes alone.
        Assert.Equal((ItemState.Worn, ItemState.Downloaded), (State(closet, "costume_hoshi"), State(closet, "costume_kouma")));
        Assert.Equal(ItemState.Worn, State(closet, "voice_hoshi"));
        Assert.Contains(Path.Combine("Costumes", Outfit), PuppixStage.Of(host.World).CharacterPath, StringComparison.Ordinal);

        // Back to the uniform and into the dress again: the dress comes from the cache.
        Choose(host, closet, "costume_kouma");
        Assert.Equal(ItemState.Downloaded, State(closet, "costume_hoshi"));
        Choose(host, closet, "costume_hoshi");
        // The dress was put on twice, yet the server saw one request for it.
        Assert.Equal(1, server.RequestsFor(OutfitPath));
        host.Dispose();

        var again = Start(SceneNames.Home);
        again.Run(1);
        var stage = PuppixStage.Of(again.World);
        Assert.NotNull(stage.Character);
        Assert.Contains(Path.Combine("Costumes", Outfit), stage.CharacterPath, StringComparison.Ordinal);
        var lines = again.World.Services.Get<CharacterLines>();
        Assert.Equal("c001_f_voice_hoshi_ja", lines.OpenLines?.Name);
        var (matched, _, line) = again.World.Services.Get<Conversation>().Answer("いま何時？");
        Assert.True(matched);
        // The id's prefix shows that the answer comes from the voice set chosen before the
        // restart.
        Assert.Equal("c001_f_voice_hoshi.talk_time_ja_01", line?.id);
        Assert.Equal(1, server.RequestsFor(OutfitPath));

        // She answers a press on her head with a head reaction, and on her body with a body one.
        var tap = again.World.FindObjectOfType<TapAnimation>()!;
        var view = again.World.FindObjectOfType<PuppixMain>()!.displayImage;
        foreach (var (area, id) in new[] { (TapAnimation.HitArea.Head, "HitAreaHead"), (TapAnimation.HitArea.Body, "HitAreaBody") })
        {
            var bounds = view.BoundsOf(id)!.Value;
            var at = bounds.Center;
            // The centre of one area may also lie in the other, so it is tried first and then rows
            // from the top, 10 apart, until the point hits this area alone. With bounds from 200
            // to 230 the rows are 200, 210 and 220.
            for (var y = bounds.Y; y < bounds.Bottom && !tap.Hits(view.ToModel(at)!.Value).SequenceEqual([area]); y += 10)
            {
                at = new System.Numerics.Vector2(bounds.Center.X, y);
            }

            again.Run(3);
            again.Inject(Dawnbell.Engine.InputEvent.Down(at));
            // The press takes effect in a frame, so one step must pass before LastStarted is read.
            again.Step();
            var reactions = (area == TapAnimation.HitArea.Head ? tap.tapHeadMotions : tap.tapBodyMotions).Select(Dawnbell.Models.CharacterInstance.ClipName);
            Assert.Contains(stage.Brisel!.LastStarted, reactions);
            again.Inject(Dawnbell.Engine.InputEvent.Up(at));
            again.Step();
        }
    }

    [Fact]
    public void A_damaged_download_leaves_the_uniform_worn_with_a_message()
    {
        outfitFault = new Fault.Body(new byte[909711]);
        var host = Start(SceneNames.Closet);
        var closet = OpenCloset(host);
        host.ExpectError("DownloadAssetBundleCoroutin(" + Outfit + ") -> Error!");
        Choose(host, closet, "costume_hoshi");
        Assert.Equal((ItemState.Worn, ItemState.ToDownload), (State(closet, "costume_kouma"), State(closet, "costume_hoshi")));
        Assert.Equal(Wardrobe.SampleCostume, closet.Wardrobe.WornCostume);
        var dialog = host.World.MessageDialogManager.Dialog;
        Assert.True(dialog.IsOpen);
        Assert.Equal("ダウンロードできませんでした。今の着せ替えのままです。", dialog.messageText.Text);
        // The search goes through every subfolder of the cache. GetFiles throws on a missing
        // folder, so AssetBundles must already exist there.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(folders.Cache, "AssetBundles"), "*.bundle", SearchOption.AllDirectories), f => f.Contains(Outfit, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_download_keeps_her_as_she_was_without_a_message()
    {
        outfitFault = new Fault.Stall(4096);
        var host = Start(SceneNames.Closet);
        var closet = OpenCloset(host);
        // Choose would wait for the stalled download to finish, so the click is made directly.
        closet.OnClickItem("costume_hoshi");
        // Waiting for the request ensures that the cancel meets a running download and not one
        // that has yet to start.
        ContentRig.RunUntil(host, () => server.RequestsFor(OutfitPath) > 0);
        Assert.True(host.World.FindPath("Canvas/Progress")!.ActiveSelf);
        host.ExpectError("DownloadAssetBundleCoroutin(" + Outfit + ") -> Error!");
        closet.OnClickCancel();
        ContentRig.RunUntil(host, () => !closet.IsBusy);
        host.Run(0.5f);
        Assert.False(host.World.FindPath("Canvas/Progress")!.ActiveSelf);
        // The log gets the same error as for a damaged download; the closed dialog is what sets a
        // cancel apart.
        Assert.False(host.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal(ItemState.ToDownload, State(closet, "costume_hoshi"));
        Assert.Equal(Wardrobe.SampleCostume, closet.Wardrobe.WornCostume);
    }
}
