/*
 * Walks the marker segments of a JPEG stream until an APP1 segment carries the EXIF header, then
 * searches the image directory inside it for the orientation entry. PickerController calls the
 * static method for .jpg and .jpeg files, and a file that cannot be opened or read gives 1 there.
 * The reads share the stream position and the isJpegReadable flag: once a read falls short, later
 * ones return null or 0 without touching the stream, so loops test the flag before trusting a
 * value. The stream must be seekable and stand at the start of the image.
 */
using Dawnbell.Engine;

namespace Dawnbell.Stage;

/// <summary>
/// Reads the photograph orientation code of a JPEG file from its EXIF header (the orientation entry of the 0th image
/// directory); 1 when the file has none or the data ends early.
/// </summary>
public sealed class JpegOrientation(Stream stream)
{
    private const int StartOfImage = 0xFFD8;
    private const int App1 = 0xFFE1;
    private const int BigEndianMark = 0x4D4D;
    private const int OrientationTag = 0x0112;
    private static readonly byte[] ExifHeader = "Exif\0\0"u8.ToArray();

    /// <summary>True while the reader may keep reading (false once a read ran past the end).</summary>
    public bool isJpegReadable { get; private set; } = true;

    public static int GetOrientationFromJpeg(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return new JpegOrientation(file).Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"JpegOrientation: cannot read {path}: {e.Message}");
            return 1;
        }
    }

    public int Read()
    {
        if (ReadBig(2) != StartOfImage || !isJpegReadable)
        {
            Log.Info("Nothing orientation.");
            return 1;
        }

        while (isJpegReadable)
        {
            var marker = ReadBig(2);
            var p = stream.Position;
            var length = ReadBig(2);
            if (!isJpegReadable)
            {
                break;
            }

            Log.Info($"Mark:{marker:X4}");
            if (marker == App1)
            {
                Log.Info("APP1");
                var header = ReadBytes(6);
                if (header is not null && header.AsSpan().SequenceEqual(ExifHeader))
                {
                    return ReadExif();
                }
            }

            // The length counts its own two bytes, so the jump starts from p, taken before the
            // length was read: with p = 4 and length 16 the next marker is at 20.
            stream.Position = p + length;
        }

        Log.Info("Nothing orientation.");
        return 1;
    }

    private int ReadExif()
    {
        Log.Info("Exif");
        // Directory offsets count from the byte order mark, not from the start of the file.
        var tiff = stream.Position;
        var order = ReadBig(2);
        var big = order == BigEndianMark;
        var version = Read(2, big);
        var offset = Read(4, big);
        Log.Info($"Byte order:{order:X4} TIFF version:{version:X4} 0th IFD offset:{offset}");
        Log.Info(big ? "Big endian" : "Little endian");
        stream.Position = tiff + offset;
        var entries = Read(2, big);
        for (var i = 0; i < entries && isJpegReadable; i++)
        {
            var tag = Read(2, big);
            var type = Read(2, big);
            var count = Read(4, big);
            var value = Read(4, big);
            // A value cut short reads as 0, so the flag is tested again before it can be returned
            // as a code.
            if (isJpegReadable && tag == OrientationTag)
            {
                Log.Info($"Orientation type:{type} count:{count}valueOffset:{value}");
                // A two-byte value fills the first half of the four-byte field: 6 reads as
                // 0x00060000 in big endian and needs the shift, but as 6 in little endian.
                return (int)((big ? value >> 16 : value) & 0xFFFF);
            }
        }

        Log.Info("0th IFD haven't orientation.");
        return 1;
    }

    private long ReadBig(int bytes) => Read(bytes, bigEndian: true);

    /// <summary>An unsigned value of 2 or 4 bytes; a read past the end stops the reader and gives 0.</summary>
    private long Read(int bytes, bool bigEndian)
    {
        var data = ReadBytes(bytes);
        if (data is null)
        {
            return 0;
        }

        long value = 0;
        for (var i = 0; i < bytes; i++)
        {
            var b = bigEndian ? data[i] : data[bytes - 1 - i];
            value = (value << 8) | b;
        }

        return value;
    }

    private byte[]? ReadBytes(int count)
    {
        if (!isJpegReadable)
        {
            return null;
        }

        var data = new byte[count];
        var read = 0;
        while (read < count)
        {
            // A stream may return fewer bytes than asked before its end, so only 0 counts as the
            // end.
            var n = stream.Read(data, read, count - read);
            if (n <= 0)
            {
                isJpegReadable = false;
                return null;
            }

            read += n;
        }

        return data;
    }
}
