/*
 * Rebuilds predicted subframes in place for FlacDecoder.ReadSubframe. Fixed and Lpc both fill the
 * span with warm-up samples and then residuals, and walk it forward, adding to each residual a
 * prediction from samples already restored. The reads must keep the stream's order, in which the
 * LPC parameters lie between warm-up and residual.
 */
namespace Dawnbell.Sound.Decoders;

/// <summary>FLAC's predicted subframes: warm-up samples, then a fixed or LPC predictor plus a Rice-coded residual.</summary>
internal static class FlacPrediction
{
    public static void Fixed(FlacBitReader reader, Span<long> s, int bits, int order)
    {
        ReadWarmUp(reader, s, bits, order);
        ReadResidual(reader, s, order);
        // Going forward is essential, as each step needs finished samples behind it. With order 2,
        // samples 10 and 12 and residual 1 give 1 + 2 * 12 - 10 = 15.
        for (var i = order; i < s.Length; i++)
        {
            s[i] += order switch
            {
                0 => 0,
                1 => s[i - 1],
                2 => (2 * s[i - 1]) - s[i - 2],
                3 => (3 * s[i - 1]) - (3 * s[i - 2]) + s[i - 3],
                _ => (4 * s[i - 1]) - (6 * s[i - 2]) + (4 * s[i - 3]) - s[i - 4],
            };
        }
    }

    public static void Lpc(FlacBitReader reader, Span<long> s, int bits, int order)
    {
        ReadWarmUp(reader, s, bits, order);
        var precision = reader.ReadInt(4) + 1;
        if (precision == 16)
        {
            throw new AudioFormatException("invalid FLAC LPC precision");
        }

        // The field is signed, -16..15; a negative count is refused because C# would mask it into
        // a large right shift.
        var shift = (int)reader.ReadSigned(5);
        if (shift < 0)
        {
            throw new AudioFormatException("negative FLAC LPC shift");
        }

        Span<long> coefficients = stackalloc long[order];
        for (var j = 0; j < order; j++)
        {
            coefficients[j] = reader.ReadSigned(precision);
        }

        ReadResidual(reader, s, order);
        for (var i = order; i < s.Length; i++)
        {
            long sum = 0;
            for (var j = 0; j < order; j++)
            {
                // Coefficient 0 belongs to the newest sample, s[i - 1].
                sum += coefficients[j] * s[i - 1 - j];
            }

            s[i] += sum >> shift;
        }
    }

    private static void ReadWarmUp(FlacBitReader reader, Span<long> s, int bits, int order)
    {
        if (order > s.Length)
        {
            throw new AudioFormatException("FLAC predictor order exceeds the block size");
        }

        for (var i = 0; i < order; i++)
        {
            s[i] = reader.ReadSigned(bits);
        }
    }

    /// <summary>Reads the residual into <paramref name="s"/> from index <paramref name="order"/> on.</summary>
    private static void ReadResidual(FlacBitReader reader, Span<long> s, int order)
    {
        var method = reader.ReadInt(2);
        if (method > 1)
        {
            throw new AudioFormatException("reserved FLAC residual coding");
        }

        var paramBits = method == 0 ? 4 : 5;
        // The all-ones parameter, 15 or 31, marks a partition without Rice coding.
        var escape = (1 << paramBits) - 1;
        var partitionOrder = reader.ReadInt(4);
        var partitions = 1 << partitionOrder;
        var perPartition = s.Length >> partitionOrder;
        // Partitions must divide the block evenly, and the first must have room for the warm-up
        // samples, or its count would be negative. A block of 4096 with partition order 3 gives 8
        // partitions of 512.
        if (perPartition < order || perPartition << partitionOrder != s.Length)
        {
            throw new AudioFormatException("bad FLAC residual partitioning");
        }

        var i = order;
        for (var p = 0; p < partitions; p++)
        {
            // Warm-up samples count towards the first partition: with 512 per partition and order
            // 2, it holds 510 residuals.
            var count = p == 0 ? perPartition - order : perPartition;
            var k = reader.ReadInt(paramBits);
            if (k == escape)
            {
                // A width of 0 is valid: ReadSigned then consumes nothing and the residuals are 0.
                var raw = reader.ReadInt(5);
                for (var n = 0; n < count; n++)
                {
                    s[i++] = reader.ReadSigned(raw);
                }
            }
            else
            {
                for (var n = 0; n < count; n++)
                {
                    s[i++] = reader.ReadRice(k);
                }
            }
        }
    }
}
