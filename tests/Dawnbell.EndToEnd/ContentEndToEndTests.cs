/*
 * Publishes the example content into a temporary tree, serves it from this process and watches how
 * a real program run shows or caches it. The constructor prepares tree and server for each test.
 * FirstRunThenPointAtTheServer must come next, because it creates the data folder and writes the
 * settings that lead later runs to the server. The tests then poll the program's nodes and also
 * look at the server's side: RequestsFor shows what was fetched, and Faults breaks a download on
 * purpose.
 */
using ContentServer;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>The example content tree served by our content server, seen in a real window: the news in its three places and the update dialog.</summary>
public sealed class ContentEndToEndTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("dawnbell-e2e-content-").FullName;
    private readonly ContentTreeServer server;

    /// <summary>
    /// The server is started first because the publisher needs its address. A publishing problem
    /// fails the test here, before a program is started.
    /// </summary>
    public ContentEndToEndTests()
    {
        server = new ContentTreeServer(Tree, 0);
        var problems = new Publisher(Path.Combine(AppContext.BaseDirectory, "ExampleContent"), Tree, server.Address, "iOS", Version, new DateTime(2026, 12, 24)).Publish(_ => { });
        Assert.Empty(problems);
    }

    private static string Version => Dawnbell.Screens.Help.HelpViewsManager.AppVersion();

    /// <summary>
    /// Begins with a slash so that it fits behind both Tree, giving the file on disk, and
    /// server.Address, giving the URL. The same string is what Faults and RequestsFor are matched
    /// against.
    /// </summary>
    private string BundlePath => $"/AssetBundles/iOS/{Version}/c001/VoiceData/c001_example_voice";

    private string Tree => Path.Combine(root, "tree");

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// The server stops before the tree it serves is deleted.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A first run without servers to close the first-visit tutorial; then the settings point at the server.</summary>
    private void FirstRunThenPointAtTheServer(bool news = true)
    {
        using (var first = DawnbellProcess.Start(Data, "--scene", "HomeScene"))
        {
            Assert.True(first.WaitForScene("HomeScene"), first.LogTail());
            first.SkipTutorial();
            Assert.True(first.Quit());
        }

        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. The program has quit by now, so the next start is the first to read these
        // settings.
        File.WriteAllText(Path.Combine(Data, "settings.json"), $$"""
            {
              "connectivityProbe": "{{server.Address}}/probe.txt",
              "contentServerRoot": "{{server.Address}}",
              "newsServer": "{{(news ? server.Address : "")}}",
              "versionFileRelease": "{{server.Address}}/version.json"
            }
            """);
    }

    /// <summary>
    /// Sends the program waits of 0.25 s between checks, so 20 s means 80 checks and a last one
    /// after the loop. Time spent in the condition itself is not counted.
    /// </summary>
    private static bool WaitFor(DawnbellProcess program, Func<bool> condition, double seconds = 20)
    {
        for (var waited = 0.0; waited < seconds; waited += 0.25)
        {
            if (condition())
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.25));
        }

        return condition();
    }

    /// <summary>
    /// A missing node counts as not active, so asserting false holds both for a hidden node and for
    /// one that was never built.
    /// </summary>
    private static bool Active(DawnbellProcess program, string path) => program.FindNode(path)?["active"]?.GetValue<bool>() == true;

    private static string? Text(DawnbellProcess program, string path) => program.FindNode(path)?["text"]?.GetValue<string>();

    /// <summary>The welcome item's picture shows: the warm colours of its sunrise where its image node lies.</summary>
    private static void AssertSunrise(DawnbellProcess program, string path, string shotName)
    {
        // The rect holds x, y, width and height in pixels, while Mean takes fractions of the whole
        // shot. The patch starts 30% across and 20% down the picture and covers 40% by 20% of it:
        // a rect of 100, 200, 300, 100 is sampled from (190, 220) over 120 by 20 pixels.
        var rect = program.FindNode(path)!["rect"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
        using var shot = Screenshot.Take(program, shotName);
        var (r, g, b) = shot.Mean((rect[0] + (rect[2] * 0.3)) / shot.Width, (rect[1] + (rect[3] * 0.2)) / shot.Height, rect[2] * 0.4 / shot.Width, rect[3] * 0.2 / shot.Height);
        // Red has to be bright and clearly above blue, so a white or grey area fails although its
        // red is high.
        Assert.True(r > 200 && r > b + 20, $"the picture at {path} looks ({r:0}, {g:0}, {b:0})");
    }

    [DisplayFact]
    public void TheNewsShowsOnceOnTheHomeScreenAndBothItemsInThePanelAndOnTheNewsScreen()
    {
        FirstRunThenPointAtTheServer();
        using (var program = DawnbellProcess.Start(Data, "--scene", "HomeScene"))
        {
            Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
            // Waits for the second item's title to be filled; null and empty text both keep it
            // waiting. The fixed wait after it leaves time for the picture, which is judged by its
            // pixels.
            Assert.True(WaitFor(program, () => Text(program, "Canvas/NewsDialog/Panel/List/Item2/Title/Text") is { Length: > 0 }), program.LogTail());
            program.Send("wait", ("seconds", 1.5));
            Assert.Equal("A new voice bundle", Text(program, "Canvas/NewsDialog/Panel/List/Item1/Title/Text"));
            Assert.Equal("Welcome to Dawnbell news", Text(program, "Canvas/NewsDialog/Panel/List/Item2/Title/Text"));
            AssertSunrise(program, "Canvas/NewsDialog/Panel/List/Item2/Picture/Image", "news-popup");

            program.Tap("Canvas/NewsDialog/Panel/OkButton");
            // The dialog has to be gone before the menu button beneath is tapped.
            Assert.True(WaitFor(program, () => !Active(program, "Canvas/NewsDialog")), program.LogTail());

            program.Tap("Canvas/HomeBar/MenuButton");
            program.Send("wait", ("seconds", 1.1));
            program.Tap("Canvas/MenuPanel/Card/Notifications");
            Assert.True(WaitFor(program, () => Text(program, "Canvas/NotificationPanel/Panel/Card/List/Items/Item2/Title/Text") is { Length: > 0 }), program.LogTail());
            program.Send("wait", ("seconds", 1));
            Assert.Equal("A new voice bundle", Text(program, "Canvas/NotificationPanel/Panel/Card/List/Items/Item1/Title/Text"));
            Screenshot.Take(program, "news-panel").Dispose();
            program.Tap("Canvas/NotificationPanel/Panel/Card/OkButton");
            program.Send("wait", ("seconds", 1.1));

            program.Tap("Canvas/MenuPanel/Card/News");
            Assert.True(program.WaitForScene("NewsScene"), program.LogTail());
            Assert.True(WaitFor(program, () => Text(program, "Canvas/List/Item2/Title/Text") is { Length: > 0 }), program.LogTail());
            program.Send("wait", ("seconds", 1.5));
            Assert.Equal("A new voice bundle", Text(program, "Canvas/List/Item1/Title/Text"));
            // Only the welcome item brings a picture; the other item must not show an empty frame
            // for one.
            Assert.True(Active(program, "Canvas/List/Item2/Picture"));
            Assert.False(Active(program, "Canvas/List/Item1/Picture"));
            AssertSunrise(program, "Canvas/List/Item2/Picture/Image", "news-screen");

            Assert.True(program.Quit());
        }

        // The same day again: no pop-up, and the index is not even asked for.
        var indexRequests = server.RequestsFor("/news/release/newsList.json");
        using (var again = DawnbellProcess.Start(Data, "--scene", "HomeScene"))
        {
            Assert.True(again.WaitForScene("HomeScene"), again.LogTail());
            // Something that should not appear cannot be polled for, so the program gets a fixed 4
            // s in which a pop-up or a request would show.
            again.Send("wait", ("seconds", 4));
            Assert.False(Active(again, "Canvas/NewsDialog"));
            Assert.Equal(indexRequests, server.RequestsFor("/news/release/newsList.json"));
            Assert.True(again.Quit());
        }
    }

    [DisplayFact]
    public void AVersionFileNamingANewerVersionShowsTheUpdateDialog()
    {
        FirstRunThenPointAtTheServer(news: false);
        // Replaces the version file in the served tree before the program starts, with a number
        // far above the program's own.
        File.WriteAllText(Path.Combine(Tree, "version.json"), """{"version_iOS":"99.0.0","version_Android":"99.0.0","eventNo":0,"eventYes":2,"googlePlayURL":"https://example.org/dawnbell/download"}""");
        using var program = DawnbellProcess.Start(Data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        Assert.True(WaitFor(program, () => Active(program, "Canvas/VersionUpdater/Panel")), program.LogTail());
        program.Send("wait", ("seconds", 1));
        Assert.Equal("A new version is available", Text(program, "Canvas/VersionUpdater/Panel/Title/Text"));
        Screenshot.Take(program, "update-dialog").Dispose();
        program.Tap("Canvas/VersionUpdater/Panel/NoButton");
        // Declining has to hide the whole updater node, not only the panel with the buttons.
        Assert.True(WaitFor(program, () => !Active(program, "Canvas/VersionUpdater")), program.LogTail());
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void ABundleKilledHalfWayIsNeverTakenForWholeAndIsFetchedWholeAtTheNextStart()
    {
        FirstRunThenPointAtTheServer(news: false);
        // The publisher writes the bundle's hash into a JSON file beside it. The cache names the
        // finished file after this hash, so it serves below for the file name, the program's
        // answer and the content.
        var hash = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Tree + BundlePath + ".json"))!["hash"]!.GetValue<string>();
        var versions = Path.Combine(Data, "cache", "AssetBundles", "c001_example_voice");
        // Only the bundle stalls, after 10,000 bytes; null lets other paths be served as usual.
        server.Faults = path => path == BundlePath ? new Fault.Stall(10_000) : null;
        using (var killed = DawnbellProcess.Start(Data, "--scene", "HomeScene"))
        {
            Assert.True(killed.WaitForScene("HomeScene"), killed.LogTail());
            // Without wait set to false the command would hang on a download that does not finish.
            killed.Send("bundle", ("name", "c001_example_voice"), ("url", server.Address + BundlePath), ("wait", false));
            Assert.True(WaitFor(killed, () => server.RequestsFor(BundlePath) == 1), killed.LogTail());
            // The kill has to fall in the middle of the file, so the test waits until the stalled
            // bytes are on disk. The folder is checked first because listing a missing one throws.
            Assert.True(WaitFor(killed, () => Directory.Exists(versions) && Directory.EnumerateFiles(versions).Any(f => new FileInfo(f).Length >= 10_000)), killed.LogTail());
            killed.Kill();
        }

        // The half file may exist only under its temporary name; the name with the hash is kept
        // for a whole bundle.
        Assert.False(File.Exists(Path.Combine(versions, hash + ".bundle")));
        Assert.Single(Directory.EnumerateFiles(versions), f => Path.GetFileName(f).StartsWith(".tmp-", StringComparison.Ordinal));

        // Cleared before the next start, or the second download would stall as well.
        server.Faults = _ => null;
        using var program = DawnbellProcess.Start(Data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var answer = program.Send("bundle", ("name", "c001_example_voice"), ("url", server.Address + BundlePath));

        Assert.True(answer["loaded"]!.GetValue<bool>(), program.LogTail());
        Assert.Equal(hash, answer["hash"]!.GetValue<string>());
        Assert.Equal(["ohayou", "greeting", "voiceSet"], answer["assets"]!.AsArray().Select(a => a!.GetValue<string>()));
        // One request from the killed run and one from this run: the half file was not accepted in
        // place of a new download.
        Assert.Equal(2, server.RequestsFor(BundlePath));
        // Hashes the bytes on disk again, so the proof does not rest on the program's own answer.
        Assert.Equal(hash, Dawnbell.Content.BundleHash.OfFile(Path.Combine(versions, hash + ".bundle")));
        Assert.True(program.Quit());
    }
}
