/*
 * Decodes a whole MP3 from memory into an AudioClip: NLayer parses the stream, and
 * SampleReading.ReadAll pulls out the samples before the using closes it.
 */
using NLayer;

namespace Dawnbell.Sound.Decoders;

/// <summary>MPEG audio (MP3) through NLayer.</summary>
public static class Mp3Decoder
{
    /// <summary>An ID3v2 tag or an MPEG frame sync at the start.</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes) =>
        (bytes.Length >= 3 && bytes[..3].SequenceEqual("ID3"u8)) ||
        (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0);

    public static AudioClip Decode(byte[] bytes, string name)
    {
        try
        {
            using var file = new MpegFile(new MemoryStream(bytes, false));
            return new AudioClip(name, file.Channels, file.SampleRate, SampleReading.ReadAll(file.Channels, file.ReadSamples));
        }
        catch (Exception e) when (e is not AudioFormatException)
        {
            // Library errors get one exception type with the cause kept; an AudioFormatException
            // from ReadAll passes the filter with its own message.
            throw new AudioFormatException($"MP3 decoding failed: {e.Message}", e);
        }
    }
}
