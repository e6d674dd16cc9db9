/*
 * Plays a clip for a set time in fixed steps, renders the frame and compares it with the PNG
 * stored under the clip's name. Small differences are tolerated by two limits, one on the mean and
 * one on the share of far pixels. When either is exceeded, the frame and a difference image go to
 * test-output/snapshots.
 */
using SkiaSharp;
using VelaPinkGenerator.Package;
using VelaPinkGenerator.Preview;

namespace VelaPinkGenerator.Tests;

/// <summary>
/// Frames of the character rendered offline from the Puppix draw list, compared with stored images.
/// Set VELA_PINK_UPDATE_SNAPSHOTS=1 to store new images after an intended change.
/// </summary>
public sealed class SnapshotTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    private const int Width = 300;
    private const double MaxMeanDifference = 1.5;
    private const double MaxFarShare = 0.005;

    [Theory]
    [InlineData("idle_01", 1.5f)]
    [InlineData("alarm_ohayou", 1.0f)]
    [InlineData("tap_head_01", 1.0f)]
    [InlineData("shake_01", 0.8f)]
    public void FrameMatchesTheStoredImage(string clip, float seconds)
    {
        var model = packaged.Load(out _);
        // Blinking is switched off so that it cannot change the eyes in the captured frame.
        model.EyeBlink = null;
        Assert.True(model.Motions.Play(clip));
        for (float t = 0; t < seconds; t += 1 / 30f)
            model.Update(1 / 30f);
        using var actual = Renderer.Render(model, Width, PreviewSheet.Background);
        string stored = Path.Combine(packaged.Root, "tests/VelaPinkGenerator.Tests/Snapshots", clip + ".png");
        // In update mode the new image is stored first and then read back below, so the test
        // compares the frame with itself.
        if (Environment.GetEnvironmentVariable("VELA_PINK_UPDATE_SNAPSHOTS") == "1")
            File.WriteAllBytes(stored, PackageBuilder.EncodePng(actual));
        Assert.True(File.Exists(stored), $"no stored image {stored}");
        using var expected = SKBitmap.Decode(stored);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        using var diffImage = new SKBitmap(actual.Width, actual.Height);
        var diff = ImageDiff.Compare(expected, actual, diffImage);
        // A frame of 300 by 400 has 120,000 pixels, of which 600 may be far off.
        bool same = diff.MeanChannel <= MaxMeanDifference && diff.FarPixels <= MaxFarShare * diff.Pixels;
        // The images must be written before the assertion, which throws and ends the test.
        if (!same)
        {
            string output = Path.Combine(packaged.Root, "test-output", "snapshots");
            Directory.CreateDirectory(output);
            File.WriteAllBytes(Path.Combine(output, clip + ".actual.png"), PackageBuilder.EncodePng(actual));
            File.WriteAllBytes(Path.Combine(output, clip + ".diff.png"), PackageBuilder.EncodePng(diffImage));
        }
        Assert.True(same, $"{clip}: {diff}");
    }
}
