using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

public class AudioSourceTests
{
    [Fact]
    public void AnEngineSourceTracksItsPositionPausesAndEnds()
    {
        using var rig = new AudioRig();
        var source = new AudioSource { Clip = AudioRig.Tone("line", 0.5f), Volume = 0.5f };
        source.Play();
        Assert.Equal(StreamType.STREAM_MUSIC, Assert.Single(rig.Mixer!.Voices).Stream);
        rig.Host.Run(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.02f);

        source.Pause();
        rig.Host.Run(1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.02f);

        source.UnPause();
        rig.Host.Run(0.35f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(rig.Mixer.Voices);
    }

    [Fact]
    public void WithoutAMixerASourceStaysSilent()
    {
        using var rig = new AudioRig(installAudio: false);
        var source = new AudioSource { Clip = AudioRig.Tone("line", 0.5f) };
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
