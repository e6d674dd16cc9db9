/*
 * Tests unpacking a model package into a folder, and preparing the sample character on top of
 * that. Small zips are built in a temporary folder, extracted next to it under "out", and checked
 * by the returned settings path, the files on disk and the captured log. Dispose removes what the
 * tests wrote by disposing the temporary folder.
 */
using System.IO.Compression;
using Dawnbell.Models;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Models;

public sealed class PackageExtractorTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void Entries_are_written_in_order_and_the_last_settings_file_wins()
    {
        // Two settings files in one package: both are written, but the path returned is that of
        // the later entry, pkg/b/b.model3.json.
        var zip = Zip(("pkg/", null), ("pkg/a.model3.json", "first"), ("pkg/textures/t.png", "png"), ("pkg/b/b.model3.json", "second"));
        var settings = PackageExtractor.Extract(zip, folder.File("out"));
        Assert.Equal(folder.File("out/pkg/b/b.model3.json"), settings);
        Assert.Equal("first", File.ReadAllText(folder.File("out/pkg/a.model3.json")));
        Assert.Equal("png", File.ReadAllText(folder.File("out/pkg/textures/t.png")));
        Assert.Empty(Directory.GetFiles(folder.File("out"), "*.part", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("pkg/../../escaped.txt")]
    [InlineData("/tmp/escaped-absolute.txt")]
    public void Entries_that_would_land_outside_are_not_written(string name)
    {
        using var log = new LogCapture();
        var zip = Zip((name, "evil"), ("pkg/x.model3.json", "{}"));
        Assert.Equal(folder.File("out/pkg/x.model3.json"), PackageExtractor.Extract(zip, folder.File("out")));
        // Both relative names resolve from "out" to this same path, one level above it; the
        // absolute name is covered by the next check.
        Assert.False(File.Exists(folder.File("escaped.txt")));
        Assert.False(File.Exists("/tmp/escaped-absolute.txt"));
        Assert.Equal(1, log.Count("is outside the package folder"));
    }

    [Fact]
    public void A_package_without_settings_gives_null_and_a_damaged_one_throws()
    {
        Assert.Null(PackageExtractor.Extract(Zip(("readme.txt", "hi")), folder.File("out")));
        // Five bytes are too few for the end record that a zip must have, so opening the archive
        // throws instead of giving null, which is kept for a readable package without settings.
        File.WriteAllBytes(folder.File("bad.zip"), [0x50, 0x4B, 1, 2, 3]);
        Assert.Throws<InvalidDataException>(() => PackageExtractor.Extract(folder.File("bad.zip"), folder.File("out")));
    }

    [Fact]
    public void The_sample_character_is_copied_to_the_cache_and_extracted_there()
    {
        var settings = SampleCharacter.Prepare(folder.File("cache"));
        Assert.Equal(folder.File("cache/vela_pink/vela_pink.model3.json"), settings);
        Assert.True(File.Exists(folder.File("cache/" + SampleCharacter.ZipName)));
    }

    [Fact]
    public void A_damaged_sample_is_logged_and_gives_no_model()
    {
        using var log = new LogCapture();
        // WriteAllText does not create folders, so the asset's folder has to exist first.
        Directory.CreateDirectory(folder.File("assets/models"));
        File.WriteAllText(folder.File("assets/" + SampleCharacter.AssetPath), "not a zip");
        Assert.Null(SampleCharacter.Prepare(folder.File("cache"), folder.File("assets")));
        Assert.Equal(1, log.Count("SampleCharacter: cannot prepare the sample character"));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A null text makes an entry without content, used with a name ending in "/" for a folder. The
    /// archive is disposed as the method returns, so the caller gets the path of a finished zip.
    /// </summary>
    private string Zip(params (string Name, string? Text)[] entries)
    {
        var path = folder.File(Guid.NewGuid().ToString("N") + ".zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = archive.CreateEntry(name);
            if (text is not null)
            {
                // Scoped to this block so that the entry is closed before the next one is created;
                // an archive in Create mode allows one open entry at a time.
                using var writer = new StreamWriter(entry.Open());
                writer.Write(text);
            }
        }

        return path;
    }
}
