/*
 * Checks how an AudioSource plays through the mixer of an AudioRig, with time moved on by the
 * rig's host instead of a real device. The tests cover position, pause and end, the samples read
 * back for lip movement, and a source with no mixer.
 */
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

public class AudioSourceTests
{
    [Fact]
    public void AnEngineSourceTracksItsPositionPausesAndEnds()
    {
        using var rig = new AudioRig();
        var source = new AudioSource { Clip = AudioRig.Tone("line", 0.5f), Volume = 0.5f, Mixer = rig.Mixer };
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
        // 0.2 s were played before the pause, so 0.35 s more passes the clip's 0.5 s and ends it,
        // which also puts Time back to 0.
        rig.Host.Run(0.35f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(rig.Mixer.Voices);
    }

    [Fact]
    public void TheMouthReadsTheMonoMixOfWhatWasPlayedLast()
    {
        using var rig = new AudioRig();
        const int rate = 1000;
        var data = new float[2 * rate];
        for (var frame = rate / 2; frame < rate; frame++)
        {
            // Just the left channel sounds, from 0.5 s on, so the mono mix there is (1 + 0) / 2 =
            // 0.5.
            data[2 * frame] = 1f;
        }

        var source = new AudioSource { Clip = new AudioClip("line", 2, rate, data), Mixer = rig.Mixer };
        var window = new float[100];
        Assert.Equal(0, source.ReadPlayedSamples(window));
        source.Play();
        rig.Host.Run(0.3f);
        Assert.Equal(100, source.ReadPlayedSamples(window));
        Assert.All(window, s => Assert.Equal(0f, s));
        // Now 0.7 s in, the 100-frame window lies wholly in the sounding half.
        rig.Host.Run(0.4f);
        Assert.Equal(100, source.ReadPlayedSamples(window));
        Assert.All(window, s => Assert.Equal(0.5f, s));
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
