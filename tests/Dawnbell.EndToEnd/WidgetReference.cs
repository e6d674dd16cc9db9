/*
 * Judges two images pixel by pixel with two measures: the mean channel difference, which catches a
 * faint shift over the whole picture, and the share of clearly changed pixels, which catches a
 * small but strong change. Exceeding either one fails the test. The difference image is built up
 * in the same pass and saved only on failure.
 */
using System.Runtime.CompilerServices;
using Dawnbell.EndToEnd.Support;
using SkiaSharp;

namespace Dawnbell.EndToEnd;

/// <summary>
/// Compares a screenshot with its recorded reference in "Reference/" within a tolerance, and writes a difference
/// image beside the screenshots when they differ. DAWNBELL_UPDATE_REFERENCE=1 records the screenshot as the new reference.
/// </summary>
public static class WidgetReference
{
    /// <summary>Largest mean difference per channel (0..255), and share of pixels that may differ clearly.</summary>
    public const double MeanTolerance = 2.5;
    /// <summary>
    /// A fraction, not a percentage: in an image of 1,000 by 1,000 pixels, 6,000 may change clearly
    /// and still pass.
    /// </summary>
    public const double ChangedShareTolerance = 0.006;
    private const int ClearDifference = 48;

    public static void AssertMatches(string screenshot, string name, [CallerFilePath] string caller = "")
    {
        // The compiler fills in the calling source file's path, so the references live beside that
        // test's source and the source tree must be present at run time.
        var reference = Path.Combine(Path.GetDirectoryName(caller)!, "Reference", name + ".png");
        if (Environment.GetEnvironmentVariable("DAWNBELL_UPDATE_REFERENCE") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(screenshot, reference, overwrite: true);
            // Recording ends here without a comparison.
            return;
        }

        Assert.True(File.Exists(reference), $"no reference image {reference}; record one with DAWNBELL_UPDATE_REFERENCE=1");
        using var actual = SKBitmap.Decode(screenshot);
        using var expected = SKBitmap.Decode(reference);
        // The loops below take their bounds from the screenshot and read both images, so the sizes
        // must agree.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        using var diff = new SKBitmap(actual.Width, actual.Height);
        double total = 0;
        var changed = 0;
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                var a = actual.GetPixel(x, y);
                var e = expected.GetPixel(x, y);
                // The largest channel difference decides whether a pixel counts as changed, while
                // the total takes the average of the three. A pixel off by 60 in red alone counts
                // as changed and adds 20 to the total.
                var d = Math.Max(Math.Abs(a.Red - e.Red), Math.Max(Math.Abs(a.Green - e.Green), Math.Abs(a.Blue - e.Blue)));
                total += (Math.Abs(a.Red - e.Red) + Math.Abs(a.Green - e.Green) + Math.Abs(a.Blue - e.Blue)) / 3.0;
                if (d > ClearDifference)
                {
                    changed++;
                }

                // Changed pixels stand out in red over the reference dimmed to a third of its
                // brightness.
                diff.SetPixel(x, y, d > ClearDifference ? SKColors.Red : new SKColor((byte)(e.Red / 3), (byte)(e.Green / 3), (byte)(e.Blue / 3)));
            }
        }

        var pixels = (double)actual.Width * actual.Height;
        var mean = total / pixels;
        var share = changed / pixels;
        if (mean > MeanTolerance || share > ChangedShareTolerance)
        {
            var diffPath = Path.Combine(Screenshot.Folder, name + "-diff.png");
            using (var file = File.Create(diffPath))
            {
                diff.Encode(file, SKEncodedImageFormat.Png, 100);
            }

            Assert.Fail($"{name} differs from its reference (mean {mean:0.00}, {share:P2} of pixels changed); see {diffPath}");
        }
    }
}
