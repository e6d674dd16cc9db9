/*
 * Loads the "Voice" wav files by resource name, one test case per file found on disk, so a newly
 * added line is checked without editing the tests.
 */
using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

/// <summary>The wake-up lines of the built-in "Voice" folder decode as the alarm screen loads them.</summary>
public class BuiltInVoiceTests
{
    /// <summary>
    /// Sorted because the file system's order is not guaranteed; the extension is dropped since
    /// LoadResource takes names without it.
    /// </summary>
    private static IEnumerable<string> Names() =>
        Directory.GetFiles(Assets.PathOf("Voice"), "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static TheoryData<string> Clips() => [.. Names()];

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipLoadsByItsResourceName(string name)
    {
        var clip = AudioClipLoader.LoadResource("Voice/" + name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.3f, 4f);
    }

    [Fact]
    public void FolderHoldsTheMorningGreeting() =>
        Assert.Contains("alarm_ohayou", Names());
}
