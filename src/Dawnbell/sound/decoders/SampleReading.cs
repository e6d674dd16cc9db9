/*
 * Calls a decoder's read function until it returns zero or less, gathering the samples in a list
 * because their number is not known beforehand.
 */
namespace Dawnbell.Sound.Decoders;

/// <summary>Drains a streaming decoder's float reader into one array of whole frames.</summary>
internal static class SampleReading
{
    private const int ChunkFrames = 8192;

    public static float[] ReadAll(int channels, Func<float[], int, int, int> read)
    {
        if (channels < 1)
        {
            throw new AudioFormatException("no audio channels");
        }

        var all = new List<float>();
        var buffer = new float[ChunkFrames * channels];
        int got;
        while ((got = read(buffer, 0, buffer.Length)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, got));
        }

        if (all.Count < channels)
        {
            throw new AudioFormatException("no audio frames");
        }

        // Drops a trailing partial frame: 7 samples in 2 channels give 7 % 2 = 1, so 6 remain.
        all.RemoveRange(all.Count - (all.Count % channels), all.Count % channels);
        return [.. all];
    }
}
