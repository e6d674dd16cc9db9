/*
 * Tests the media player that sits between the app and the native wav player. An AudioRig supplies
 * a headless host, a data folder, a mixer whose voices can be inspected, and a log to search.
 * Clips play from memory, while WriteWav puts them in a folder as files for callers that need a
 * path, and background music runs as a separate looping voice. Time passes when the host is run,
 * so completion tests compare run time with clip length. The failure tests show that problems are
 * logged and turned into return values instead of exceptions.
 */
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

public class AndroidMediaPlayerTests
{
    [Fact]
    public void ClipWithoutNameIsWrittenUnderItsHashCode()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Tone("", 0.1f);
        var path = rig.Player.WriteWav(clip);
        var folder = Path.Combine(rig.DataFolder, AudioSystem.PrivateFolderName, AndroidMediaPlayer.DIRECTORY_SUBFOLDER);
        // The clip has no name to build a file name from, so its hash code is used and the file
        // does not end up as a bare ".wav".
        Assert.Equal(Path.Combine(folder, clip.GetHashCode() + ".wav"), path);
        Assert.True(File.Exists(path));
        Assert.True(rig.Logged("WriteWav -> Write path : " + path));
    }

    [Fact]
    public void SecondRequestReusesTheFileAndSameNamedClipsShareIt()
    {
        using var rig = new AudioRig();
        var player = rig.Player;
        var first = AudioRig.Tone("ohayou", 0.1f);
        var path = player.WriteWav(first);
        var written = File.ReadAllBytes(path);

        Assert.Equal(path, player.WriteWav(first));
        // The name alone identifies a file. This clip is longer and has two channels, yet it gets
        // the first clip's path, and the bytes on disk stay those of the first.
        Assert.Equal(path, player.WriteWav(AudioRig.Tone("ohayou", 0.5f, channels: 2)));
        Assert.Equal(written, File.ReadAllBytes(path));
        Assert.True(rig.Logged("File is exist at path : " + path));
    }

    [Fact]
    public void SeparatorsInAClipNameStayInsideTheFolder()
    {
        using var rig = new AudioRig();
        var path = rig.Player.WriteWav(AudioRig.Tone("../../escape", 0.05f));
        // A name containing "../" must not lead out of the wav folder, so the file's parent has to
        // be that folder itself.
        Assert.Equal(rig.Player.WavFolder, Path.GetDirectoryName(path));
    }

    [Fact]
    public void DestroyingThePlayerDeletesItsWavFilesAndItPlaysOn()
    {
        using var rig = new AudioRig();
        var player = rig.Player;
        var paths = new[] { player.WriteWav(AudioRig.Tone("a", 0.05f)), player.WriteWav(AudioRig.Tone("b", 0.05f)) };
        // Destroying the player removes the files it wrote but does not end its use: afterwards it
        // still plays, and it writes a new file when asked.
        player.DestroyInstance();
        Assert.All(paths, p => Assert.False(File.Exists(p)));
        Assert.True(player.Play(AudioRig.Tone("after", 0.05f)));
        Assert.True(File.Exists(player.WriteWav(AudioRig.Tone("c", 0.05f))));
    }

    [Fact]
    public void EveryPlayHasItsOwnCompletionAndALaterSoundNeverFiresAnEarlierOne()
    {
        using var rig = new AudioRig();
        var player = rig.Player;
        var calls = new List<string>();
        player.Play(AudioRig.Tone("first", 0.5f), () => calls.Add("first"));
        Assert.Equal(StreamType.STREAM_ALARM, Assert.Single(rig.Mixer!.Voices).Stream);
        // At 0.45 of 0.5 seconds nothing may have completed; at 0.55 the action has run once.
        rig.Host.Run(0.45f);
        Assert.Empty(calls);
        rig.Host.Run(0.1f);
        Assert.Equal(["first"], calls);

        // A sound without an action (a button) and one with its own, overlapping: each end fires only its own.
        player.Play(AudioRig.Tone("button", 0.1f));
        player.Play(AudioRig.Tone("second", 0.3f), () => calls.Add("second"));
        // After 0.2 seconds the 0.1 second button sound has ended and must not set off the other's
        // action. The 0.3 second clip ends by 0.4, and the last full second shows that no action
        // runs again.
        rig.Host.Run(0.2f);
        Assert.Equal(["first"], calls);
        rig.Host.Run(0.2f);
        Assert.Equal(["first", "second"], calls);
        rig.Host.Run(1f);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void AClipPlaysFromMemoryWithoutAFileBeingWritten()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Tone("voice", 0.2f);
        Assert.True(rig.Player.Play(clip));
        Assert.Same(clip, Assert.Single(rig.Mixer!.Voices).Clip);
        // The folder may exist or not; what matters is that no file was written for a clip played
        // from memory.
        Assert.False(Directory.Exists(rig.Player.WavFolder) && Directory.EnumerateFiles(rig.Player.WavFolder).Any());
    }

    [Fact]
    public void EmptyPathsAreLoggedAndPlayNothing()
    {
        using var rig = new AudioRig();
        var ran = false;
        // An empty path starts nothing, so the action is not run either. This differs from a file
        // that exists by name but cannot be played, which is reported as completed.
        Assert.False(rig.Player.Play("", () => ran = true));
        rig.Player.PlayBGM("", () => ran = true);
        rig.Host.Run(0.1f);
        Assert.False(ran);
        Assert.Empty(rig.Mixer!.Voices);
        Assert.True(rig.Logged("Play -> clipPath is empty or null"));
        Assert.True(rig.Logged("PlayBGM -> clipPath is empty or null"));
    }

    [Theory]
    [InlineData("missing.wav")]
    [InlineData("notaudio.wav")]
    [InlineData("truncated.wav")]
    public void AFileThatCannotPlayIsLoggedAndReportedAsCompleted(string file)
    {
        using var rig = new AudioRig();
        var done = 0;
        // Play returns false, yet the action still runs once, so a caller waiting for the end of
        // the sound is not left hanging. Counting instead of using a flag would reveal a second
        // call.
        Assert.False(rig.Player.Play(AudioRig.Fixture(file), () => done++));
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(1, done);
        Assert.Empty(rig.Mixer!.Voices);
        Assert.True(rig.Logged("WavPlayer.Play -> Cannot play"));
    }

    [Fact]
    public void WithoutTheNativePlayerCallsAreLoggedAndSkipped()
    {
        using var rig = new AudioRig(installAudio: false);
        // Both errors are announced before the player is first used, because getting it already
        // logs the first one.
        rig.Host.ExpectError("InitJavaClass() -> Failed to get WavPlayer class.");
        rig.Host.ExpectError("WriteWavAsync() -> Failed to create new directory.");
        var player = rig.Player;
        Assert.True(rig.Logged("InitJavaClass() -> Failed to get WavPlayer class."));
        Assert.Equal("", player.WriteWav(AudioRig.Tone("x", 0.05f)));
        Assert.False(player.IsPlayingBGM());
        player.StopBGM();
        var done = false;
        // With no native player the action has run by the time Play returns, without the host
        // taking a step.
        Assert.False(player.Play(AudioRig.Tone("x", 0.05f), () => done = true));
        Assert.True(done);
        Assert.True(rig.Logged("isWavPlayerNull -> WavPlayer is null"));
        Assert.True(rig.Logged("WriteWavAsync() -> Failed to create new directory. Path : "));
    }

    [Fact]
    public void FailingNativeCallIsLoggedWithItsName()
    {
        using var rig = new AudioRig(installAudio: false);
        rig.Host.ExpectError("CallJavaMethod -> ");
        // The throwing player is installed before the rig's player is first used, so that is the
        // one it finds.
        rig.World.Services.Set<IWavPlayer>(new ThrowingWavPlayer());
        Assert.False(rig.Player.IsPlayingBGM());
        // The log names the native method, IsPlaying, and not the IsPlayingBGM that was called.
        // The exception is caught and the answer becomes false.
        Assert.True(rig.Logged("CallJavaMethod -> Failed to call method with name 'IsPlaying'"));
        Assert.True(rig.Logged("CallJavaMethod -> ErrorMessage : broken"));
    }

    [Fact]
    public void BackgroundTrackLoopsOnTheAlarmStreamUntilStopped()
    {
        using var rig = new AudioRig();
        var player = rig.Player;
        var before = false;
        player.PlayBGM(AudioRig.Tone("music", 0.2f), () => before = true, 0.7f);
        // For background music the action runs before PlayBGM returns, ahead of the track being
        // loaded; it does not mark the end of the music, which loops.
        Assert.True(before);
        rig.FinishBackgroundLoad();
        // One second is five times the clip's length, so a voice still present shows that the
        // track repeats.
        rig.Host.Run(1f);
        var voice = Assert.Single(rig.Mixer!.Voices);
        Assert.Equal((StreamType.STREAM_ALARM, true, 0.7f), (voice.Stream, voice.Loop, voice.Volume));
        Assert.True(player.IsPlayingBGM());

        player.PauseBGM();
        Assert.False(player.IsPlayingBGM());
        player.StartBGM();
        Assert.True(player.IsPlayingBGM());
        // The volume changes on the voice already playing, so the reference taken earlier sees the
        // new value. Pausing can be undone with StartBGM, while stopping removes the voice from
        // the mixer.
        player.SetVolumeBGM(0.2f);
        Assert.Equal(0.2f, voice.Volume);
        player.StopBGM();
        Assert.False(player.IsPlayingBGM());
        Assert.Empty(rig.Mixer.Voices);
    }

    /// <summary>
    /// Every member throws the same message, so finding "broken" in the log proves that the
    /// exception's own text was passed on.
    /// </summary>
    private sealed class ThrowingWavPlayer : IWavPlayer
    {
        public string GetPrivatePath() => throw new InvalidOperationException("broken");

        public void Play(AudioClip clip, float volume, Action onCompleted) => throw new InvalidOperationException("broken");

        public void Pause() => throw new InvalidOperationException("broken");

        public void Resume() => throw new InvalidOperationException("broken");

        public void PlayBGM(string path, float volume) => throw new InvalidOperationException("broken");

        public void SetVolumeBGM(float volume) => throw new InvalidOperationException("broken");

        public void PauseBGM() => throw new InvalidOperationException("broken");

        public void StartBGM() => throw new InvalidOperationException("broken");

        public void StopBGM() => throw new InvalidOperationException("broken");

        public void ReleaseBGM() => throw new InvalidOperationException("broken");

        public bool IsPlaying() => throw new InvalidOperationException("broken");
    }
}
