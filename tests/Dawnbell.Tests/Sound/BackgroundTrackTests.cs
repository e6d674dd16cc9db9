/*
 * Tests the background track from the file reader up to the player. SoundStream is compared with
 * AudioClipLoader first; the other tests start music with PlayBGM, let FinishBackgroundLoad wait
 * for the decoding and step a frame, then look at the mixer's voices. Frames of the host are
 * simulated time, while decoding takes real time, so some tests also sleep.
 */
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

/// <summary>The background track is decoded as it plays: long music sounds from its start, and only what sounds counts as playing.</summary>
public class BackgroundTrackTests
{
    [Theory]
    [InlineData("stereo16.wav")]
    [InlineData("mono24.wav")]
    [InlineData("mono8.wav")]
    [InlineData("stereo16.flac")]
    [InlineData("mono24.flac")]
    [InlineData("stereo16.mp3")]
    [InlineData("stereo16.ogg")]
    public void AFileReadAPieceAtATimeGivesTheSamplesOfTheWholeDecoding(string file)
    {
        var whole = AudioClipLoader.Load(AudioRig.Fixture(file))!;
        using var stream = SoundStream.Open(AudioClipLoader.FileScheme + AudioRig.Fixture(file));
        var pieces = new List<float>();
        // 999 frames is a size unlikely to match a decoder's own blocks, so reads have to carry
        // leftovers across calls without losing or repeating samples.
        var buffer = new float[999 * stream.Channels];
        int got;
        while ((got = stream.Read(buffer)) > 0)
        {
            Assert.Equal(0, got % stream.Channels);
            pieces.AddRange(buffer.AsSpan(0, got));
        }

        Assert.Equal((whole.Channels, whole.Frequency), (stream.Channels, stream.Frequency));
        Assert.Equal(whole.Data.Length, pieces.Count);
        Assert.Equal(whole.Data.ToArray(), pieces);
    }

    [Theory]
    [InlineData("notaudio.wav")]
    [InlineData("missing.wav")]
    public void AFileThatIsNoSoundFailsTheTrackAndNothingPlays(string file)
    {
        using var rig = new AudioRig();
        rig.Player.PlayBGM(AudioRig.Fixture(file), null, 1f);
        rig.FinishBackgroundLoad();
        rig.Host.Step();

        Assert.False(rig.Player.IsPlayingBGM());
        Assert.Empty(rig.Mixer!.Voices);
        Assert.True(rig.Logged("The background track could not be loaded"));
    }

    [Fact]
    public void LongMusicSoundsWhileTheRestIsStillUndecoded()
    {
        using var rig = new AudioRig();

        // Ten minutes: decoded whole, it would be 4.8 million samples before the first one sounded.
        var music = Path.Combine(rig.DataFolder, "long.wav");
        // At 8000 frames a second, 600 s make 4.8 million mono frames.
        File.WriteAllBytes(music, WavEncoder.Encode(AudioRig.Tone("long", 600)));
        rig.Player.PlayBGM(music, null, 1f);
        rig.FinishBackgroundLoad();
        rig.Host.Run(2);

        Assert.True(rig.Player.IsPlayingBGM());
        var voice = Assert.Single(rig.Mixer!.Voices);
        Assert.Equal(("long", StreamType.STREAM_ALARM), (voice.Name, voice.Stream));
        var track = Track(rig);
        // Real time for the decoder to run on if nothing held it back; the upper limit below shows
        // that it stops a bounded stretch ahead of playback.
        Thread.Sleep(300);
        Assert.InRange(track.DecodedFrames, 8000 * BackgroundTrack.StartSeconds, 8000 * (BackgroundTrack.AheadSeconds + 5));
    }

    [Fact]
    public void NothingCountsAsPlayingBeforeTheFirstSamplesAreDecoded()
    {
        using var rig = new AudioRig();
        using var gate = new ManualResetEventSlim();
        // The opener blocks until the gate is set, which holds the load in its unfinished state;
        // the 30 s limit keeps a failed test from hanging.
        Player(rig).OpenTrack = path =>
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            return SoundStream.Open(path);
        };
        var music = Path.Combine(rig.DataFolder, "music.wav");
        File.WriteAllBytes(music, WavEncoder.Encode(AudioRig.Tone("music", 3)));

        rig.Player.PlayBGM(music, null, 1f);
        // Two simulated seconds go by while the file is still unopened, so the track must not
        // report playing just because it was requested.
        rig.Host.Run(2);
        Assert.False(rig.Player.IsPlayingBGM());
        Assert.Empty(rig.Mixer!.Voices);

        gate.Set();
        rig.FinishBackgroundLoad();
        Assert.True(rig.Player.IsPlayingBGM());
    }

    [Fact]
    public void AShortTrackStartsOverAtItsEndForAsLongAsItPlays()
    {
        using var rig = new AudioRig();
        var music = Path.Combine(rig.DataFolder, "short.wav");
        File.WriteAllBytes(music, WavEncoder.Encode(AudioRig.Tone("short", 0.5f)));
        rig.Player.PlayBGM(music, null, 1f);
        rig.FinishBackgroundLoad();

        for (var i = 0; i < 30; i++)
        {
            rig.Host.Run(0.5f, 0.1f);
            // The simulated half second passes almost at once, so the decoder gets a little real
            // time to refill what was played.
            Thread.Sleep(5);
            Assert.True(rig.Player.IsPlayingBGM(), $"stopped after {(i + 1) * 0.5} s");
        }

        // The file holds 4000 frames, so 40000 decoded frames mean it was read about ten times
        // over, not once.
        Assert.True(Track(rig).DecodedFrames >= 8000 * 5, $"{Track(rig).DecodedFrames} frames decoded");
        rig.Player.StopBGM();
        Assert.False(rig.Player.IsPlayingBGM());
        Assert.Empty(rig.Mixer!.Voices);
    }

    private static WavPlayer Player(AudioRig rig) => (WavPlayer)rig.World.Services.Get<IWavPlayer>();

    private static BackgroundTrack Track(AudioRig rig) => Player(rig).Track!;
}
