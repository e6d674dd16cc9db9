namespace Dawnbell.Sound;

/// <summary>
/// A decoded sound: interleaved float samples in -1..1, with its channel count and sample rate.
/// A frame holds one sample per channel.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public AudioClip(string name, int channels, int frequency, float[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (data.Length % channels != 0)
        {
            throw new ArgumentException($"{data.Length} samples do not make whole frames of {channels} channels", nameof(data));
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
    }

    /// <summary>The clip's name; empty for a clip made in memory without one.</summary>
    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of frames.</summary>
    public int Frames => data.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Frames / Frequency;

    /// <summary>All samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/> into <paramref name="buffer"/>; returns the count copied.</summary>
    public int GetData(Span<float> buffer, int offsetFrames)
    {
        var start = Math.Clamp(offsetFrames, 0, Frames) * Channels;
        var count = Math.Min(buffer.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(buffer);
        return count;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
