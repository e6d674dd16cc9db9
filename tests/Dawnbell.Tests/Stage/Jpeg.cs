namespace Dawnbell.Tests.Stage;

/// <summary>
/// Small JPEG headers: a start-of-image marker, an APP0 segment, optionally an EXIF APP1 segment with one directory
/// entry, and a start-of-frame segment saying the picture is <see cref="Width"/> x <see cref="Height"/>.
/// </summary>
internal static class Jpeg
{
    public const int Width = 40;
    public const int Height = 30;

    public static byte[] WithoutExif() => [0xFF, 0xD8, .. App0(), .. Frame(), 0xFF, 0xDA, 0x00, 0x02, 0xFF, 0xD9];

    /// <param name="code">The orientation value.</param>
    /// <param name="bigEndian">"MM" byte order (the value in the upper half of the 4-byte field) instead of "II".</param>
    /// <param name="tag">The directory entry's tag (0x0112 is the orientation).</param>
    /// <param name="entries">The directory's entry count as written.</param>
    public static byte[] WithOrientation(int code, bool bigEndian, int tag = 0x0112, int entries = 2)
    {
        var tiff = new List<byte>();
        tiff.AddRange(bigEndian ? "MM"u8.ToArray() : "II"u8.ToArray());
        tiff.AddRange(Number(42, 2, bigEndian));
        tiff.AddRange(Number(8, 4, bigEndian));
        tiff.AddRange(Number(entries, 2, bigEndian));
        tiff.AddRange(Entry(0x010F, 2, 4, 0, bigEndian));
        tiff.AddRange(Entry(tag, 3, 1, bigEndian ? code << 16 : code, bigEndian));
        tiff.AddRange(Number(0, 4, bigEndian));
        byte[] app1 = [.. "Exif\0\0"u8.ToArray(), .. tiff];
        return [0xFF, 0xD8, .. App0(), .. Frame(), 0xFF, 0xE1, .. Number(app1.Length + 2, 2, true), .. app1, 0xFF, 0xD9];
    }

    private static byte[] Frame() => [0xFF, 0xC0, 0x00, 0x11, 8, .. Number(Height, 2, true), .. Number(Width, 2, true), 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1];

    private static byte[] App0() => [0xFF, 0xE0, 0x00, 0x10, .. "JFIF\0"u8.ToArray(), 1, 1, 0, 0, 1, 0, 1, 0, 0];

    private static byte[] Entry(int tag, int type, int count, int value, bool bigEndian) =>
        [.. Number(tag, 2, bigEndian), .. Number(type, 2, bigEndian), .. Number(count, 4, bigEndian), .. Number(value, 4, bigEndian)];

    private static byte[] Number(long value, int bytes, bool bigEndian)
    {
        var data = new byte[bytes];
        for (var i = 0; i < bytes; i++)
        {
            data[bigEndian ? bytes - 1 - i : i] = (byte)(value >> (8 * i));
        }

        return data;
    }
}
