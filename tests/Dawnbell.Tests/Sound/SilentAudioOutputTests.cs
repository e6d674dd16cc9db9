using Dawnbell.Platform.Audio;

namespace Dawnbell.Tests.Sound;

public class SilentAudioOutputTests
{
    /// <summary>The frame a voice starts in had mostly passed before it began; counting it made voices end early.</summary>
    [Fact]
    public void AVoiceEndsOnlyOnceItsLengthHasPassedAfterTheFrameItStartedIn()
    {
        using var output = new SilentAudioOutput();
        var voice = output.Start(AudioRig.Tone("line", 0.75f), loop: false, gain: 1f);

        output.Update(0.5f);
        output.Update(0.5f);
        Assert.False(voice.IsFinished);

        output.Update(0.25f);
        Assert.True(voice.IsFinished);
        Assert.Equal(0, output.ActiveVoices);
    }
}
