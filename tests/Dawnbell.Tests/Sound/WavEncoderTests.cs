/*
 * Checks how float samples become a 16-bit PCM WAV file and back. One test compares whole encoded
 * files byte for byte with hex text, one checks the conversion of single samples, and one sends a
 * stereo tone through the encoder and the decoder. They share no state.
 */
using Dawnbell.Sound;
using Dawnbell.Sound.Decoders;

namespace Dawnbell.Tests.Sound;

public class WavEncoderTests
{
    /// <summary>
    /// Numbers in the header are little-endian. For the stereo case the RIFF size is 36 + 8 = 44
    /// (2c000000) and the byte rate is 44100 * 2 channels * 2 bytes = 176400 (10b10200).
    /// </summary>
    public static TheoryData<int, int, float[], string> Headers => new()
    {
        {
            1, 8000, [0f, 0.5f],
            "52494646" + "28000000" + "57415645" + "666d7420" + "10000000" + "0100" + "0100" + "401f0000" + "803e0000" + "0200" + "1000" + "64617461" + "04000000" + "0000" + "0040"
        },
        {
            2, 44100, [1f, -1f, 0.25f, -0.25f],
            "52494646" + "2c000000" + "57415645" + "666d7420" + "10000000" + "0100" + "0200" + "44ac0000" + "10b10200" + "0400" + "1000" + "64617461" + "08000000" + "ff7f" + "0180" + "0020" + "00e0"
        },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void WritesTheStandardHeaderAndSixteenBitSamples(int channels, int rate, float[] samples, string expectedHex)
    {
        var bytes = WavEncoder.Encode(new AudioClip("c", channels, rate, samples));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(bytes));
        Assert.Equal(WavEncoder.HeaderSize + (samples.Length * 2), bytes.Length);
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and -32768 is not reached; 0.5 * 32767
    /// = 16383.5 rounds to 16384.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void ConvertsSamplesWithClipping(float sample, short expected) => Assert.Equal(expected, WavEncoder.ToPcm16(sample));

    [Fact]
    public void WrittenFileReadsBackAsTheSameClip()
    {
        var clip = AudioRig.Tone("round", 0.1f, channels: 2, rate: 11025);
        var back = WavDecoder.Decode(WavEncoder.Encode(clip), "round");
        Assert.Equal((2, 11025, clip.Frames), (back.Channels, back.Frequency, back.Frames));
        for (var i = 0; i < clip.Data.Length; i++)
        {
            // One 16-bit step is about 1/32767, so this tolerance allows roughly two steps of
            // rounding.
            Assert.Equal(clip.Data[i], back.Data[i], 1f / 16000);
        }
    }
}
