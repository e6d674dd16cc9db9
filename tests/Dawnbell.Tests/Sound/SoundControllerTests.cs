/*
 * Exercises SoundController in a headless world: effects, mute, background music, ducking under
 * speech and the music's end on scene changes. Each test builds its own AudioRig and creates the
 * controller through SoundController.Create, after which it is reached through
 * World.SoundController. Results are read from the mixer's voices, the key-value store and the
 * log. Time moves only when the host steps or runs, so expected volumes and callbacks can be tied
 * to exact frames.
 */
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Sound;

public class SoundControllerTests
{
    [Fact]
    public void EffectsPlayOnTheMusicStreamInTheirOrder()
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        // Pins both names and order, so inserting or moving a member, which would shift the
        // numeric values, fails here.
        Assert.Equal(
            ["BUTTON_OK", "BUTTON_BACK", "MENU_OPEN", "MENU_CLOSE", "TIMEPICKER", "SPEECH_START", "CHARASLIDE", "CLOTH_CHANGE", "MUTE_DISABLE", "START_STOPWATCH", "END_STOPWATCH", "ERROR"],
            Enum.GetNames<SoundController.SE>());
        Assert.All(Enum.GetValues<SoundController.SE>(), se => Assert.NotNull(rig.World.SoundController!.GetSE(se)));

        rig.World.SoundController!.PlaySE(SoundController.SE.MENU_OPEN);
        var voice = Assert.Single(rig.Mixer!.Voices);
        Assert.Equal((StreamType.STREAM_MUSIC, "menu_open"), (voice.Stream, voice.Name));
        rig.World.SoundController!.PlaySE(SoundController.SE.BUTTON_OK);
        // Single also proves that the second effect replaced the first, as both go through the
        // same source.
        Assert.Equal("button_ok", Assert.Single(rig.Mixer.Voices).Name);
        Assert.True(controller.EffectSource.IsPlaying);
    }

    [Fact]
    public void OnlyTheLatestFinishActionRunsAfterItsClipsLength()
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        // A clip of known length makes the time of the finish action predictable.
        controller.SetSE(SoundController.SE.BUTTON_OK, AudioRig.Tone("ok", 0.3f));
        var calls = new List<string>();
        rig.World.SoundController!.PlaySE(SoundController.SE.BUTTON_OK, () => calls.Add("first"));
        rig.Host.Run(0.1f);
        rig.World.SoundController!.PlaySE(SoundController.SE.BUTTON_OK, () => calls.Add("second"));
        // 0.35 s after the first call its 0.3 s clip would be over, but the second is only 0.25 s
        // in. An empty list shows that the newer call cancelled the first action.
        rig.Host.Run(0.25f);
        Assert.Empty(calls);
        // The second clip is now at 0.35 s, past its length.
        rig.Host.Run(0.1f);
        Assert.Equal(["second"], calls);
        // A further second proves that the action runs once and that the first was dropped, not
        // delayed.
        rig.Host.Run(1f);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void AnEffectWithoutClipIsSilentAndItsFinishActionNeverRuns()
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        controller.SetSE(SoundController.SE.ERROR, null);
        var ran = false;
        rig.World.SoundController!.PlaySE(SoundController.SE.ERROR, () => ran = true);
        rig.Host.Run(2f);
        Assert.False(ran);
        Assert.Empty(rig.Mixer!.Voices);
    }

    [Fact]
    public void MuteSilencesEffectsOnlyAndIsStored()
    {
        using var rig = new AudioRig();
        SoundController.Create(rig.World);
        // A long alarm voice started before muting shows that mute leaves the alarm stream
        // audible.
        var alarmVoice = rig.Mixer!.Play(AudioRig.Tone("voice", 5f), StreamType.STREAM_ALARM, 1f);
        rig.World.SoundController!.Mute();
        rig.World.SoundController!.PlaySE(SoundController.SE.BUTTON_OK);
        var effect = rig.Mixer.Voices.Single(v => v.Stream == StreamType.STREAM_MUSIC);
        Assert.True(rig.World.SoundController!.isMuted);
        Assert.Equal(0f, rig.Store.GetFloat("AUDIO_LISTENER_VOLUME", 1f));
        // The muted effect still gets a voice, with a gain of 0, so unmuting can bring the same
        // voice back below.
        Assert.Equal(0f, effect.EffectiveGain);
        Assert.True(alarmVoice.EffectiveGain > 0);

        rig.World.SoundController!.Unmute();
        Assert.False(rig.World.SoundController!.isMuted);
        Assert.Equal(1f, rig.Store.GetFloat("AUDIO_LISTENER_VOLUME"));
        Assert.True(effect.EffectiveGain > 0);
    }

    [Fact]
    public void StoredListenerVolumeIsReadWhenTheControllerStarts()
    {
        using var rig = new AudioRig();
        // Has to be stored before the controller is created, and the step below lets the
        // controller start and read it.
        rig.Store.SetFloat("AUDIO_LISTENER_VOLUME", 0f);
        SoundController.Create(rig.World);
        rig.Host.Step();
        Assert.True(rig.World.SoundController!.isMuted);
        rig.World.SoundController!.Unmute();
    }

    [Fact]
    public void ASecondControllerRemovesItself()
    {
        using var rig = new AudioRig();
        var first = SoundController.Create(rig.World);
        var second = SoundController.Create(rig.World);
        // The first one stays registered; the later one is already marked destroyed when Create
        // returns, with no frame in between.
        Assert.Same(first, rig.World.SoundController);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void PlayBgmStartsTheNativeBackgroundTrackFromAFileAddress()
    {
        using var rig = new AudioRig();
        SoundController.Create(rig.World);
        var path = AudioRig.Fixture("stereo16.ogg");
        rig.World.SoundController!.PlayBGM(path);
        Assert.True(rig.Logged($"Loadpath : [file://{path}]"));
        rig.FinishBackgroundLoad();
        var voice = Assert.Single(rig.Mixer!.Voices);
        Assert.Equal((StreamType.STREAM_ALARM, true, 1f), (voice.Stream, voice.Loop, voice.Volume));
    }

    [Fact]
    public void MusicDucksWhileTheCharacterSpeaksInTheRingingScene()
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        var character = EnterRingingScene(rig, withCharacter: true)!;
        // One frame with a silent character brings the music to its default level, the starting
        // point of the fade below.
        rig.Host.Step();
        Assert.Equal(SoundController.DuckDefault, controller.MusicSource.Volume, 1e-5);

        character.IsSpeaking = true;
        var seen = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            rig.Host.Step();
            seen.Add(controller.MusicSource.Volume);
        }

        // Index 6 is the seventh frame of speech. The fade is still above its minimum there,
        // arrives at it on the eighth frame, and the ninth shows that it goes no lower.
        Assert.Equal(0.15f, seen[6], 1e-5);
        Assert.Equal(SoundController.DuckMinimum, seen[7], 1e-5);
        Assert.Equal(SoundController.DuckMinimum, seen[8], 1e-5);

        character.IsSpeaking = false;
        // The way back up also takes no more than eight frames.
        rig.Host.Run(8 * HeadlessHost.DefaultFrameSeconds);
        Assert.Equal(SoundController.DuckDefault, controller.MusicSource.Volume, 1e-5);
    }

    [Fact]
    public void NativeTrackFollowsTheDucking()
    {
        using var rig = new AudioRig();
        SoundController.Create(rig.World);
        rig.Player.PlayBGM(AudioRig.Tone("music", 1f));
        rig.FinishBackgroundLoad();
        var character = EnterRingingScene(rig, withCharacter: true)!;
        character.IsSpeaking = true;
        // Half a second is well beyond the eight-frame fade, so the native track must have settled
        // at the minimum.
        rig.Host.Run(0.5f);
        Assert.Equal(SoundController.DuckMinimum, Assert.Single(rig.Mixer!.Voices).Volume, 1e-5);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WithoutCharacterOrWithAlarmMuteTheMusicIsLeftAlone(bool withCharacter, bool alarmMute)
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        controller.alarmMute = alarmMute;
        controller.MusicSource.Volume = 0.8f;
        var character = EnterRingingScene(rig, withCharacter);
        if (character is not null)
        {
            character.IsSpeaking = true;
        }

        rig.Host.Run(0.5f);
        // Compared without tolerance: the volume must not have been written at all, not even with
        // a close value.
        Assert.Equal(0.8f, controller.MusicSource.Volume);
    }

    [Theory]
    [InlineData("HomeScene", true, false)]
    [InlineData("Alarm", true, false)]
    [InlineData("Closet", true, true)]
    [InlineData("Alarm", false, true)]
    public void SceneChangesStopTheInterfaceMusicUnlessKept(string scene, bool stopAfterChange, bool keeps)
    {
        using var rig = new AudioRig();
        var controller = SoundController.Create(rig.World);
        foreach (var name in new[] { "HomeScene", "Alarm", "Closet" })
        {
            rig.World.Scenes.Register(name, _ => { });
        }

        rig.World.Scenes.LoadScene("HomeScene");
        rig.Host.Step();
        var manager = rig.World.CreateNode("BGM").AddComponent<BGMManager>();
        // Without this the manager would go away with the home scene and could not react to the
        // change.
        rig.World.DontDestroyOnLoad(manager.Node);
        manager.homeMusicActiveScenes.Add("Closet");
        manager.stopMusicAfterChangingScene = stopAfterChange;
        rig.Host.Step();
        controller.MusicSource.Clip = AudioRig.Tone("home", 10f);
        controller.MusicSource.Play();

        rig.World.Scenes.LoadScene(scene);
        rig.Host.Step();
        Assert.Equal(keeps, controller.MusicSource.IsPlaying);
        Assert.Equal(stopAfterChange && scene == "Alarm", rig.Logged("Moving from home scene, stop bgm"));
    }

    /// <summary>
    /// Registers and loads the ringing scene, then steps a frame so that the scene is built before
    /// returning. The builder callback fills in the character, which stays null when none is asked
    /// for.
    /// </summary>
    private static FakeCharacter? EnterRingingScene(AudioRig rig, bool withCharacter)
    {
        FakeCharacter? character = null;
        rig.World.Scenes.Register(SoundController.RingingScene, root =>
        {
            if (withCharacter)
            {
                // Placed two levels below the root, so the controller has to find the voice deeper
                // in the scene tree.
                character = root.AddChild("Stage").AddChild("Model").AddComponent<FakeCharacter>();
            }
        });
        rig.World.Scenes.LoadScene(SoundController.RingingScene);
        rig.Host.Step();
        return character;
    }

    /// <summary>
    /// Lets a test switch speech on and off by hand; it is a Component so that it can sit on a
    /// scene node.
    /// </summary>
    private sealed class FakeCharacter : Component, ICharacterVoice
    {
        public bool IsSpeaking { get; set; }
    }
}
