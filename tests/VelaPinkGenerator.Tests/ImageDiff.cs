/*
 * Measures how far two bitmaps differ, as a maximum, a mean and a count of clearly different
 * pixels, and can draw a picture of the differences.
 */
using SkiaSharp;

namespace VelaPinkGenerator.Tests;

/// <summary>Per-pixel comparison of two images of the same size.</summary>
public readonly record struct ImageDiff(int MaxChannel, double MeanChannel, int FarPixels, int Pixels)
{
    /// <summary>A pixel is far when a channel differs by more than this.</summary>
    public const int FarThreshold = 48;

    /// <summary>
    /// The loops follow the size of a, so b and diffImage must be at least as large. An empty image
    /// gives a mean of NaN.
    /// </summary>
    public static ImageDiff Compare(SKBitmap a, SKBitmap b, SKBitmap? diffImage = null)
    {
        int max = 0, far = 0;
        // An int could overflow above roughly 8.4 million pixels of difference 255.
        long sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // A pixel counts by its worst channel, alpha included: differences of 10, 60, 5
                // and 0 give 60. The mean is therefore taken over these maxima, not over channels.
                int d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)),
                    Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                max = Math.Max(max, d);
                sum += d;
                if (d > FarThreshold)
                    far++;
                // Grey levels stay at or below the threshold, so the cast to byte cannot overflow.
                diffImage?.SetPixel(x, y, d > FarThreshold ? SKColors.Red : new SKColor((byte)d, (byte)d, (byte)d));
            }
        }
        return new ImageDiff(max, (double)sum / (a.Width * a.Height), far, a.Width * a.Height);
    }

    public override string ToString() =>
        $"max channel difference {MaxChannel}, mean {MeanChannel:F3}, {FarPixels} of {Pixels} pixels differ by more than {FarThreshold}";
}
