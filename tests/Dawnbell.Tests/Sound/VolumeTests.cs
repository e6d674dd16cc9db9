/*
 * Checks volume handling at three levels: VolumeManager with its saved steps, the native volume
 * class behind it, and the mixer's StreamVolumes, which scale the voices. Volumes are set as
 * fractions but kept as whole steps, 15 at most for music and 7 for the other streams tested.
 * Tests that need a missing or failing native class build the rig without audio and, where needed,
 * register FixedVolumes in its place.
 */
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Sound;

public class VolumeTests
{
    [Fact]
    public void SavedStepsAreRestoredUnderTheStreamsKey()
    {
        using var rig = new AudioRig();
        rig.World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, 0.6f);
        rig.World.VolumeManager.SaveCurrentVolume(StreamType.STREAM_MUSIC);
        // 0.6 of the 15 music steps is 9; the step is stored, not the fraction.
        Assert.Equal(9, rig.Store.GetInt("VOLUME_DATA_STREAM_MUSIC"));

        rig.World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, 0f);
        Assert.Equal(0, rig.World.VolumeManager.GetVolume(StreamType.STREAM_MUSIC));
        Assert.Equal(9, rig.World.VolumeManager.LoadCurrentVolumeInt(StreamType.STREAM_MUSIC));
        // The saved 9 loads as 9 / 15 = 0.6, which SetVolume turns back into step 9, so the round
        // trip loses nothing.
        rig.World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, rig.World.VolumeManager.LoadCurrentVolumeFloat(StreamType.STREAM_MUSIC));
        Assert.Equal(9, rig.World.VolumeManager.GetVolume(StreamType.STREAM_MUSIC));
    }

    [Theory]
    [InlineData(StreamType.STREAM_MUSIC, 15)]
    [InlineData(StreamType.STREAM_ALARM, 7)]
    [InlineData(StreamType.STREAM_RING, 7)]
    [InlineData(StreamType.STREAM_SYSTEM, 7)]
    [InlineData(StreamType.STREAM_NOTIFICATION, 7)]
    public void NothingSavedLoadsAsZero(StreamType stream, int max)
    {
        using var rig = new AudioRig();
        // The maximum is known here, so the zeros below come from the missing key and not from a
        // failed reading.
        Assert.Equal(max, rig.World.VolumeManager.GetMaxVolume(stream));
        Assert.Equal(0, rig.World.VolumeManager.LoadCurrentVolumeInt(stream));
        Assert.Equal(0f, rig.World.VolumeManager.LoadCurrentVolumeFloat(stream));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void UnknownMaximumLoadsAsZero(int max)
    {
        using var rig = new AudioRig(installAudio: false);
        rig.World.Services.Set<INativeVolumeManager>(new FixedVolumes(3, max));
        // A step is saved, yet dividing 5 by a maximum of 0 or -1 would give infinity or a
        // negative volume; the result must be 0.
        rig.Store.SetInt("VOLUME_DATA_STREAM_ALARM", 5);
        Assert.Equal(0f, rig.World.VolumeManager.LoadCurrentVolumeFloat(StreamType.STREAM_ALARM));
    }

    [Fact]
    public void WithoutTheNativeClassCallsGiveDefaultsAndAFailedReadingIsNotSaved()
    {
        using var rig = new AudioRig(installAudio: false);
        // -1 stands for a failed reading, which is distinct from 0, a valid silent level.
        Assert.Equal(-1, rig.World.VolumeManager.GetVolume(StreamType.STREAM_MUSIC));
        Assert.Equal(-1, rig.World.VolumeManager.GetMaxVolume(StreamType.STREAM_MUSIC));
        Assert.False(rig.World.VolumeManager.isPhysicalVolumeButtonAlarmStream);
        rig.World.VolumeManager.SaveCurrentVolume(StreamType.STREAM_MUSIC);
        // Saving the -1 would overwrite a good stored step with a value that is no volume.
        Assert.False(rig.Store.HasKey("VOLUME_DATA_STREAM_MUSIC"));
        Assert.True(rig.Logged("VolumeManager is null"));
    }

    [Fact]
    public void FailingNativeCallsAreLoggedWithTheirNames()
    {
        using var rig = new AudioRig(installAudio: false);
        // Both errors are announced to the host before the calls that cause them.
        rig.Host.ExpectError("Failed to call method with name");
        rig.Host.ExpectError("ErrorMessage : broken");
        rig.World.Services.Set<INativeVolumeManager>(new FixedVolumes(3, 7) { Broken = true });
        // The exception stays inside VolumeManager, and the caller gets the same -1 as with no
        // native class.
        Assert.Equal(-1, rig.World.VolumeManager.GetVolume(StreamType.STREAM_RING));
        rig.World.VolumeManager.SetVolume(StreamType.STREAM_RING, 1f);
        // Calls with and without a return value go through different wrappers, and the log names
        // the one that failed.
        Assert.True(rig.Logged("CallWithReturnValue<T> -> Failed to call method with name 'GetVolume'"));
        Assert.True(rig.Logged("Call -> Failed to call method with name 'SetVolume'"));
        Assert.True(rig.Logged("ErrorMessage : broken"));
    }

    [Fact]
    public void VolumeKeysChangeTheMusicStreamUnlessRoutedToTheAlarmStream()
    {
        using var rig = new AudioRig();
        var streams = rig.Mixer!.Streams;
        var (music, alarm) = (streams.Steps(StreamType.STREAM_MUSIC), streams.Steps(StreamType.STREAM_ALARM));
        rig.Host.Press(Key.Plus);
        Assert.Equal((music + 1, alarm), (streams.Steps(StreamType.STREAM_MUSIC), streams.Steps(StreamType.STREAM_ALARM)));

        rig.World.VolumeManager.isPhysicalVolumeButtonAlarmStream = true;
        Assert.True(rig.World.VolumeManager.isPhysicalVolumeButtonAlarmStream);
        rig.Host.Press(Key.VolumeDown);
        rig.Host.Press(Key.Minus);
        // Two presses lower the alarm stream by two steps, while music keeps the step it gained
        // before the rerouting.
        Assert.Equal((music + 1, alarm - 2), (streams.Steps(StreamType.STREAM_MUSIC), streams.Steps(StreamType.STREAM_ALARM)));

        // Twenty presses are far more than the 7 alarm steps, so the level must stop at the
        // maximum.
        for (var i = 0; i < 20; i++)
        {
            rig.Host.Press(Key.VolumeUp);
        }

        Assert.Equal(7, streams.Steps(StreamType.STREAM_ALARM));
    }

    [Fact]
    public void AlarmVoicesFollowTheAlarmStreamAndIgnoreMusicStreamAndMute()
    {
        using var rig = new AudioRig();
        var mixer = rig.Mixer!;
        mixer.Streams.SetSteps(StreamType.STREAM_MUSIC, 0);
        mixer.Streams.SetSteps(StreamType.STREAM_ALARM, 7);
        mixer.ListenerVolume = 0;
        var voice = mixer.Play(AudioRig.Tone("v", 1f), StreamType.STREAM_ALARM, 0.5f);
        var effect = mixer.Play(AudioRig.Tone("e", 1f), StreamType.STREAM_MUSIC, 1f);
        // The alarm gain is 0.5 * 7/7 = 0.5 although the listener volume is 0; the effect is
        // silenced by both its stream and the listener.
        Assert.Equal((0.5f, 0f), (voice.EffectiveGain, effect.EffectiveGain));

        mixer.Streams.SetSteps(StreamType.STREAM_MUSIC, 15);
        // With the music stream at full, the listener volume of 0 alone still silences the effect.
        Assert.Equal(0f, effect.EffectiveGain);
        mixer.ListenerVolume = 1;
        mixer.Streams.SetFraction(StreamType.STREAM_ALARM, 0.3f);
        // 0.3 of 7 steps is 2.1, kept as step 2, so the alarm voice gets 0.5 * 2/7, about 0.14;
        // the effect is at 15/15 with the listener at 1.
        Assert.Equal((0.5f * 2 / 7, 1f), (voice.EffectiveGain, effect.EffectiveGain));
    }

    [Fact]
    public void StreamLevelsPersistAcrossRunsAndADamagedFileGivesDefaults()
    {
        var folder = Directory.CreateTempSubdirectory("dawnbell-streams-").FullName;
        try
        {
            var file = Path.Combine(folder, AudioSystem.StreamLevelsFile);
            // With no file the levels are the built-in defaults, read here so that the test need
            // not repeat their value.
            var defaults = new StreamVolumes(null).Steps(StreamType.STREAM_ALARM);
            new StreamVolumes(file).SetSteps(StreamType.STREAM_ALARM, 2);
            // A second instance sees the step, so SetSteps writes the file at once, without a
            // separate save.
            Assert.Equal(2, new StreamVolumes(file).Steps(StreamType.STREAM_ALARM));

            // JSON cut off before its value, as an interrupted write could leave it; loading falls
            // back to the defaults.
            File.WriteAllText(file, "{\"STREAM_ALARM\":");
            Assert.Equal(defaults, new StreamVolumes(file).Steps(StreamType.STREAM_ALARM));
            File.WriteAllText(file, "{\"STREAM_ALARM\":99}");
            // A readable but too large step is limited to the stream's maximum, not replaced by
            // the default.
            Assert.Equal(7, new StreamVolumes(file).Steps(StreamType.STREAM_ALARM));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Native volumes that answer with the same step and maximum for any stream and ignore changes.
    /// Broken makes GetVolume and SetVolume throw, while GetMaxVolume keeps working.
    /// </summary>
    private sealed class FixedVolumes(int step, int max) : INativeVolumeManager
    {
        public bool Broken { get; init; }

        public int GetVolume(int stream) => Broken ? throw new InvalidOperationException("broken") : step;

        public int GetMaxVolume(int stream) => max;

        public void SetVolume(int stream, float fraction)
        {
            if (Broken)
            {
                throw new InvalidOperationException("broken");
            }
        }

        public void SetPhysicalVolumeButtonToAlarmStream(bool toAlarm)
        {
        }

        public bool GetIsPhysicalVolumeButtonAlarmStream() => false;
    }
}
