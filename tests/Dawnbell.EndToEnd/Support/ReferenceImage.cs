using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// Compares a screenshot with its stored reference in "Reference/" within a tolerance, leaving out given regions (live readouts).
/// On a difference it writes NAME-diff.png beside the screenshots: clearly changed pixels red over the dimmed reference.
/// DAWNBELL_WRITE_EXPECTED=1 stores the screenshot as the new reference instead.
/// </summary>
public static class ReferenceImage
{
    /// <summary>
    /// How far a screenshot may stray: a channel difference (0..255) above <paramref name="ClearDifference"/> counts as a
    /// changed pixel, at most <paramref name="ChangedShare"/> of the compared pixels may change, and the mean difference
    /// per channel may be at most <paramref name="MaxMeanDifference"/> (antialiasing and filtering differ a little between drivers).
    /// </summary>
    public sealed record Tolerance(int ClearDifference, double ChangedShare, double MaxMeanDifference = double.PositiveInfinity);

    public static readonly Tolerance Default = new(40, 0.004);

    /// <summary>The stored reference image of a name.</summary>
    public static string PathOf(string name) => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(ThisFile()))!, "Reference", name + ".png");

    /// <param name="screenshot">The screenshot file.</param>
    /// <param name="name">The reference's name in "Reference/".</param>
    /// <param name="tolerance">How far it may stray; <see cref="Default"/> when null.</param>
    /// <param name="ignore">Regions (pixels) left out of the comparison.</param>
    public static void AssertMatches(string screenshot, string name, Tolerance? tolerance = null, params SKRectI[] ignore)
    {
        tolerance ??= Default;
        var reference = PathOf(name);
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
        double total = 0;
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
                int dr = Math.Abs(a.Red - e.Red), dg = Math.Abs(a.Green - e.Green), db = Math.Abs(a.Blue - e.Blue);
                var d = Math.Max(dr, Math.Max(dg, db));
                compared++;
                total += (dr + dg + db) / 3.0;
                changed += d > tolerance.ClearDifference ? 1 : 0;
                diff.SetPixel(x, y, d > tolerance.ClearDifference ? SKColors.Red : new SKColor((byte)(e.Red / 3), (byte)(e.Green / 3), (byte)(e.Blue / 3)));
            }
        }

        var share = compared == 0 ? 0 : changed / (double)compared;
        var mean = compared == 0 ? 0 : total / compared;
        if (share > tolerance.ChangedShare || mean > tolerance.MaxMeanDifference)
        {
            var diffPath = Path.Combine(Screenshot.Folder, name + "-diff.png");
            using (var file = File.Create(diffPath))
            {
                diff.Encode(file, SKEncodedImageFormat.Png, 100);
            }

            Assert.Fail($"{screenshot} differs from {reference}: {share:P2} of the pixels changed, mean difference {mean:0.00}; see {diffPath}");
        }
    }

    private static string ThisFile([CallerFilePath] string path = "") => path;
}
