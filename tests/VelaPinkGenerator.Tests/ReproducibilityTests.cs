/*
 * Builds the package again in a temporary folder and compares it, entry by entry, with the
 * committed zip; a second test compares the packaged sounds with the source sounds. Both zips go
 * through PackagedCharacter.ReadZip, so folders have null content and names are in ordinal order
 * on either side. The fixture is shared by the tests of the class, which only read it.
 */
using SkiaSharp;
using VelaPinkGenerator.Package;

namespace VelaPinkGenerator.Tests;

/// <summary>The generator still produces the committed package (run it and commit the zip after changing the art or rig).</summary>
public sealed class ReproducibilityTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    [Fact]
    public void RegeneratedPackageMatchesTheCommittedOne()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vela-pink-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string zip = Path.Combine(folder, PackageLayout.ZipName);
            ZipWriter.Write(zip, PackageLayout.Folder, PackageBuilder.Build(Path.Combine(packaged.Root, Program.SoundsFolder)));
            var fresh = PackagedCharacter.ReadZip(zip);
            // Both key sets are sorted, so the order inside the zips plays no part. Equal names
            // also mean that the lookup in the loop below cannot miss.
            Assert.Equal(packaged.Entries.Keys, fresh.Keys);
            foreach (var (name, bytes) in fresh)
            {
                var committed = packaged.Entries[name];
                if (bytes is null || committed is null)
                    Assert.Equal(committed is null, bytes is null);
                else if (name.EndsWith(".png", StringComparison.Ordinal))
                    AssertSamePixels(name, committed, bytes);
                else
                    Assert.True(committed.AsSpan().SequenceEqual(bytes), $"{name} differs from the committed package");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Textures are compared decoded: the rasteriser may round differently on another processor.</summary>
    private static void AssertSamePixels(string name, byte[] expected, byte[] actual)
    {
        using var a = SKBitmap.Decode(expected);
        using var b = SKBitmap.Decode(actual);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var diff = ImageDiff.Compare(a, b);
        // Both limits must hold: 1,000,000 pixels, for example, may have at most 100 far ones.
        Assert.True(diff.MeanChannel <= 0.05 && diff.FarPixels <= diff.Pixels / 10_000, $"{name}: {diff}");
    }

    [Fact]
    public void EveryMotionSoundIsCommittedBesideTheGenerator()
    {
        var sounds = packaged.Files.Keys.Where(k => k.StartsWith("sounds/", StringComparison.Ordinal)).ToList();
        // Without this, a package with no sounds would pass, because the loop would check nothing.
        Assert.NotEmpty(sounds);
        foreach (var sound in sounds)
        {
            var source = Path.Combine(packaged.Root, Program.SoundsFolder, Path.GetFileName(sound));
            Assert.True(File.Exists(source), source);
            Assert.Equal(File.ReadAllBytes(source), packaged.Files[sound]);
        }
    }
}
