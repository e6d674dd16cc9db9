/*
 * Checks what AssetBundle accepts and what it writes to disk, using small zip files built on the
 * spot by Zip. One test breaks a bundle in a different way per case and expects null with a
 * reason; the other extracts a character from a sound bundle and looks at which files arrive.
 */
using System.IO.Compression;
using System.Text;
using Dawnbell.Content;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Content;

public sealed class AssetBundleFileTests
{
    /// <summary>
    /// Each entry's stream must be closed before the next is created, since a zip being created
    /// allows one open entry at a time. The archive itself is closed on return, which completes the
    /// file before a caller opens it.
    /// </summary>
    private static string Zip(TempFolder folder, params (string Name, string Text)[] entries)
    {
        var path = folder.File(Guid.NewGuid().ToString("N"));
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }

        return path;
    }

    [Theory]
    [InlineData("no manifest", "holds no manifest.json")]
    [InlineData("another bundle", "names the bundle \"other\"")]
    [InlineData("missing entry", "which it does not hold")]
    [InlineData("repeated asset", "two assets share a name")]
    [InlineData("unknown kind", "unknown kind")]
    [InlineData("not a zip", "not a readable zip")]
    public void AFileThatIsNotThisBundleIsNeverOpened(string fault, string problem)
    {
        using var folder = new TempFolder();
        // Each manifest is wrong in one respect, so the reason can be tied to that fault: "missing
        // entry", for instance, is well formed but lists an a.txt that was not packed.
        var path = fault switch
        {
            "no manifest" => Zip(folder, ("a.txt", "a")),
            "another bundle" => Zip(folder, ("manifest.json", """{"name":"other","assets":[]}""")),
            "missing entry" => Zip(folder, ("manifest.json", """{"name":"b","assets":[{"name":"a","kind":"text","path":"a.txt"}]}""")),
            "repeated asset" => Zip(folder, ("manifest.json", """{"name":"b","assets":[{"name":"a","kind":"text","path":"a.txt"},{"name":"a","kind":"text","path":"a.txt"}]}"""), ("a.txt", "a")),
            "unknown kind" => Zip(folder, ("manifest.json", """{"name":"b","assets":[{"name":"a","kind":"movie","path":"a.txt"}]}"""), ("a.txt", "a")),
            _ => folder.File("garbage"),
        };
        if (fault == "not a zip")
        {
            File.WriteAllText(path, "garbage");
        }

        Assert.Null(AssetBundle.Open(path, "b", AssetBundleInfo.ZeroHash, out var reason));
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ACharacterAssetIsWrittenWithTheFilesOfItsFolderAndNothingOutsideTheTarget()
    {
        using var folder = new TempFolder();
        // The entry c/../escape.txt starts with the character's folder but climbs out of it:
        // written under "out" it would land beside that folder, which is where the check below
        // looks.
        var path = Zip(folder,
            ("manifest.json", """{"name":"b","assets":[{"name":"costume","kind":"character","path":"c/costume.model3.json"},{"name":"t","kind":"text","path":"t.txt"}]}"""),
            ("c/costume.model3.json", "{}"),
            ("c/textures/t.png", "png"),
            ("c/../escape.txt", "no"),
            ("t.txt", "text"));
        using var bundle = AssetBundle.Open(path, "b", AssetBundleInfo.ZeroHash, out _)!;

        var settings = bundle.ExtractCharacter("costume", folder.File("out"));

        // The folder prefix is dropped, so c/costume.model3.json lands directly in the target
        // while textures/ keeps its place below it.
        Assert.Equal(Path.Combine(folder.File("out"), "costume.model3.json"), settings);
        Assert.True(File.Exists(Path.Combine(folder.File("out"), "textures", "t.png")));
        Assert.False(File.Exists(folder.File("escape.txt")));
        Assert.False(File.Exists(Path.Combine(folder.File("out"), "t.txt")));
        // An asset that exists but is of kind text is refused as a character.
        Assert.Null(bundle.ExtractCharacter("t", folder.File("other")));
        Assert.Equal("text", bundle.ReadText("t"));
        Assert.Null(bundle.ReadText("missing"));
    }
}
