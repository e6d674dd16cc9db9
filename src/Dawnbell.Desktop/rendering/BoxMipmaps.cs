using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Mipmaps of an RGBA8 or grey-and-alpha image made on the CPU with a 2 x 2 box filter, as GL's own mipmap generation
/// makes them, so a worker thread can prepare them (a software rasteriser's own takes about 0.1 s for the font's atlas).
/// Each level averages the channels as they are stored: premultiplied textures stay correctly premultiplied (no alpha
/// weighting, which would bring dark fringes back).
/// </summary>
internal static unsafe class BoxMipmaps
{
    /// <summary>Replaces the image's pixels by the full chain of levels, down to 1 x 1.</summary>
    public static void Build(ref Image image)
    {
        var channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps > 1)
        {
            return;
        }

        var levels = 1;
        long total = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += (long)w * h * channels;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var chain = (byte*)Raylib.MemAlloc((uint)total);
        var first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, chain, total, first);
        var source = chain;
        int sw = image.Width, sh = image.Height;
        for (var level = 1; level < levels; level++)
        {
            var target = source + ((long)sw * sh * channels);
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(source, sw, sh, target, tw, th, channels);
            source = target;
            sw = tw;
            sh = th;
        }

        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    private static void Halve(byte* source, int sw, int sh, byte* target, int tw, int th, int channels)
    {
        for (var y = 0; y < th; y++)
        {
            var row0 = source + ((long)Math.Min(2 * y, sh - 1) * sw * channels);
            var row1 = source + ((long)Math.Min((2 * y) + 1, sh - 1) * sw * channels);
            var output = target + ((long)y * tw * channels);
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * channels;
                var x1 = Math.Min((2 * x) + 1, sw - 1) * channels;
                for (var c = 0; c < channels; c++)
                {
                    output[(x * channels) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
        }
    }
}
