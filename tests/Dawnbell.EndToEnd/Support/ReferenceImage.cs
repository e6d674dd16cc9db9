using SkiaSharp;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// Compares a screenshot with a stored reference image within a tolerance, leaving out given regions (live readouts).
/// On a difference it writes NAME-diff.png beside the screenshots: clearly changed pixels red over the dimmed reference.
/// DAWNBELL_WRITE_EXPECTED=1 stores the screenshot as the new reference instead.
/// </summary>
public static class ReferenceImage
{
    /// <summary>A channel difference (0..255) above this counts as a changed pixel.</summary>
    public const int ClearDifference = 40;

    /// <summary>Share of compared pixels that may change (antialiasing and filtering differ a little between drivers).</summary>
    public const double ChangedShareTolerance = 0.004;

    /// <param name="screenshot">The screenshot file.</param>
    /// <param name="reference">The stored reference in the source tree.</param>
    /// <param name="ignore">Regions (pixels) left out of the comparison.</param>
    public static void AssertMatches(string screenshot, string reference, params SKRectI[] ignore)
    {
        if (Environment.GetEnvironmentVariable("DAWNBELL_WRITE_EXPECTED") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(screenshot, reference, overwrite: true);
            return;
        }

        Assert.True(File.Exists(reference), $"no reference image {reference}; store one with DAWNBELL_WRITE_EXPECTED=1 after looking at {screenshot}");
        using var actual = SKBitmap.Decode(screenshot);
        using var expected = SKBitmap.Decode(reference);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        using var diff = new SKBitmap(actual.Width, actual.Height);
        var changed = 0;
        var compared = 0;
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                var e = expected.GetPixel(x, y);
                if (ignore.Any(r => r.Contains(x, y)))
                {
                    diff.SetPixel(x, y, SKColors.Black);
                    continue;
                }

                var a = actual.GetPixel(x, y);
                var d = Math.Max(Math.Abs(a.Red - e.Red), Math.Max(Math.Abs(a.Green - e.Green), Math.Abs(a.Blue - e.Blue)));
                compared++;
                changed += d > ClearDifference ? 1 : 0;
                diff.SetPixel(x, y, d > ClearDifference ? SKColors.Red : new SKColor((byte)(e.Red / 3), (byte)(e.Green / 3), (byte)(e.Blue / 3)));
            }
        }

        var share = compared == 0 ? 0 : changed / (double)compared;
        if (share > ChangedShareTolerance)
        {
            var diffPath = Path.Combine(Screenshot.Folder, Path.GetFileNameWithoutExtension(reference) + "-diff.png");
            using (var file = File.Create(diffPath))
            {
                diff.Encode(file, SKEncodedImageFormat.Png, 100);
            }

            Assert.Fail($"{screenshot} differs from {reference}: {share:P2} of the pixels changed; see {diffPath}");
        }
    }
}
