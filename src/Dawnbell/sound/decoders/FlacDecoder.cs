/*
 * Turns FLAC bytes into interleaved float samples. A FrameReader checks the marker and walks the
 * metadata once; each Next call then finds a sync code, parses the frame header, decodes one
 * subframe per channel, undoes the stereo decorrelation and appends the scaled result. Decode
 * repeats Next until it returns false, while SoundStream calls it as samples are needed. The steps
 * share the bit reader's position, so each must consume its own bits, even for values it ignores.
 */
namespace Dawnbell.Sound.Decoders;

/// <summary>
/// A compact FLAC decoder: stream info, frames with constant, verbatim, fixed and LPC subframes,
/// Rice-coded residuals and the three stereo decorrelation modes. Checksums are not verified.
/// </summary>
public static class FlacDecoder
{
    private const int SyncCode = 0x3FFE;

    /// <summary>The declared length only sizes the first buffer up to this many samples; a damaged header cannot demand more.</summary>
    private const long MaxPreallocatedSamples = 1 << 24;
    private static readonly int[] RateTable = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    private static readonly int[] SampleSizeTable = [0, 8, 12, 0, 16, 20, 24, 32];

    public static bool Recognises(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("fLaC"u8);

    public static AudioClip Decode(byte[] bytes, string name)
    {
        var frames = new FrameReader(bytes);
        var output = new List<float>((int)Math.Min(frames.TotalSamples * frames.Channels, MaxPreallocatedSamples));
        while (frames.Next(output))
        {
        }

        if (output.Count == 0)
        {
            throw new AudioFormatException("FLAC file has no audio frames");
        }

        return new AudioClip(name, frames.Channels, frames.Rate, [.. output]);
    }

    /// <summary>A FLAC file's frames, decoded one at a time (for a file played as it is decoded).</summary>
    public sealed class FrameReader
    {
        private readonly byte[] bytes;
        private readonly FlacBitReader reader;
        private readonly StreamInfo info;
        /// <summary>
        /// One scratch buffer per channel, reused between frames and replaced only by a longer one,
        /// so entries past the current BlockSize can be stale.
        /// </summary>
        private readonly long[][] channels;

        public FrameReader(byte[] bytes)
        {
            if (!Recognises(bytes))
            {
                throw new AudioFormatException("not a FLAC file");
            }

            this.bytes = bytes;
            reader = new FlacBitReader(bytes, 4);
            info = ReadMetadata(reader);
            channels = new long[info.Channels][];
        }

        public int Channels => info.Channels;

        public int Rate => info.Rate;

        /// <summary>Frames per channel the stream info declares (0 when unknown).</summary>
        public long TotalSamples => info.TotalSamples;

        /// <summary>Adds the next frame's interleaved samples to <paramref name="output"/>; false when no frame is left.</summary>
        public bool Next(List<float> output)
        {
            if (!FindSync(reader, bytes))
            {
                return false;
            }

            var frame = ReadFrameHeader(reader, info);
            for (var c = 0; c < frame.Channels; c++)
            {
                if (channels[c] is null || channels[c].Length < frame.BlockSize)
                {
                    channels[c] = new long[frame.BlockSize];
                }

                // A difference of two samples needs an extra bit: at 16 bits, 32767 - (-32768) =
                // 65535 takes 17 signed bits.
                ReadSubframe(reader, channels[c].AsSpan(0, frame.BlockSize), frame.BitsPerSample + SideExtraBit(frame.Assignment, c));
            }

            // Padding and the 16-bit footer checksum are consumed here, or the next sync search
            // would start inside this frame.
            reader.AlignToByte();
            reader.Read(16);
            Decorrelate(frame, channels);
            // Follows the frame's own depth: at 16 bits the divisor is 32768, so -32768 becomes -1
            // and 32767 stays just below 1.
            var scale = 1f / (1L << (frame.BitsPerSample - 1));
            for (var i = 0; i < frame.BlockSize; i++)
            {
                for (var c = 0; c < frame.Channels; c++)
                {
                    output.Add(channels[c][i] * scale);
                }
            }

            return true;
        }
    }

    private static StreamInfo ReadMetadata(FlacBitReader reader)
    {
        StreamInfo? info = null;
        bool last;
        do
        {
            last = reader.Read(1) == 1;
            var type = reader.ReadInt(7);
            var length = reader.ReadInt(24);
            // Taken right after the block header, so the seek below reaches the next block however
            // much of this one was read.
            var next = reader.BytePosition + length;
            if (type == 0)
            {
                // Skips the block and frame size limits, 80 bits; the value is discarded, so only
                // the advance counts.
                reader.Read(16 + 16 + 24 + 24);
                var rate = reader.ReadInt(20);
                var channels = reader.ReadInt(3) + 1;
                var bits = reader.ReadInt(5) + 1;
                var total = (long)reader.Read(36);
                info = new StreamInfo(rate, channels, bits, total);
            }

            if (next > reader.BytePosition + reader.BitsLeft / 8)
            {
                throw new AudioFormatException("FLAC metadata is cut short");
            }

            reader.SeekByte(next);
        }
        while (!last);
        return info is { Rate: > 0 } i ? i : throw new AudioFormatException("FLAC file has no valid stream info");
    }

    /// <summary>Moves to the next frame sync code; false when none is left.</summary>
    private static bool FindSync(FlacBitReader reader, byte[] bytes)
    {
        for (var p = reader.BytePosition; p + 1 < bytes.Length; p++)
        {
            // The mask ignores the lowest bit, the blocking strategy, so both FF F8 and FF F9
            // match.
            if (bytes[p] == 0xFF && (bytes[p + 1] & 0xFE) == 0xF8)
            {
                reader.SeekByte(p);
                return true;
            }
        }

        return false;
    }

    private static FrameHeader ReadFrameHeader(FlacBitReader reader, StreamInfo info)
    {
        if (reader.ReadInt(14) != SyncCode)
        {
            throw new AudioFormatException("lost FLAC frame sync");
        }

        reader.Read(2);
        var blockCode = reader.ReadInt(4);
        var rateCode = reader.ReadInt(4);
        var assignment = reader.ReadInt(4);
        var sizeCode = reader.ReadInt(3);
        reader.Read(1);
        // The number is not used, but its length varies, so it must be decoded to reach the fields
        // behind it.
        reader.ReadUtf8Number();
        // Codes 6 and 7 read their size from the stream, so this must run after the coded number
        // and before the rate bytes. The others are computed: code 3 gives 576 << 1 = 1152, code
        // 12 gives 256 << 4 = 4096.
        var blockSize = blockCode switch
        {
            0 => throw new AudioFormatException("reserved FLAC block size"),
            1 => 192,
            <= 5 => 576 << (blockCode - 2),
            6 => reader.ReadInt(8) + 1,
            7 => reader.ReadInt(16) + 1,
            _ => 256 << (blockCode - 8),
        };
        // Only steps over the explicit rate bytes that codes 12 to 14 append; the rate reported to
        // callers stays that of the stream info.
        switch (rateCode)
        {
            case 12:
                reader.Read(8);
                break;
            case 13 or 14:
                reader.Read(16);
                break;
            case 15:
                throw new AudioFormatException("invalid FLAC sample rate code");
        }

        reader.Read(8);
        var bits = sizeCode == 0 ? info.BitsPerSample : SampleSizeTable[sizeCode];
        var channels = assignment switch
        {
            < 8 => assignment + 1,
            <= 10 => 2,
            _ => throw new AudioFormatException("reserved FLAC channel assignment"),
        };
        // Size code 3 maps to 0 bits and is refused here. The channel check keeps Next within its
        // buffers and the interleaving constant for the whole file.
        if (bits == 0 || channels != info.Channels)
        {
            throw new AudioFormatException("FLAC frame does not match the stream info");
        }

        return new FrameHeader(blockSize, channels, bits, assignment);
    }

    /// <summary>The side channel of a stereo-decorrelated frame has one more bit.</summary>
    private static int SideExtraBit(int assignment, int channel) => (assignment, channel) switch
    {
        (8, 1) or (9, 0) or (10, 1) => 1,
        _ => 0,
    };

    private static void ReadSubframe(FlacBitReader reader, Span<long> samples, int bits)
    {
        if (reader.Read(1) != 0)
        {
            throw new AudioFormatException("bad FLAC subframe padding");
        }

        var type = reader.ReadInt(6);
        // Low bits that are zero in the whole subframe are left out and counted in unary, less
        // one: a flag of 1 followed by 001 gives 2 + 1 = 3, so a 16-bit subframe stores 13-bit
        // samples.
        var wasted = reader.Read(1) == 1 ? reader.ReadUnary() + 1 : 0;
        bits -= wasted;
        // Types 8..12 carry fixed orders 0..4 and types 32..63 carry LPC orders 1..32, hence the
        // two subtractions.
        switch (type)
        {
            case 0:
                samples.Fill(reader.ReadSigned(bits));
                break;
            case 1:
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = reader.ReadSigned(bits);
                }

                break;
            case >= 8 and <= 12:
                FlacPrediction.Fixed(reader, samples, bits, type - 8);
                break;
            case >= 32:
                FlacPrediction.Lpc(reader, samples, bits, type - 31);
                break;
            default:
                throw new AudioFormatException($"reserved FLAC subframe type {type}");
        }

        // Must follow prediction, which works on the values without their wasted bits.
        if (wasted > 0)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] <<= wasted;
            }
        }
    }

    private static void Decorrelate(FrameHeader frame, long[][] ch)
    {
        for (var i = 0; i < frame.BlockSize; i++)
        {
            switch (frame.Assignment)
            {
                case 8:
                    ch[1][i] = ch[0][i] - ch[1][i];
                    break;
                case 9:
                    ch[0][i] += ch[1][i];
                    break;
                case 10:
                    var side = ch[1][i];
                    // Mid was halved when stored and lost its lowest bit, but a sum and a
                    // difference share parity, so side restores it. Left 5 and right 2 are stored
                    // as mid 3, side 3: mid becomes 7, then (7 + 3) >> 1 = 5 and (7 - 3) >> 1 = 2.
                    var mid = (ch[0][i] << 1) | (side & 1);
                    ch[0][i] = (mid + side) >> 1;
                    ch[1][i] = (mid - side) >> 1;
                    break;
                default:
                    return;
            }
        }
    }

    private readonly record struct StreamInfo(int Rate, int Channels, int BitsPerSample, long TotalSamples);

    private readonly record struct FrameHeader(int BlockSize, int Channels, int BitsPerSample, int Assignment);
}
