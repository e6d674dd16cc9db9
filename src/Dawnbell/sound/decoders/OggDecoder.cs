/*
 * Decodes a whole Ogg Vorbis file from memory into an AudioClip, with NVorbis supplying format and
 * samples and SampleReading.ReadAll collecting them.
 */
using NVorbis;

namespace Dawnbell.Sound.Decoders;

/// <summary>Ogg Vorbis through NVorbis.</summary>
public static class OggDecoder
{
    public static bool Recognises(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(byte[] bytes, string name)
    {
        try
        {
            // The true argument makes the reader close the memory stream when it is disposed.
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            return new AudioClip(name, reader.Channels, reader.SampleRate, SampleReading.ReadAll(reader.Channels, reader.ReadSamples));
        }
        catch (Exception e) when (e is not AudioFormatException)
        {
            throw new AudioFormatException($"Ogg Vorbis decoding failed: {e.Message}", e);
        }
    }
}
