using Dawnbell.Platform;
using Dawnbell.Sound.Decoders;
using NLayer;
using NVorbis;

namespace Dawnbell.Sound;

/// <summary>
/// A sound file decoded a piece at a time, so that a long file (an hour of music) plays from its first second: WAV,
/// MP3, Ogg Vorbis and FLAC, told apart by their first bytes as <see cref="AudioClipLoader"/> does. One reader at a time.
/// </summary>
public sealed class SoundStream : IDisposable
{
    private readonly Func<float[], int, int, int> read;
    private readonly IDisposable? owner;

    private SoundStream(int channels, int frequency, Func<float[], int, int, int> read, IDisposable? owner)
    {
        if (channels < 1 || frequency < 1)
        {
            owner?.Dispose();
            throw new AudioFormatException($"bad sound format ({channels} channels, {frequency} Hz)");
        }

        Channels = channels;
        Frequency = frequency;
        this.read = read;
        this.owner = owner;
    }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>
    /// Opens the file at a path or "file://" address (only a regular file). Throws an <see cref="AudioFormatException"/>
    /// for a file that is no sound, an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> for one that cannot be read.
    /// </summary>
    public static SoundStream Open(string pathOrAddress)
    {
        var file = RegularFile.OpenRead(AudioClipLoader.ToPath(pathOrAddress));
        try
        {
            var head = new byte[12];
            var got = file.ReadAtLeast(head, head.Length, false);
            file.Position = 0;
            var start = head.AsSpan(0, got);
            if (WavDecoder.Recognises(start))
            {
                return Wav(file);
            }

            if (OggDecoder.Recognises(start))
            {
                var vorbis = new VorbisReader(file, true);
                return new SoundStream(vorbis.Channels, vorbis.SampleRate, vorbis.ReadSamples, vorbis);
            }

            if (FlacDecoder.Recognises(start))
            {
                return Flac(file);
            }

            if (Mp3Decoder.Recognises(start))
            {
                var mpeg = new MpegFile(file);
                return new SoundStream(mpeg.Channels, mpeg.SampleRate, mpeg.ReadSamples, mpeg);
            }

            throw new AudioFormatException("not a WAV, MP3, Ogg Vorbis or FLAC file");
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Decodes interleaved samples (whole frames) into <paramref name="buffer"/>; the count written, 0 at the end.</summary>
    public int Read(float[] buffer)
    {
        var count = buffer.Length - (buffer.Length % Channels);
        try
        {
            var got = read(buffer, 0, count);
            return got - (got % Channels);
        }
        catch (Exception e) when (e is not AudioFormatException and not IOException and not ObjectDisposedException)
        {
            throw new AudioFormatException($"decoding failed: {e.Message}", e);
        }
    }

    public void Dispose() => owner?.Dispose();

    private static SoundStream Wav(FileStream file)
    {
        var format = WavDecoder.ReadHeader(file, out var left);
        var bytes = Array.Empty<byte>();
        return new SoundStream(format.Channels, format.Rate, (buffer, offset, count) =>
        {
            var wanted = (int)Math.Min(count / format.Channels * (long)format.FrameBytes, left - (left % format.FrameBytes));
            if (bytes.Length < wanted)
            {
                bytes = new byte[wanted];
            }

            var got = file.ReadAtLeast(bytes.AsSpan(0, wanted), wanted, false);
            got -= got % format.FrameBytes;
            left -= got;
            WavDecoder.Convert(bytes.AsSpan(0, got), buffer.AsSpan(offset, count), format);
            return got / format.FrameBytes * format.Channels;
        }, file);
    }

    // The compressed file is read whole; its frames are decoded as they are asked for.
    private static SoundStream Flac(FileStream file)
    {
        byte[] bytes;
        using (file)
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }

        var frames = new FlacDecoder.FrameReader(bytes);
        var pending = new List<float>();
        var taken = 0;
        return new SoundStream(frames.Channels, frames.Rate, (buffer, offset, count) =>
        {
            while (pending.Count - taken < count)
            {
                if (taken > 0)
                {
                    pending.RemoveRange(0, taken);
                    taken = 0;
                }

                if (!frames.Next(pending))
                {
                    break;
                }
            }

            var n = Math.Min(count, pending.Count - taken);
            pending.CopyTo(taken, buffer, offset, n);
            taken += n;
            return n;
        }, null);
    }
}
