using System.Buffers.Binary;
using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// The pixel size of a PNG or JPEG file, read from its header without decoding it, so an image too large for its use
/// is refused before any memory is spent on its pixels.
/// </summary>
public static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of the image in <paramref name="path"/>, or null (with the reason) when it is no PNG or JPEG that can be measured.</summary>
    public static (int Width, int Height, bool Png)? Read(string path, out string? problem)
    {
        try
        {
            using var stream = RegularFile.OpenRead(path);
            var size = Read(stream);
            problem = size is null ? "not a PNG or JPEG picture" : null;
            return size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Width and height of a PNG or JPEG image stream (and whether it is a PNG), or null.</summary>
    public static (int Width, int Height, bool Png)? Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[24];
        var got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (got >= 24 && head[..8].SequenceEqual(PngSignature) && head[12..16].SequenceEqual("IHDR"u8))
        {
            return Checked(BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]), png: true);
        }

        if (got >= 4 && head[0] == 0xFF && head[1] == 0xD8)
        {
            stream.Position = 2;
            return JpegSize(stream);
        }

        return null;
    }

    /// <summary>Walks the JPEG segments up to the first start-of-frame marker, which holds the size.</summary>
    private static (int Width, int Height, bool Png)? JpegSize(Stream stream)
    {
        Span<byte> marker = stackalloc byte[4];
        Span<byte> frame = stackalloc byte[5];
        while (stream.ReadAtLeast(marker, 4, throwOnEndOfStream: false) == 4)
        {
            if (marker[0] != 0xFF)
            {
                return null;
            }

            var code = marker[1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(marker[2..]);
            var startOfFrame = code is >= 0xC0 and <= 0xCF && code is not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                return stream.ReadAtLeast(frame, 5, throwOnEndOfStream: false) == 5
                    ? Checked(BinaryPrimitives.ReadUInt16BigEndian(frame[3..]), BinaryPrimitives.ReadUInt16BigEndian(frame[1..]), png: false)
                    : null;
            }

            if (length < 2 || code == 0xD9)
            {
                return null;
            }

            stream.Seek(length - 2, SeekOrigin.Current);
        }

        return null;
    }

    private static (int Width, int Height, bool Png)? Checked(int width, int height, bool png) => width > 0 && height > 0 ? (width, height, png) : null;
}

/// <summary>
/// An image file checked for its use before it is decoded: the size its texture will have and the key the host keeps
/// it under. Character textures may have at most <see cref="MaxCharacterTextureSide"/> pixels on a side (and no more
/// than the renderer samples); pictures (and backgrounds) at most <see cref="MaxPictureSide"/>, and they are scaled
/// down to <see cref="PictureSide"/> on their longer side; no file may be larger than <see cref="MaxFileBytes"/>.
/// </summary>
public sealed record ImageRequest(string Path, ImageUse Use, string Format, string Key, int Width, int Height)
{
    public const int MaxCharacterTextureSide = 8192;
    public const int PictureSide = 4096;
    public const int MaxPictureSide = 16384;
    public const long MaxFileBytes = 256L << 20;

    /// <summary>The request for <paramref name="path"/>, or null with the reason it is refused.</summary>
    public static ImageRequest? Plan(string path, ImageUse use, int rendererMaxSide, out string? refusal)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (ImageHeader.Read(full, out refusal) is not { } size)
        {
            return null;
        }

        var length = new FileInfo(full).Length;
        if (length > MaxFileBytes)
        {
            refusal = $"the file has {length} bytes; an image may have at most {MaxFileBytes}";
            return null;
        }

        var (w, h, png) = size;
        var format = png ? ".png" : ".jpg";
        if (use == ImageUse.CharacterTexture)
        {
            var limit = Math.Min(MaxCharacterTextureSide, rendererMaxSide);
            refusal = w > limit || h > limit ? $"{w} x {h} pixels; a character texture may have at most {limit} on a side" : null;
            return refusal is null ? new ImageRequest(full, use, format, full, w, h) : null;
        }

        if (w > MaxPictureSide || h > MaxPictureSide)
        {
            refusal = $"{w} x {h} pixels; a picture may have at most {MaxPictureSide} on a side";
            return null;
        }

        var scale = Math.Min(1.0, (double)Math.Min(PictureSide, rendererMaxSide) / Math.Max(w, h));
        var key = full + (use == ImageUse.Background ? "#background" : "#picture");
        return new ImageRequest(full, use, format, key, Math.Max(1, (int)Math.Round(w * scale)), Math.Max(1, (int)Math.Round(h * scale)));
    }

    /// <summary>
    /// The size a <paramref name="width"/> x <paramref name="height"/> picture needs to cover a window of
    /// <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels with its aspect kept, upright or turned a
    /// quarter (<paramref name="turned"/>): scaled down to where it shows each of its pixels on at least one window
    /// pixel, never up. A window of no size leaves the picture as it is.
    /// </summary>
    public static (int Width, int Height) CoverSize(int width, int height, int windowWidth, int windowHeight, bool turned)
    {
        var (across, down) = turned ? (height, width) : (width, height);
        var scale = Math.Max((double)windowWidth / across, (double)windowHeight / down);
        return windowWidth <= 0 || windowHeight <= 0 || scale >= 1
            ? (width, height)
            : (Math.Clamp((int)Math.Ceiling(width * scale), 1, width), Math.Clamp((int)Math.Ceiling(height * scale), 1, height));
    }
}
