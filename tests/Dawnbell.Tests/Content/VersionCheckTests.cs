/*
 * Covers the offer of a newer program version, from comparing version texts to the dialog's
 * buttons, and how an item's name is chosen by menu language. The dialog tests share one path:
 * Open writes version.json into the rig's tree, starts a host and creates the VersionUpdater, then
 * Settle steps frames until the file has been judged. Quits and opened pages are recorded in lists
 * instead of taking effect.
 */
using ContentServer;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Content;

public sealed class VersionCheckTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.2.10 is later than 1.2.9 although it sorts before it as text.
    /// "2.0" is never offered because it has only two parts.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.2", "1.2.3", false)]
    [InlineData("2.0", "1.9.9", false)]
    [InlineData("2.0.x", "1.9.9", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("1.0.1", "1.0", false)]
    public void ALaterVersionIsOfferedOnlyWhenBothHaveThreeNumbers(string server, string app, bool offered)
    {
        var version = new ApplicationVersion { version_iOS = server, version_Android = "0.0.1" };
        Assert.Equal(offered, version.IsNewVersionAvailable(android: false, app));
        // The Android field stays at 0.0.1, so an offer here would mean that the iOS field had
        // been read for the wrong platform.
        Assert.False(version.IsNewVersionAvailable(android: true, app));
    }

    [Theory]
    [InlineData(0, "おはよう")]
    [InlineData(1, "Morning")]
    [InlineData(2, "morning set")]
    public void AnItemIsNamedInTheMenuLanguage(int menu, string name)
    {
        var item = new ItemData { itemName = "morning set", localizeName = ["おはよう", "Morning"] };
        // Index 2 lies past the two localized names and falls back to itemName.
        Assert.Equal(name, item.ItemName(menu));
    }

    /// <summary>
    /// The rig's tree folder must already exist, because writing the file does not create it. The
    /// scene is started and stepped before the dialog is made, since the dialog needs its Canvas
    /// node.
    /// </summary>
    private static (HeadlessHost Host, VersionUpdater Dialog, List<World> Quits) Open(ContentRig rig, string versionJson, AppSettings? settings = null)
    {
        File.WriteAllText(Path.Combine(rig.Tree, "version.json"), versionJson);
        var host = rig.Start(settings ?? new AppSettings { VersionFileRelease = rig.Server.Address + "/version.json" });
        new DawnbellApp().Start(host.World, SceneNames.Timer);
        host.Step();
        var quits = new List<World>();
        var dialog = VersionUpdater.Create(host.World.FindNode("Canvas")!, quits.Add);
        return (host, dialog, quits);
    }

    /// <summary>
    /// Either state means the check is over: an offer is on screen, or there is nothing to offer. A
    /// check that reaches neither fails after RunUntil's minute.
    /// </summary>
    private static void Settle(HeadlessHost host, VersionUpdater dialog) =>
        ContentRig.RunUntil(host, () => dialog.state is VersionUpdater.State.WaitingForUserInput or VersionUpdater.State.VersionIsUpToDate);

    [Fact]
    public void ANewerVersionOpensTheDialogWhoseYesOpensTheDownloadPageAndNoCloses()
    {
        using var rig = new ContentRig();
        Directory.CreateDirectory(rig.Tree);
        var (host, dialog, quits) = Open(rig, """{"version_iOS":"99.0.0","version_Android":"1.0.0","eventNo":0,"eventYes":2,"googlePlayURL":"https://example.org/download"}""");
        var browsers = new RecordingBrowser();
        host.World.Services.Set<IBrowser>(browsers);
        var states = new List<VersionUpdater.State>();
        // Added before Settle, so the change to WaitingForUserInput is recorded too.
        dialog.OnStateChanged.AddListener(states.Add);

        Settle(host, dialog);
        host.Run(0.5f);
        Assert.True(dialog.IsOpen);
        dialog.OnClick_YES();
        Assert.Equal([new Uri("https://example.org/download")], browsers.Opened);
        // Opening the page leaves the dialog open and adds no state to the list; only No closes
        // it.
        Assert.True(dialog.IsOpen);
        dialog.OnClickNO();
        host.Run(0.5f);

        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal([VersionUpdater.State.WaitingForUserInput, VersionUpdater.State.NO], states);
        Assert.Empty(quits);
    }

    [Theory]
    [InlineData("""{"version_iOS":"99.0.0","eventYes":1,"eventNo":1}""", 1, 1)]
    [InlineData("""{"version_iOS":"99.0.0"}""", 0, 0)]
    [InlineData("""{"version_iOS":"99.0.0","eventYes":2,"googlePlayURL":"file:///etc/passwd"}""", 0, 0)]
    public void TheButtonsDoWhatTheFileSaysAndNothingWhenItSaysNothing(string json, int quitsAfterYes, int quitsAfterNo)
    {
        using var rig = new ContentRig();
        Directory.CreateDirectory(rig.Tree);
        var (host, dialog, quits) = Open(rig, json);
        var browsers = new RecordingBrowser();
        host.World.Services.Set<IBrowser>(browsers);
        Settle(host, dialog);

        dialog.OnClick_YES();
        Assert.Equal(quitsAfterYes, quits.Count);
        dialog.OnClickNO();
        // The count runs on from the Yes click: the first row reaches 1 and then 2. A file without
        // event values quits on neither button.
        Assert.Equal(quitsAfterYes + quitsAfterNo, quits.Count);
        host.Run(0.5f);
        Assert.False(dialog.Node.ActiveSelf);
        // The last row asks for a page at a file address, and the browser is never given it.
        Assert.Empty(browsers.Opened);
    }

    [Theory]
    [InlineData("""{"version_iOS":"1.0.0"}""")]
    [InlineData("""{"version_iOS":"0.9.0"}""")]
    [InlineData("not json at all")]
    public void TheSameAnOlderOrAnUnreadableVersionOffersNothing(string json)
    {
        using var rig = new ContentRig();
        Directory.CreateDirectory(rig.Tree);
        var (host, dialog, _) = Open(rig, json);
        Settle(host, dialog);
        host.Run(0.5f);
        // Text that cannot be parsed ends the check as up to date; it is not asked for again as a
        // failing server is.
        Assert.Equal(VersionUpdater.State.VersionIsUpToDate, dialog.state);
        Assert.False(dialog.Node.ActiveSelf);
    }

    [Fact]
    public void WithNoAddressThereIsNoCheckAndAFailingServerIsAskedAgainLessAndLessOften()
    {
        using var rig = new ContentRig();
        Directory.CreateDirectory(rig.Tree);
        var (idleHost, idle, _) = Open(rig, """{"version_iOS":"99.0.0"}""", new AppSettings());
        idleHost.Run(5);
        Assert.Equal(VersionUpdater.State.Idle, idle.state);
        // The file is there and offers 99.0.0, so only the missing address keeps the check from
        // asking.
        Assert.Equal(0, rig.Server.TotalRequests);

        rig.Faults["/version.json"] = new Fault.Status(500);
        using var log = new LogCapture();
        var (host, dialog, _) = Open(rig, """{"version_iOS":"99.0.0"}""");
        // The fourth failure comes after waits of 0.5 + 1 + 2 = 3.5 virtual seconds, about 175
        // frames of 0.02 s. The default frame of 0.002 s would need ten times as many.
        ContentRig.RunUntil(host, () => log.Count("cannot be read (the server answered 500") >= 4, 0.02f);
        // The next attempt now gets the real file, so the dialog must recover by itself.
        rig.Faults.Clear();
        Settle(host, dialog);

        // Keeps what follows "again in ", which is nine characters long, from each log line; the
        // waits double each time.
        var waits = log.Lines.Where(l => l.Contains("VersionUpdater - the version file", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf("again in ", StringComparison.Ordinal) + 9)..]).ToList();
        Assert.Equal(["0.5 s.", "1 s.", "2 s.", "4 s."], waits.Take(4));
        Assert.Equal(VersionUpdater.State.WaitingForUserInput, dialog.state);
    }
}
