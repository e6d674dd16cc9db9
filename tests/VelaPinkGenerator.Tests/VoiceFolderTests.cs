/*
 * Checks the voice folder against its index, voices.json, and against the packaged character.
 * Index reads the file anew for each test, and the tests then compare its entries with the wave
 * files on disk, the wave headers, and the model's motions and packaged sounds.
 */
using System.Text.Json;

namespace VelaPinkGenerator.Tests;

/// <summary>The built-in "Voice" folder holds the wake-up lines, indexed with captions and matching motions.</summary>
public sealed class VoiceFolderTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    private string VoiceFolder => Path.Combine(packaged.Root, "src/Dawnbell/assets/Voice");

    /// <summary>
    /// The document is not disposed here, because the returned elements still read from its memory.
    /// </summary>
    private List<JsonElement> Index() =>
        [.. JsonDocument.Parse(File.ReadAllBytes(Path.Combine(VoiceFolder, "voices.json"))).RootElement.GetProperty("voices").EnumerateArray()];

    [Fact]
    public void IndexListsEveryClipWithBothCaptions()
    {
        var index = Index();
        Assert.True(index.Count >= 8);
        // Both sides are sorted, so the order of the index is free, but a missing, extra or
        // repeated entry fails.
        Assert.Equal(
            Directory.GetFiles(VoiceFolder, "*.wav").Select(Path.GetFileName).Order(StringComparer.Ordinal),
            index.Select(v => v.GetProperty("file").GetString()).Order(StringComparer.Ordinal));
        Assert.All(index, v =>
        {
            Assert.False(string.IsNullOrWhiteSpace(v.GetProperty("ja").GetString()));
            Assert.False(string.IsNullOrWhiteSpace(v.GetProperty("en").GetString()));
        });
        Assert.Contains(index, v => v.GetProperty("language").GetString() == "en");
        Assert.Contains(index, v => v.GetProperty("ja").GetString() == "おはよう！");
    }

    [Fact]
    public void ClipsAreShortMonoWaves()
    {
        foreach (var v in Index())
        {
            var bytes = File.ReadAllBytes(Path.Combine(VoiceFolder, v.GetProperty("file").GetString()!));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            short channels = BitConverter.ToInt16(bytes, 22);
            int rate = BitConverter.ToInt32(bytes, 24);
            short bits = BitConverter.ToInt16(bytes, 34);
            // Assumes a 44-byte header before the samples. At 44100 Hz, mono, 16 bits, a second
            // takes 88,200 bytes, so a file of 132,344 bytes lasts 1.5 s. The divisor is a double,
            // so a zero in the header does not throw here and the format check below reports it.
            double seconds = (bytes.Length - 44) / (double)(rate * channels * bits / 8);
            Assert.Equal((1, 44100, 16), (channels, rate, bits));
            Assert.InRange(seconds, 0.3, 4);
        }
    }

    [Fact]
    public void EachLineHasTheSameVoiceAndAMotionInThePackage()
    {
        var model = packaged.Load(out _);
        foreach (var v in Index())
        {
            string file = v.GetProperty("file").GetString()!;
            string motion = v.GetProperty("motion").GetString()!;
            Assert.True(model.Motions.Contains(motion), motion);
            // The packaged copy must have the same file name and the same bytes.
            Assert.Equal(File.ReadAllBytes(Path.Combine(VoiceFolder, file)), packaged.Files["sounds/" + file]);
        }
    }
}
