/*
 * Imports character packages into the real program through the picker and by dropping files, then
 * checks the character, the stored values and the messages. Each test makes its own data folder
 * with DataDirWithMarket before opening the home scene. WaitForCharacter recognises an import by
 * the folder named after the zip, which is why the copies of one sample carry different names.
 * Doctored builds bad packages out of the sample, and after a bad drop a good one must still
 * import.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

public class PackageImportEndToEndTests
{
    private static string SampleZip => Path.Combine(AppContext.BaseDirectory, "assets", "models", "vela_pink_sdk3.3.zip");

    /// <summary>
    /// Gives an empty string while there is no character or no settings file, so the polling in
    /// WaitForCharacter goes on instead of failing on null.
    /// </summary>
    private static string Settings(DawnbellProcess program) => Character(program)?["settingsFile"]?.GetValue<string>() ?? string.Empty;

    /// <summary>Waits (in program time) until the shown character comes from a package folder containing <paramref name="part"/>.</summary>
    private static bool WaitForCharacter(DawnbellProcess program, string part)
    {
        // 80 rounds of 0.25 s allow 20 s of program time. The path alone is not enough; the
        // character must also be reported as shown.
        for (var i = 0; i < 80; i++)
        {
            if (Settings(program).Contains(part, StringComparison.Ordinal) && Character(program)?["shown"]?.GetValue<bool>() == true)
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.25));
        }

        return false;
    }

    private static string DataDirWithMarket(string name, out string market)
    {
        var dataDir = Directory.CreateTempSubdirectory($"dawnbell-e2e-{name}-").FullName;
        market = Path.Combine(dataDir, "market");
        Directory.CreateDirectory(market);
        // The settings must be on disk before the program starts, so that its marketplace is this
        // folder and the list holds what the test put there.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), new JsonObject { ["marketplaceFolder"] = market }.ToJsonString());
        return dataDir;
    }

    [DisplayFact]
    public void APickedPackageBecomesTheCharacterAnswersATapOnItsHeadWithSoundAndStaysAfterARestart()
    {
        var dataDir = DataDirWithMarket("pick", out var market);
        File.Copy(SampleZip, Path.Combine(market, "listed.zip"));
        // Lies outside the marketplace and has another name than listed.zip, so a character from
        // "/Dawnbell/mine/" can only come from the picked file.
        var picked = Path.Combine(dataDir, "elsewhere", "mine.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(picked)!);
        File.Copy(SampleZip, picked);
        string settings;
        using (var program = OpenHome(dataDir, NullAudio.Environment()))
        {
            program.Tap("Canvas/HomeBar/MenuButton");
            program.Send("wait", ("seconds", 1.1));
            program.Tap("Canvas/MenuPanel/Card/Character");
            program.Send("wait", ("seconds", 0.5));
            Assert.Equal("listed.zip", program.FindNode("Canvas/PackageList/Panel/List/listed.zip/Label")?["text"]?.GetValue<string>());
            Assert.NotNull(program.FindNode("Canvas/PackageList/Panel/Pick"));
            Screenshot.Take(program, "package-list").Dispose();

            program.Tap("Canvas/PackageList/Panel/Pick");
            program.Send("wait", ("seconds", 0.3));
            // Has to follow the tap on Pick, since it answers the file choice which that button
            // opens.
            Assert.True(program.Send("pick", ("path", picked))["answered"]!.GetValue<bool>());
            Assert.True(WaitForCharacter(program, "/Dawnbell/mine/"), program.LogTail());
            settings = Settings(program);

            var head = HitArea(Character(program)!, "Head");
            // The middle of the head area: X 200 and W 100 give 250. A drag from this point to
            // itself within 0.05 s serves as the tap; the end point is cloned because a JsonNode
            // can have only one parent.
            var point = new JsonArray(head.X + (head.W / 2), head.Y + (head.H / 2));
            program.Send("drag", ("from", point), ("to", point.DeepClone()), ("seconds", 0.05));
            program.Send("wait", ("seconds", 0.3));
            var character = Character(program)!;
            Assert.StartsWith("tap_head_", character["motion"]?.GetValue<string>() ?? string.Empty, StringComparison.Ordinal);
            // The sample's taps have no sound of their own: she answers with a touch line of the built-in set.
            Assert.StartsWith("touch_", character["sound"]?.GetValue<string>() ?? string.Empty, StringComparison.Ordinal);
            Screenshot.Take(program, "package-picked-tapped").Dispose();

            Assert.True(program.Quit());
        }

        // A second process on the same data folder, so what it shows and stores must have come
        // from disk.
        using var again = OpenHome(dataDir);
        Assert.Equal(settings, Settings(again));
        Assert.Equal(settings, again.Send("store", ("key", "ModelFileFullPath"))["value"]!.GetValue<string>());
        Assert.Equal(0, again.Send("store", ("key", "IsDefaultCharacter"))["value"]!.GetValue<int>());
        Assert.Equal(picked, again.Send("store", ("key", "PickedZipFilepath"))["value"]!.GetValue<string>());
        Assert.True(again.Quit());
    }

    [DisplayFact]
    public void ADamagedDropShowsTheErrorAndKeepsTheCharacterAndAGoodDropReplacesIt()
    {
        var dataDir = DataDirWithMarket("drop", out _);
        var damaged = Path.Combine(dataDir, "damaged.zip");
        // A zip keeps its directory at the end of the file, so the first 20,000 bytes alone cannot
        // be opened as an archive. The sample has to be longer than that for the cut to damage it.
        File.WriteAllBytes(damaged, File.ReadAllBytes(SampleZip)[..20_000]);
        var good = Path.Combine(dataDir, "dropped.zip");
        File.Copy(SampleZip, good);
        using var program = OpenHome(dataDir);
        program.ExpectError("could not be extracted");
        var before = Settings(program);
        Assert.Contains("vela_pink", before, StringComparison.Ordinal);

        // True even for the damaged file: it says that the drop was taken, not that the package is
        // good. The failure shows up afterwards as the dialog.
        Assert.True(program.Send("drop", ("paths", new JsonArray(damaged)))["imported"]!.GetValue<bool>());
        program.Send("wait", ("seconds", 1.0));
        Assert.True(program.FindNode("Canvas/MessageDialog")?["active"]?.GetValue<bool>(), program.LogTail());
        Assert.Equal("The character could not be loaded.", program.FindNode("Canvas/MessageDialog/Panel/Message/Text")?["text"]?.GetValue<string>());
        Assert.Equal(before, Settings(program));
        Assert.Equal(before, program.Send("store", ("key", "ModelFileFullPath"))["value"]!.GetValue<string>());
        // A failed import must leave no folder of its own behind.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "Dawnbell", "damaged")));
        Screenshot.Take(program, "package-damaged").Dispose();

        program.Tap("Canvas/MessageDialog/Panel/Button");
        Assert.True(program.Send("drop", ("paths", new JsonArray(good)))["imported"]!.GetValue<bool>());
        Assert.True(WaitForCharacter(program, "/Dawnbell/dropped/"), program.LogTail());
        Assert.Equal(1, program.Send("store", ("key", "UserPickCharecter"))["value"]!.GetValue<int>());
        Assert.True(program.Quit());
    }

    /// <summary>A copy of the sample package with the entries whose names end so replaced by <paramref name="write"/>'s bytes.</summary>
    private static string Doctored(string path, string nameEnd, Action<Stream> write)
    {
        // Both archives are closed before the path is returned. The new zip gets its directory
        // only on disposal, so until then it is not a readable archive.
        using (var source = ZipFile.OpenRead(SampleZip))
        using (var target = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var entry in source.Entries)
            {
                var copy = target.CreateEntry(entry.FullName, CompressionLevel.Fastest);
                // Folder entries end in a slash and have no content, so creating them is enough.
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                // Disposed at the end of each round, because an archive in Create mode allows only
                // one entry to be open for writing at a time.
                using var output = copy.Open();
                if (entry.FullName.EndsWith(nameEnd, StringComparison.Ordinal))
                {
                    write(output);
                }
                else
                {
                    using var input = entry.Open();
                    input.CopyTo(output);
                }
            }
        }

        return path;
    }

    /// <summary>
    /// The first two kinds give no character at all. The third loses a single motion, so its
    /// message names that motion instead.
    /// </summary>
    public static TheoryData<string, string> HostileDrops => new()
    {
        { "fifo", "The character could not be loaded." },
        { "huge textures", "The character could not be loaded." },
        { "huge motion", "The motion file motions/shake_01.motion3.json is damaged or too large and cannot be played; the other motions still play." },
    };

    [DisplayTheory]
    [MemberData(nameof(HostileDrops))]
    public void AHostileDropEndsWithItsMessageWhileTheWindowKeepsAnsweringAndALaterDropStillImports(string kind, string message)
    {
        var dataDir = DataDirWithMarket("hostile", out _);
        var dropped = Path.Combine(dataDir, "hostile.zip");
        switch (kind)
        {
            case "fifo":
                // Reading a named pipe blocks until somebody writes to it, and nobody does here,
                // so a plain open of this "zip" would hang. Waiting for mkfifo to exit makes sure
                // the pipe exists before the drop.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [dropped]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "huge textures":
                // 16384 x 16384 pixels by their headers: refused before a byte of pixels is decoded.
                Doctored(dropped, ".png", output =>
                {
                    // Each .png entry receives these bytes and nothing more, so there is no pixel
                    // data behind the header.
                    output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x40, 0, 0, 0, 0x40, 0, 8, 6, 0, 0, 0]);
                });
                break;
            // Builds "huge motion". A new kind in HostileDrops needs a case of its own above, or
            // it is given this package.
            default:
                // A few hundred KB of zip that inflates to a 100 MB motion file.
                Doctored(dropped, "shake_01.motion3.json", output =>
                {
                    // One zeroed block of 1,048,576 bytes written 100 times makes 104,857,600
                    // bytes, with only one block held in memory.
                    var block = new byte[1 << 20];
                    for (var i = 0; i < 100; i++)
                    {
                        output.Write(block);
                    }
                });
                break;
        }

        var good = Path.Combine(dataDir, "good.zip");
        File.Copy(SampleZip, good);
        using var program = OpenHome(dataDir);
        program.ExpectError("could not be extracted");
        program.ExpectError("gave no model");
        program.ExpectError("gives no character");
        var started = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(program.Send("drop", ("paths", new JsonArray(dropped)))["imported"]!.GetValue<bool>());
        var shown = false;
        // Up to 60 waits of 0.25 s, so 15 s of program time, ending early once the dialog is
        // active.
        for (var i = 0; i < 60 && !shown; i++)
        {
            program.Send("wait", ("seconds", 0.25));
            shown = program.FindNode("Canvas/MessageDialog")?["active"]?.GetValue<bool>() == true;
        }

        Assert.True(shown, program.LogTail());
        // Measured in real time, unlike the loop above: a window that stops answering uses up the
        // clock while program time stands still.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(20), $"the message came after {started.Elapsed}");
        Assert.Equal(message, program.FindNode("Canvas/MessageDialog/Panel/Message/Text")?["text"]?.GetValue<string>());
        // A missing overlay and an inactive one both count as gone.
        Assert.False(program.FindNode("LoadingOverlay/View")?["active"]?.GetValue<bool>() == true, "the progress overlay is gone");

        program.Tap("Canvas/MessageDialog/Panel/Button");
        Assert.True(program.Send("drop", ("paths", new JsonArray(good)))["imported"]!.GetValue<bool>());
        Assert.True(WaitForCharacter(program, "/Dawnbell/good/"), program.LogTail());
        Assert.True(program.Quit());
    }
}
