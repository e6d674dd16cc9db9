/*
 * Tests how large a picture is decoded before it becomes a texture. CoverSize gives the size at
 * which a background just covers the window, and the result is checked against BackgroundScaler,
 * which does the actual fitting on screen. Plan is tested with a hand-made PNG header, to show
 * that a background and an ordinary picture from one file get separate keys even when their sizes
 * agree.
 */
using System.Buffers.Binary;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Stage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Platform;

public class ImageRequestTests
{
    /// <summary>Picture size, window size, orientation code, and the size the background is decoded at.</summary>
    public static TheoryData<int, int, int, int, int, int, int> Covers => new()
    {
        { 1080, 1920, 540, 960, 1, 540, 960 },
        { 1080, 1920, 1080, 1920, 1, 1080, 1920 },
        { 1080, 1920, 1280, 960, 1, 1080, 1920 },
        { 1080, 1920, 2160, 3840, 1, 1080, 1920 },
        { 4096, 3072, 540, 960, 1, 1280, 960 },
        { 4096, 3072, 540, 960, 6, 960, 720 },
        { 3072, 4096, 540, 960, 8, 960, 1280 },
        { 1001, 1777, 540, 960, 1, 541, 960 },
        { 1000, 1000, 333, 333, 1, 333, 333 },
        { 1000, 1000, 333, 100, 1, 333, 333 },
        { 1080, 1920, 0, 0, 1, 1080, 1920 },
    };

    /// <summary>
    /// The larger of the two side ratios sets the scale. For 4096 x 3072 in a 540 x 960 window that
    /// is 960 / 3072 = 0.3125, giving 1280 x 960. Scales above 1 are not used, so a 2160 x 3840
    /// window still decodes 1080 x 1920 at its own size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void ABackgroundIsDecodedNoLargerThanItCoversTheWindowAndNeverSmaller(int width, int height, int windowWidth, int windowHeight, int orientation, int coverWidth, int coverHeight)
    {
        // Orientation codes from 5 up swap width and height on screen. With code 6 the 4096 x 3072
        // picture stands 4096 high, so the scale is 960 / 4096 and the decoded size, still in file
        // order, is 960 x 720.
        var cover = ImageRequest.CoverSize(width, height, windowWidth, windowHeight, turned: orientation >= 5);
        Assert.Equal((coverWidth, coverHeight), cover);
        // A window without a size keeps the full picture, and there is nothing to fit it to.
        if (windowWidth == 0)
        {
            return;
        }

        // Fitted over the window as the screens fit it, every texel lands on at least one pixel (rounded up to whole texels).
        var fit = BackgroundScaler.Adjust(new Vector2(windowWidth, windowHeight), new Vector2(width, height), orientation);
        // One texel of slack allows for rounding up: 1001 x 1777 needs a width of about 540.8 and
        // is decoded at 541.
        Assert.True(fit.Size.X > cover.Width - 1 && fit.Size.Y > cover.Height - 1, $"{cover} shown at {fit.Size}");
    }

    [Fact]
    public void ABackgroundAndAPictureOfOneFileAreTexturesOfTheirOwnOfTheSameSize()
    {
        using var folder = new TempFolder();
        var path = folder.File("photo.png");
        File.WriteAllBytes(path, PngHeader(6000, 3000));
        var picture = ImageRequest.Plan(path, ImageUse.Picture, 16384, out _)!;
        var background = ImageRequest.Plan(path, ImageUse.Background, 16384, out _)!;
        // Equal sizes must not lead to equal keys, or the two uses would share one texture.
        Assert.NotEqual(picture.Key, background.Key);
        Assert.Equal((ImageRequest.PictureSide, 2048), (background.Width, background.Height));
        Assert.Equal((picture.Width, picture.Height), (background.Width, background.Height));
    }

    /// <summary>
    /// Builds the signature and the IHDR chunk and no pixel data, so Plan has to find the size from
    /// the header alone. The 33 bytes are 8 of signature, 4 of length, 4 of type, 13 of chunk data
    /// and 4 of checksum; those not written stay zero.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(bytes, 0);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        // PNG stores its numbers with the high byte first, whatever the machine uses.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
