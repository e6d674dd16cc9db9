/*
 * Decodes fixture files and bytes built in memory with AudioClipLoader and checks the format,
 * length and samples of the clips. Lossless files are compared sample by sample, lossy ones by
 * length and peak. Bad input must end in a null clip and a log line, not an exception, so those
 * tests use an AudioRig without audio to capture the log.
 */
using System.Buffers.Binary;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

public class DecoderTests
{
    [Theory]
    [InlineData("stereo16.wav", 2, 22050, 0.45)]
    [InlineData("mono24.wav", 1, 48000, 0.15)]
    [InlineData("mono8.wav", 1, 8000, 0.05)]
    public void ReadsPcmWavFiles(string file, int channels, int rate, double seconds)
    {
        var clip = AudioClipLoader.Load(AudioRig.Fixture(file));
        Assert.NotNull(clip);
        Assert.Equal((channels, rate), (clip.Channels, clip.Frequency));
        Assert.Equal(seconds, clip.Length, 0.002);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), clip.Name);
        // The peak shows that samples were scaled into the -1 to 1 range: wrong scaling would give
        // a near-silent or an overdriven clip.
        Assert.InRange(Peak(clip), 0.3f, 1f);
    }

    [Fact]
    public void ReadsFloatWav()
    {
        var samples = new[] { 0.5f, -0.25f, 1f };
        var clip = AudioClipLoader.Decode(FloatWav(samples), "f", "memory");
        Assert.NotNull(clip);
        // Exact equality holds because 32-bit float samples need no conversion.
        Assert.Equal(samples, clip.Data.ToArray());
    }

    [Theory]
    [InlineData("stereo16.flac", "stereo16.wav")]
    [InlineData("stereo16-fixed.flac", "stereo16.wav")]
    [InlineData("mono24.flac", "mono24.wav")]
    public void FlacDecodesToExactlyTheSamplesOfItsWavSource(string flac, string wav)
    {
        var decoded = AudioClipLoader.Load(AudioRig.Fixture(flac));
        var reference = AudioClipLoader.Load(AudioRig.Fixture(wav));
        Assert.NotNull(decoded);
        Assert.NotNull(reference);
        Assert.Equal((reference.Channels, reference.Frequency, reference.Frames), (decoded.Channels, decoded.Frequency, decoded.Frames));
        // FLAC is lossless, so even one differing sample is a decoding error and no tolerance is
        // given.
        Assert.True(reference.Data.SequenceEqual(decoded.Data), "samples differ");
    }

    [Theory]
    [InlineData("stereo16.ogg")]
    [InlineData("stereo16.mp3")]
    public void LossyFilesDecodeToTheToneTheyHold(string file)
    {
        var clip = AudioClipLoader.Load(AudioClipLoader.FileScheme + AudioRig.Fixture(file));
        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        // Lossy encoders may pad the sound with extra samples, hence the room above the nominal
        // length.
        Assert.InRange(clip.Length, 0.44, 0.55);
        // Lossy coding can overshoot full scale slightly, so the peak may pass 1.
        Assert.InRange(Peak(clip), 0.5f, 1.05f);
    }

    [Theory]
    [InlineData("truncated.wav")]
    [InlineData("truncated.flac")]
    [InlineData("notaudio.wav")]
    [InlineData("missing.wav")]
    [InlineData("")]
    public void BadFilesAreLoggedAndGiveNoClip(string file)
    {
        using var rig = new AudioRig(installAudio: false);
        var path = file.Length == 0 ? "" : AudioRig.Fixture(file);
        Assert.Null(AudioClipLoader.Load(path));
        Assert.True(rig.Logged("AudioClipLoader"), "nothing logged");
    }

    /// <summary>Damaged copies of each kind of file (bytes changed, ends cut off) are rejected or decoded, never thrown out.</summary>
    [Theory]
    [InlineData("stereo16.wav")]
    [InlineData("stereo16.flac")]
    [InlineData("mono24.flac")]
    [InlineData("stereo16.ogg")]
    [InlineData("stereo16.mp3")]
    public void DamagedFilesNeverThrow(string file)
    {
        using var rig = new AudioRig(installAudio: false);
        var original = File.ReadAllBytes(AudioRig.Fixture(file));
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var i = 0; i < 100; i++)
        {
            var bytes = (byte[])original.Clone();
            // Changes 1 to 39 bytes, as the upper bound of Next is exclusive.
            for (var k = random.Next(1, 40); k > 0; k--)
            {
                // Starts at offset 4 to keep the first four bytes, where WAV and FLAC have their
                // signature; otherwise much of the damage would be turned away before reaching the
                // decoder.
                bytes[random.Next(4, bytes.Length)] = (byte)random.Next(256);
            }

            // Every third copy is also cut short, to anything from 4 bytes to one less than the
            // full length.
            var damaged = i % 3 == 0 ? bytes[..random.Next(4, bytes.Length)] : bytes;
            var clip = AudioClipLoader.Decode(damaged, "damaged", file);
            // A clip that does come back must hold at least one frame; an empty one counts as a
            // failure.
            Assert.True(clip is null || clip.Frames > 0);
        }
    }

    [Fact]
    public void BuiltInEffectsLoadByResourceName()
    {
        foreach (var se in Enum.GetValues<SoundController.SE>())
        {
            var clip = AudioClipLoader.LoadResource(SoundController.ResourceNameOf(se));
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.02f, 0.6f);
        }
    }

    /// <summary>
    /// Largest absolute sample over the interleaved channels, so negative swings count too; 0 for a
    /// clip without samples.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var s in clip.Data)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>
    /// Builds a mono 8000 Hz WAV by hand: a 44-byte header, then 4 bytes per sample, little-endian
    /// as RIFF requires.
    /// </summary>
    private static byte[] FloatWav(float[] samples)
    {
        var bytes = new byte[44 + (samples.Length * 4)];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out the tag and the size field itself: three samples make 56 bytes,
        // so 48 is written.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        // Format tag 3 marks IEEE float samples; with 1, the PCM tag, the same bytes would be read
        // as integers.
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 3);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], 8000);
        // Bytes per second: 8000 frames of 4 bytes. It must agree with the rate, channel count and
        // sample width around it.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], 32000);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 32);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], samples.Length * 4);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(h[(44 + (i * 4))..], samples[i]);
        }

        return bytes;
    }
}
