using System.Numerics;

namespace Dawnbell.Sound.Decoders;

/// <summary>Reads big-endian bit fields from a byte array, most significant bit first, as FLAC stores them.</summary>
internal sealed class FlacBitReader(byte[] data, int bytePosition)
{
    private long bit = (long)bytePosition * 8;

    public int BytePosition => (int)(bit >> 3);

    public long BitsLeft => ((long)data.Length * 8) - bit;

    public void SeekByte(int position) => bit = (long)position * 8;

    public void AlignToByte() => bit = (bit + 7) & ~7L;

    /// <summary>An unsigned field of up to 64 bits.</summary>
    public ulong Read(int count)
    {
        if (count > BitsLeft)
        {
            throw new AudioFormatException("FLAC data ends in the middle of a frame");
        }

        ulong value = 0;
        while (count > 0)
        {
            var offset = (int)(bit & 7);
            var take = Math.Min(8 - offset, count);
            var b = data[bit >> 3];
            var part = (b >> (8 - offset - take)) & ((1 << take) - 1);
            value = (value << take) | (uint)part;
            bit += take;
            count -= take;
        }

        return value;
    }

    public int ReadInt(int count) => (int)Read(count);

    /// <summary>A two's-complement field of up to 64 bits.</summary>
    public long ReadSigned(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        var raw = Read(count);
        var shift = 64 - count;
        return (long)(raw << shift) >> shift;
    }

    /// <summary>The number of zero bits before the next one bit (which is consumed too).</summary>
    public int ReadUnary()
    {
        var zeros = 0;
        while (true)
        {
            if (BitsLeft <= 0)
            {
                throw new AudioFormatException("FLAC data ends inside a residual");
            }

            var offset = (int)(bit & 7);
            var rest = (byte)(data[bit >> 3] << offset);
            if (rest == 0)
            {
                zeros += 8 - offset;
                bit += 8 - offset;
                continue;
            }

            var lead = BitOperations.LeadingZeroCount((uint)rest) - 24;
            zeros += lead;
            bit += lead + 1;
            return zeros;
        }
    }

    /// <summary>A Rice-coded signed value with parameter <paramref name="k"/>.</summary>
    public long ReadRice(int k)
    {
        var q = (ulong)ReadUnary();
        var v = (q << k) | Read(k);
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>The frame number or sample number of a frame header, in FLAC's UTF-8-like coding.</summary>
    public ulong ReadUtf8Number()
    {
        var first = (uint)Read(8);
        var extra = BitOperations.LeadingZeroCount(~first << 24);
        if (extra == 0)
        {
            return first;
        }

        if (extra == 1 || extra > 7)
        {
            throw new AudioFormatException("bad coded number in a FLAC frame header");
        }

        var value = (ulong)(first & ((1u << (7 - extra)) - 1));
        for (var i = 1; i < extra; i++)
        {
            value = (value << 6) | (Read(8) & 0x3F);
        }

        return value;
    }
}
