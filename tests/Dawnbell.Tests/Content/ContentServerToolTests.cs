/*
 * Exercises the content server's two halves: the Publisher, which turns a source folder into a
 * served tree, and ContentTreeServer, which hands that tree out. The tests write small sources
 * into a temporary folder, publish them, and then read the output files or the list of problems
 * that Publish returns. One test also publishes the repository's example sources and compares them
 * with the tree kept beside them. The server test talks over a bare socket.
 */
using System.Net.Sockets;
using System.Text;
using ContentServer;
using Dawnbell.Content;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Content;

public sealed class ContentServerToolTests
{
    /// <summary>
    /// Returns the problems found, so an empty list means success. Address, platform, version and
    /// date are fixed, which leaves the sources as the only thing that can change the output.
    /// </summary>
    private static IReadOnlyList<string> Publish(string sources, string output) =>
        new Publisher(sources, output, "http://127.0.0.1:9", "iOS", "1.0.0", new DateTime(2026, 1, 1)).Publish(_ => { });

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes the smallest bundle that publishes without a problem: the folder and the manifest
    /// share the name c001_b, and the one asset's path points to a file that exists.
    /// </summary>
    private static void GoodBundle(string sources)
    {
        Write(Path.Combine(sources, "bundles", "c001", "VoiceData", "c001_b", "manifest.json"), """{"name":"c001_b","assets":[{"name":"g","kind":"text","path":"g.txt"}]}""");
        Write(Path.Combine(sources, "bundles", "c001", "VoiceData", "c001_b", "g.txt"), "hi");
    }

    [Fact]
    public void TheSameSourcesPublishTheSameBundleBytesAndItsInformationNamesTheirSizeAndHash()
    {
        using var folder = new TempFolder();
        var sources = folder.File("src");
        GoodBundle(sources);

        Assert.Empty(Publish(sources, folder.File("one")));
        Assert.Empty(Publish(sources, folder.File("two")));

        var bundle = Path.Combine("AssetBundles", "iOS", "1.0.0", "c001", "VoiceData", "c001_b");
        // The information file lies beside the bundle under the same name plus ".json".
        var info = AssetBundleInfo.FromJson(File.ReadAllText(Path.Combine(folder.File("one"), bundle + ".json")))!;
        Assert.Equal(BundleHash.OfFile(Path.Combine(folder.File("one"), bundle)), info.hash);
        // The second tree's bundle is held against the first tree's information, so this passes
        // only if both runs wrote the same bytes.
        Assert.Equal(BundleHash.OfFile(Path.Combine(folder.File("two"), bundle)), info.hash);
        Assert.Equal(new FileInfo(Path.Combine(folder.File("one"), bundle)).Length, info.sizeInBytes);
        Assert.Equal("http://127.0.0.1:9/AssetBundles/iOS/1.0.0/c001/VoiceData/c001_b", info.url);
        Assert.Equal("ok\n", File.ReadAllText(Path.Combine(folder.File("one"), "probe.txt")));
    }

    [Fact]
    public void TheExampleTreeInTheRepositoryIsWhatItsSourcesPublish()
    {
        using var folder = new TempFolder();
        var example = Path.Combine(AppContext.BaseDirectory, "ExampleContent");
        var committed = Path.Combine(example, "tree");
        // The date passed here is the default one, so the creation date in the information files
        // may differ from the kept tree; the comparison below leaves it out.
        Assert.Empty(new Publisher(Path.Combine(example, "sources"), folder.Path, "http://127.0.0.1:8080", "iOS", Dawnbell.Screens.Help.HelpViewsManager.AppVersion(), default).Publish(_ => { }));

        // Both lists hold relative paths in sorted order, because the order in which a folder is
        // enumerated is not guaranteed. A file missing from or added to either tree fails here
        // before contents are compared.
        var files = Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder.Path, f)).Order().ToList();
        Assert.Equal(files, Directory.EnumerateFiles(committed, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(committed, f)).Order());
        foreach (var file in files)
        {
            // A bundle's information file is reduced to "key=value;" pairs without dateCreated,
            // and their order still counts. Every other file is compared byte for byte as hex.
            string Read(string root) => file.Contains("AssetBundles", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal)
                ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)))!.AsObject().Where(m => m.Key != "dateCreated").Aggregate("", (t, m) => t + m.Key + "=" + m.Value!.ToJsonString() + ";")
                : Convert.ToHexString(File.ReadAllBytes(Path.Combine(root, file)));
            Assert.True(Read(folder.Path) == Read(committed), $"{file} differs: publish examples/content/sources to examples/content/tree again");
        }
    }

    [Theory]
    [InlineData("bundles/c001/VoiceData/c001_b/manifest.json", """{"name":"other","assets":[]}""", "the folder's name must be that name")]
    [InlineData("bundles/c001/Sounds/c001_b/manifest.json", """{"name":"c001_b","assets":[]}""", "a bundle folder is")]
    [InlineData("bundles/c001/VoiceData/c001_b/manifest.json", """{"name":"c001_b","assets":[{"name":"x","kind":"audio","path":"missing.wav"}]}""", "which is not there")]
    [InlineData("bundles/c001/VoiceData/c001_b/manifest.json", """{"name":"c001_b","assets":[{"name":"x","kind":"movie","path":"g.txt"}]}""", "not valid JSON")]
    [InlineData("news/a.json", """{"date":"d","title":"t","message":"m","imageName":"gone.png","url":""}""", "is not in the news folder")]
    [InlineData("news/a.json", """{"date":"d","title":"t","message":"m","imageName":"","url":"javascript:alert(1)"}""", "not an http or https address")]
    [InlineData("version.json", "[1,2]", "not a version record")]
    public void ABadSourceIsReportedAndNothingIsWritten(string file, string text, string problem)
    {
        using var folder = new TempFolder();
        var sources = folder.File("src");
        // This file is present in each case, so the "movie" row fails for its unknown kind and not
        // for a missing file.
        Write(Path.Combine(sources, "bundles", "c001", "VoiceData", "c001_b", "g.txt"), "hi");
        Write(Path.Combine(sources, file), text);

        var problems = Publish(sources, folder.File("out"));

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // One bad source stops the whole publication: not even the output folder is created.
        Assert.False(Directory.Exists(folder.File("out")));
    }

    [Theory]
    [InlineData("/../secret.txt", 404)]
    [InlineData("/%2e%2e/secret.txt", 404)]
    [InlineData("/tree.txt", 200)]
    [InlineData("/", 404)]
    public async Task TheServerServesOnlyFilesInsideItsTree(string path, int status)
    {
        using var folder = new TempFolder();
        // The secret lies next to the tree folder, exactly where "/../secret.txt" would lead if
        // the server resolved it.
        Write(folder.File("secret.txt"), "secret");
        Write(Path.Combine(folder.File("tree"), "tree.txt"), "tree");
        using var server = new ContentTreeServer(folder.File("tree"), 0);

        // A bare socket sends the path as written. HttpClient would collapse "/../" and "/%2e%2e/"
        // before sending, and the server would never see them.
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\n\r\n"));
        // Reading to the end returns only once the server closes the connection.
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith($"HTTP/1.1 {status} ", answer, StringComparison.Ordinal);
        // The requested path contains the word too, so a 404 answer must not repeat the path.
        Assert.DoesNotContain("secret", answer, StringComparison.Ordinal);
    }
}
