/*
 * Checks the full news screen, the notification panel and the switch for the home pop-up, against
 * a content server that can be made to fail or stay silent. Open starts the app on a scene in
 * English, and the tests then click through the controls and advance the host until the expected
 * state is reached. The screen lists at most ten items, while the panel lists them all, probes the
 * connection before it asks for the index and keeps its item views between openings. Request
 * counts and stored values show what happened behind the texts.
 */
using ContentServer;
using Dawnbell.Localization;
using Dawnbell.News;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Content;

namespace Dawnbell.Tests.News;

public sealed class NewsScreensTests
{
    private const string Pixel = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==";

    private static HeadlessHost Open(ContentRig rig, string scene, AppSettings? settings = null)
    {
        var host = rig.Start(settings);
        // Set before the app starts, because the tests compare English texts.
        LocalizationMain.Of(host.World).CurrentLanguage = LanguageType.English;
        new DawnbellApp().Start(host.World, scene);
        host.Run(1.5f);
        return host;
    }

    /// <summary>
    /// Replaces an item that PublishNews has already written. The rig has to publish first, since
    /// the folder is not created here.
    /// </summary>
    private static void WriteItem(ContentRig rig, string name, string imageName, string url)
    {
        var folder = Path.Combine(rig.Tree, "news", "release");
        File.WriteAllText(Path.Combine(folder, name), new System.Text.Json.Nodes.JsonObject
        {
            ["date"] = "2026/03/01",
            ["title"] = name.ToUpperInvariant(),
            ["message"] = "m",
            ["imageName"] = imageName,
            ["url"] = url,
        }.ToJsonString());
        File.WriteAllBytes(Path.Combine(folder, "pixel.png"), Convert.FromBase64String(Pixel));
    }

    [Fact]
    public void WithNoServerTheNewsScreenAndThePanelSayThereIsNoNewsYetAtOnce()
    {
        using var rig = new ContentRig();
        // Empty settings are passed on purpose: null would leave the choice to the rig.
        var host = Open(rig, SceneNames.News, new AppSettings());
        var screen = host.World.FindObjectOfType<NewsSceneStarter>()!;
        Assert.Equal("No news yet.", screen.StatusText);
        Assert.Empty(screen.Items);

        var panel = NotificationPanel.Create(host.World.FindNode("Canvas")!);
        panel.OnClickFromMenu();
        // A single step is enough, as without a server there is nothing to wait for.
        host.Step();
        Assert.True(panel.IsShown);
        Assert.Equal("No news yet.", panel.List.StatusText);
        Assert.Equal(0, rig.Server.TotalRequests);
    }

    [Fact]
    public void TheNewsScreenListsTheFirstTenItemsWithPicturesAndOpensOnlyWebLinksAndLeavesTheReadListAlone()
    {
        using var rig = new ContentRig();
        var names = Enumerable.Range(1, 12).Select(i => $"n{i:00}.json").ToArray();
        rig.PublishNews(names);
        WriteItem(rig, "n01.json", "pixel.png", "https://example.org/a");
        WriteItem(rig, "n02.json", "pixel.png", "");
        WriteItem(rig, "n03.json", "pixel.png", "javascript:alert(1)");
        var browsers = new RecordingBrowser();
        var host = rig.Start();
        // The recording browser has to be in place before the app starts, which is why this test
        // does not use Open.
        host.World.Services.Set<IBrowser>(browsers);
        new DawnbellApp().Start(host.World, SceneNames.News);
        host.Step();
        var screen = host.World.FindObjectOfType<NewsSceneStarter>()!;
        // Texts and pictures arrive separately, so both are awaited before the clicks.
        ContentRig.RunUntil(host, () => screen.Items.Count == 10 && screen.Items.All(i => i.headText.Text.Length > 0) && screen.Items[0].image.Texture is not null && screen.Items[2].image.Texture is not null);

        Assert.Equal(names[..10].Select(n => n.ToUpperInvariant()), screen.Items.Select(i => i.headText.Text));
        // The fourth item was not rewritten with a picture, so its frame stays hidden.
        Assert.Equal([true, true, true, false], screen.Items.Take(4).Select(i => i.pictureFrame.ActiveSelf));
        foreach (var item in screen.Items.Take(3))
        {
            item.OnClickPicture();
        }

        // All three pictures were clicked, but the empty link and the javascript one open nothing.
        Assert.Equal([new Uri("https://example.org/a")], browsers.Opened);
        // Unlike the home pop-up, this screen does not mark items as read.
        Assert.False(rig.Store.HasKey("NEWS_LIST"));
        Assert.Equal("", screen.StatusText);
    }

    [Fact]
    public void ThePanelChecksTheConnectionFirstAndWithoutOneShowsTheNewsError()
    {
        using var rig = new ContentRig();
        rig.PublishNews("a.json");
        // The probe points at a file that the server does not have, so the connection check fails
        // although the server itself runs.
        var host = Open(rig, SceneNames.Timer, new AppSettings { NewsServer = rig.Server.Address, ConnectivityProbe = rig.Server.Address + "/missing.txt" });
        var panel = NotificationPanel.Create(host.World.FindNode("Canvas")!);

        panel.OnClickFromMenu();
        ContentRig.RunUntil(host, () => !panel.IsOpening);
        host.Run(0.5f);

        Assert.False(panel.IsShown);
        // The index is not even requested after a failed probe.
        Assert.Equal(0, rig.Server.RequestsFor(rig.NewsIndexPath));
        Assert.Equal("News unavailable", host.World.FindObjectOfType<Dawnbell.Screens.Dialogs.MessageDialog>()!.titleText.Text);
    }

    [Fact]
    public void ThePanelListsEveryItemAndRebuildsItsViewsOnlyWhenTheIndexOrTheLanguageChanged()
    {
        using var rig = new ContentRig();
        var names = Enumerable.Range(1, 12).Select(i => $"p{i:00}.json").ToArray();
        rig.PublishNews(names);
        File.WriteAllText(Path.Combine(rig.Tree, "probe.txt"), "ok");
        var host = Open(rig, SceneNames.Timer, new AppSettings { NewsServer = rig.Server.Address, ConnectivityProbe = rig.Server.Address + "/probe.txt" });
        var panel = NotificationPanel.Create(host.World.FindNode("Canvas")!);
        var list = panel.List;

        void Show()
        {
            // Counted before the click, so that the wait below needs a new request. The list kept
            // from an earlier opening could otherwise satisfy it at once.
            var requests = rig.Server.RequestsFor(rig.NewsIndexPath);
            panel.OnClickFromMenu();
            ContentRig.RunUntil(host, () => panel.IsShown && rig.Server.RequestsFor(rig.NewsIndexPath) > requests && list.Node.Find("Items")!.ActiveSelf);
            ContentRig.RunUntil(host, () => list.Items.All(i => i.headText.Text.Length > 0));
            // Gives the panel time to finish opening before OK is pressed; the run after it does
            // the same for closing.
            host.Run(0.6f);
            panel.OnClick_OK();
            host.Run(0.6f);
        }

        Show();
        Assert.Equal(12, list.Items.Count);
        Show();
        // The index was requested again, but it had not changed, so the views of the first opening
        // were kept.
        Assert.Equal(1, list.Layouts);
        Assert.Equal(1, rig.Store.GetInt("NEWSLANGUAGE", -1));
        // Only this stored value differs from the last opening, and it alone causes the second
        // layout.
        rig.Store.SetInt("MENU", 0);
        Show();
        Assert.Equal(2, list.Layouts);
        // The language now stays the same and one name is added, which gives the third layout.
        rig.PublishNews([.. names, "p13.json"]);
        Show();
        Assert.Equal(3, list.Layouts);
        Assert.Equal(13, list.Items.Count);
    }

    [Fact]
    public void ASlowIndexShowsLoadingAfterHalfASecondAndGivesUpWithTheNewsErrorAfterFive()
    {
        using var rig = new ContentRig();
        rig.PublishNews("a.json");
        File.WriteAllText(Path.Combine(rig.Tree, "probe.txt"), "ok");
        rig.Faults[rig.NewsIndexPath] = new Fault.NoAnswer();
        var host = Open(rig, SceneNames.Timer, new AppSettings { NewsServer = rig.Server.Address, ConnectivityProbe = rig.Server.Address + "/probe.txt" });
        var panel = NotificationPanel.Create(host.World.FindNode("Canvas")!);
        panel.OnClickFromMenu();
        // No time passes while the server is reached (the probe first): the half second counts from the index's request.
        ContentRig.RunUntil(host, () => rig.Server.RequestsFor(rig.NewsIndexPath) == 1, frameSeconds: 0);

        // 0.3 seconds is still under the half second, and 0.7 is over it. The last run brings the
        // total to 5.2, just past the limit of five, where the loading text gives way to the
        // error.
        host.Run(0.3f);
        Assert.Equal("", panel.List.StatusText);
        host.Run(0.4f);
        Assert.Equal("Loading…", panel.List.StatusText);
        host.Run(4.5f);
        Assert.Equal("", panel.List.StatusText);
        Assert.Equal("News unavailable", host.World.FindObjectOfType<Dawnbell.Screens.Dialogs.MessageDialog>()!.titleText.Text);
    }

    [Fact]
    public void TheSwitchOnTheNewsScreenTurnsTheHomePopUpOffAndOnAgain()
    {
        using var rig = new ContentRig();
        var host = Open(rig, SceneNames.News, new AppSettings());
        var toggle = host.World.FindObjectOfType<HomeNewsDisplayToggle>()!;

        Assert.False(toggle.IsOn);
        toggle.OnClick();
        // The stored value is inverted: 1 turns the pop-up off and 0 turns it on. Each check
        // passes the opposite value as the default, so a missing key would fail.
        Assert.Equal(1, rig.Store.GetInt("HOME_NEWS", 0));
        Assert.Equal("News pop-up on the home screen: off", host.World.FindPath("Canvas/HomeNewsToggle/Button/Label")!.GetComponent<Dawnbell.Engine.Label>()!.Text);
        toggle.OnClick();
        Assert.Equal(0, rig.Store.GetInt("HOME_NEWS", 1));
    }
}
