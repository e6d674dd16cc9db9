/*
 * Parses WAV data in two ways: Decode turns a complete file in memory into an AudioClip, while
 * ReadHeader stops a stream at its first sample so that the samples can be converted piece by
 * piece with Convert. Both walk the chunks in file order and need the fmt chunk before the data
 * chunk. Both take the format from ReadFormat, which refuses what Convert cannot handle. They
 * differ on a data chunk cut short: Decode throws, ReadHeader accepts what is present.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dawnbell.Sound.Decoders;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or extensible.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool Recognises(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8);

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (!Recognises(bytes))
        {
            throw new AudioFormatException("not a RIFF/WAVE file");
        }

        Format? format = null;
        var pos = 12;
        // Each chunk is a four-byte id, a four-byte size and a body; fewer than 8 bytes left
        // cannot hold another chunk and end the walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // Passing this check also proves that size fits an int, which the casts below rely on.
            if (size > bytes.Length - body)
            {
                throw new AudioFormatException($"chunk \"{id}\" is cut short ({size} bytes declared, {bytes.Length - body} present)");
            }

            var chunk = bytes.Slice(body, (int)size);
            if (id == "fmt ")
            {
                format = ReadFormat(chunk);
            }
            else if (id == "data")
            {
                var f = format ?? throw new AudioFormatException("data chunk before the fmt chunk");
                return new AudioClip(name, f.Channels, f.Rate, ReadSamples(chunk, f));
            }

            // Bodies are padded to an even length: a 5-byte body starting at 20 puts the next
            // chunk at 20 + 5 + 1 = 26.
            pos = body + (int)size + (int)(size & 1);
        }

        throw new AudioFormatException(format is null ? "no fmt chunk" : "no data chunk");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw new AudioFormatException("fmt chunk too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        // Read as signed, so a rate of 2^31 or more turns negative and is refused by the check
        // below.
        var rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 26)
            {
                throw new AudioFormatException("extensible fmt chunk too short");
            }

            // An extensible header keeps the real encoding in the first two bytes of its
            // sub-format, at offset 24, hence the minimum of 26 bytes.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        // Only pairs that Convert has an arm for get through; its catch-all arms rely on this to
        // mean 64-bit float and 32-bit integer.
        var isFloat = tag switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => false,
            FormatFloat when bits is 32 or 64 => true,
            _ => throw new AudioFormatException($"unsupported WAV encoding (format {tag}, {bits} bits)"),
        };
        if (channels < 1 || rate < 1)
        {
            throw new AudioFormatException($"bad WAV format ({channels} channels, {rate} Hz)");
        }

        return new Format(channels, rate, bits, isFloat);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> chunk, Format f)
    {
        // Integer division leaves out an incomplete last frame.
        var frames = chunk.Length / f.FrameBytes;
        var samples = new float[frames * f.Channels];
        Convert(chunk, samples, f);
        return samples;
    }

    /// <summary>
    /// Reads a WAV file's chunks up to its samples from <paramref name="stream"/>, which is then at the first sample;
    /// <paramref name="dataLength"/> is the byte length of the samples present (a chunk cut short keeps what is there).
    /// </summary>
    internal static Format ReadHeader(Stream stream, out long dataLength)
    {
        // The stream must support Seek, Length and Position, as they are used to skip chunks and
        // to measure the samples.
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, false) < 12 || !Recognises(head))
        {
            throw new AudioFormatException("not a RIFF/WAVE file");
        }

        Format? format = null;
        Span<byte> chunkHead = stackalloc byte[8];
        while (stream.ReadAtLeast(chunkHead, 8, false) == 8)
        {
            var id = Encoding.ASCII.GetString(chunkHead[..4]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[4..]);
            if (id == "data")
            {
                var f = format ?? throw new AudioFormatException("data chunk before the fmt chunk");
                // The declared size can exceed what the stream holds, so the smaller wins: 1000
                // declared with 600 left gives 600.
                dataLength = Math.Min(size, stream.Length - stream.Position);
                return f;
            }

            if (id == "fmt ")
            {
                // Bounds the array allocated from a size the file itself declares.
                if (size > 1024)
                {
                    throw new AudioFormatException("fmt chunk too long");
                }

                var body = new byte[size];
                if (stream.ReadAtLeast(body, (int)size, false) < size)
                {
                    throw new AudioFormatException("chunk \"fmt \" is cut short");
                }

                format = ReadFormat(body);
                if ((size & 1) == 1)
                {
                    stream.Seek(1, SeekOrigin.Current);
                }
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new AudioFormatException(format is null ? "no fmt chunk" : "no data chunk");
    }

    /// <summary>Converts whole frames of <paramref name="chunk"/> to float samples.</summary>
    internal static void Convert(ReadOnlySpan<byte> chunk, Span<float> samples, Format f)
    {
        var width = f.Bits / 8;
        // Stops at the shorter side and at a whole frame: 10 bytes of 16-bit stereo make 10 / 4 =
        // 2 frames, so 4 samples, and the last 2 bytes are ignored. Elements of samples beyond the
        // count keep their old values.
        var count = Math.Min(samples.Length, chunk.Length / f.FrameBytes * f.Channels);
        for (var i = 0; i < count; i++)
        {
            var s = chunk.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value gives -1. 8-bit
            // samples are unsigned, hence the shift: 0 gives -1 and 128 gives 0. 24-bit samples
            // are built in the top three bytes and shifted down so that the sign carries: bytes 00
            // 00 80 become -8388608, then -1. Float samples are not clamped.
            samples[i] = (f.IsFloat, f.Bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
    }

    internal readonly record struct Format(int Channels, int Rate, int Bits, bool IsFloat)
    {
        /// <summary>
        /// Bytes in one sample of all channels: 16-bit stereo gives 2 * 2 = 4. It is used as a
        /// divisor, and ReadFormat's checks keep it above zero.
        /// </summary>
        public int FrameBytes => Bits / 8 * Channels;
    }
}
