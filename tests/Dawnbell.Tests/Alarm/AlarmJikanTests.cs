/*
 * Drives the ringing screen on a virtual clock: each test has the rig ring an alarm, acts on the
 * screen or lets frames run, then checks the panel, the mixer, the log or the stored alarm. Time
 * moves only as the host steps frames, so the waits are in virtual seconds and a result has to be
 * stepped to before it is read. Alarms name their voice slots from 0, while the panel and the log
 * count them from 1. xUnit builds a new instance for each test, so no rig is shared.
 */
using System.Numerics;
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Stamps;
using Dawnbell.Storage;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Alarm;

public sealed class AlarmJikanTests : IDisposable
{
    private const string Ohayou = "alarm_ohayou.wav";
    private const string Nee = "alarm_nee.wav";
    private const string Asadayo = "alarm_asadayo.wav";

    private readonly RingingFixture rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void SlotsOneAndThreePlayTwoVoicesInOrderOnTheAlarmStreamEachAfterTheOther()
    {
        // Slot indexes 0 and 2 are filled and index 1 is left empty, so the panel has to skip its
        // slot 2 and report 1 and 3.
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou), (2, Nee)));
        var starts = new List<(int Slot, double At)>();
        var last = 0;
        Assert.True(rig.Host.RunUntil(
            () =>
            {
                // Runs before every frame, so a start is noted only when the slot differs from the
                // last frame's and is not 0, the value while no slot plays. A voice that lasts
                // many frames is then listed once.
                if (rig.Panel.PlayingSlot != last && rig.Panel.PlayingSlot != 0)
                {
                    starts.Add((rig.Panel.PlayingSlot, rig.World.Time.UnscaledTime));
                    Assert.Contains(rig.AlarmVoices, v => v.Name.StartsWith("alarm_", StringComparison.Ordinal));
                    Assert.True(rig.World.FindObjectOfType<AlarmJikanManager>()!.IsSpeaking);
                }

                last = rig.Panel.PlayingSlot;
                return rig.Panel.SequenceDone;
            },
            20));

        Assert.Equal([1, 3], rig.Panel.PlayedSlots);
        Assert.Equal([1, 3], starts.Select(s => s.Slot));
        var firstLength = AudioClipLoader.LoadResource("Voice/alarm_ohayou")!.Length;
        // The second voice may not start before the first has played to its end; the 0.2 seconds
        // leave room for the hand-over between slots.
        Assert.InRange(starts[1].At - starts[0].At, firstLength, firstLength + 0.2);
        Assert.True(rig.Log.Lines.ToList().FindIndex(l => l.Contains("slot 1 plays", StringComparison.Ordinal))
            < rig.Log.Lines.ToList().FindIndex(l => l.Contains("slot 3 plays", StringComparison.Ordinal)));
        Assert.False(rig.Panel.FallbackSounding);
    }

    [Fact]
    public void WakeUpDuringTheSecondVoiceStartsNoFurtherSlotAndLetsThatVoiceFinish()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou), (1, Nee), (2, Asadayo)));
        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 2, 15));
        // Tapped while slot 2 sounds, so slot 1 is over and slot 3 is still waiting.
        rig.Host.Tap(rig.World.FindPath("Canvas/AlarmPanel/Wakeup")!);

        // The voice is still in the mixer right after the tap, listed under its file name without
        // the extension.
        Assert.Contains(rig.AlarmVoices, v => v.Name == Path.GetFileNameWithoutExtension(Nee));
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));
        // Runs on after the home screen is reached, so that a third voice still queued would have
        // time to start and be logged.
        rig.Host.Run(8);
        // The panel may be gone together with its scene; the log counts below then carry the
        // check.
        Assert.Equal([1, 2], rig.Panel?.PlayedSlots ?? [1, 2]);
        Assert.Equal(1, rig.Log.Count("slot 1 plays"));
        Assert.Equal(1, rig.Log.Count("slot 2 plays"));
        Assert.Equal(0, rig.Log.Count("slot 3 plays"));
    }

    /// <summary>
    /// Snooze is offered when the alarm has a snooze time and is not already on a snooze: 10
    /// minutes and not snoozing shows it, 0 minutes hides it, and 10 minutes while snoozing hides
    /// it too.
    /// </summary>
    [Theory]
    [InlineData(10, false, true, "07:00")]
    [InlineData(0, false, false, "07:00")]

    // Snoozing since 06:50: that ring is rung late at start-up, and the screen says when it was due.
    [InlineData(10, true, false, "06:50")]
    public void OnlyAnAlarmThatCanSnoozeShowsTheSnoozeButton(int snoozeTime, bool isOnSnooze, bool snoozeShown, string shown)
    {
        var alarm = RingingFixture.Alarm(0, (0, Ohayou));
        alarm.snoozeTime = snoozeTime;
        alarm.isOnSnooze = isOnSnooze;
        if (isOnSnooze)
        {
            // Moves the clock back by one snooze, from 07:00 to 06:50, the time the third row
            // expects on the screen.
            alarm.clock = alarm.clock.AddMinutes(-snoozeTime);
        }

        rig.RingAtItsTime(alarm);

        // The screen has two layouts: Wakeup beside Snooze, or NoSnoozeWakeup alone. Exactly one
        // of them may be active.
        Assert.Equal(snoozeShown, rig.World.FindPath("Canvas/AlarmPanel/Wakeup")!.ActiveInHierarchy);
        Assert.Equal(snoozeShown, rig.World.FindPath("Canvas/AlarmPanel/Snooze")!.ActiveInHierarchy);
        Assert.Equal(!snoozeShown, rig.World.FindPath("Canvas/AlarmPanel/NoSnoozeWakeup")!.ActiveInHierarchy);
        Assert.Equal(shown, rig.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void AOneTimeAlarmIsSwitchedOffByWakeUpAndKeepsItsClock()
    {
        var alarm = RingingFixture.Alarm(0, (0, Ohayou));
        // Clearing the repeater leaves no day to move on to, so waking up has to switch the alarm
        // off instead of giving it a new date.
        alarm.repeater = default;
        rig.RingAtItsTime(alarm);

        rig.TapAndGoHome("Wakeup");

        var stored = rig.Load(0);
        Assert.False(stored.isActive);
        Assert.False(stored.isOnSnooze);
        Assert.Equal(new AlarmInstanceClock(2026, 1, 5, 7, 0, 0), stored.clock);
        Assert.Equal(Ohayou, stored.extraSetting.alarmVoiceSlot1_text);
        Assert.Contains(rig.Log.Lines, l => l.Contains("next alarm : Monday, 05 January 2026 07:00:00", StringComparison.Ordinal));
    }

    [Fact]
    public void ARepeatingAlarmMovesToItsNextDayAndTheBackKeyWakesUpToo()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        rig.Host.Run(0.5f);
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));

        var stored = rig.Load(0);
        Assert.True(stored.isActive);
        // The ring was on Monday 5 January; the fixture alarm's next repeat day is Friday the 9th,
        // at the same time of day.
        Assert.Equal(new AlarmInstanceClock(2026, 1, 9, 7, 0, 0), stored.clock);
        // The service must hold the new ring as well, or the stored clock would be right and
        // nothing would ring on Friday.
        Assert.Contains(rig.Service.PendingRings, r => r.Id == 0 && r.Due == new DateTimeOffset(2026, 1, 9, 7, 0, 0, TimeSpan.Zero));
    }

    [Fact]
    public void SnoozeRingsAgainAndASecondSnoozeRingsLaterStillThenWakeUpKeepsTheRegularTime()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        rig.TapAndGoHome("Snooze");
        var first = rig.Load(0);
        Assert.True(first.isOnSnooze);
        Assert.True(first.isActive);
        // The first snooze sets the flag and leaves the clock at the regular 07:00, though the
        // next ring comes at 07:10.
        Assert.Equal(new AlarmInstanceClock(2026, 1, 5, 7, 0, 0), first.clock);

        rig.WaitForRing();
        Assert.InRange(rig.Host.Clock.GetUtcNow(), new DateTimeOffset(2026, 1, 5, 7, 10, 0, TimeSpan.Zero), new DateTimeOffset(2026, 1, 5, 7, 10, 5, TimeSpan.Zero));
        Assert.True(rig.World.FindPath("Canvas/AlarmPanel/NoSnoozeWakeup")!.ActiveInHierarchy);
        Assert.Equal("07:10", rig.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);

        // A snooze ring offers only wake-up; snoozing it again (as the snooze key of a tool would) still rings later.
        rig.Panel.SnoozeClicked();
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));
        // Unlike the first snooze, the second moves the clock itself, to ten minutes after the
        // moment it was pressed; the five seconds allow for the frames run since the 07:10 ring.
        Assert.InRange(rig.Load(0).clock.DateTime, new DateTime(2026, 1, 5, 7, 20, 0), new DateTime(2026, 1, 5, 7, 20, 5));
        rig.WaitForRing();
        Assert.InRange(rig.Host.Clock.GetUtcNow(), new DateTimeOffset(2026, 1, 5, 7, 20, 0, TimeSpan.Zero), new DateTimeOffset(2026, 1, 5, 7, 20, 10, TimeSpan.Zero));

        rig.TapAndGoHome("NoSnoozeWakeup");
        var woken = rig.Load(0);
        Assert.False(woken.isOnSnooze);
        // Waking up goes back to the regular 07:00 on the next repeat day, not to the snoozed
        // 07:20.
        Assert.Equal(new AlarmInstanceClock(2026, 1, 9, 7, 0, 0), woken.clock);
        // The regular time is kept under this key during a snooze and has to go once it is
        // restored, so that no later ring picks up an old value.
        Assert.False(SaveKeys.SnoozeRegularClock(0).Exists(rig.Store));
    }

    [Fact]
    public void ALateRingThatIsSnoozedRingsASnoozeLaterNotAtOnce()
    {
        // Due at 06:40 while the program was not running: it rings 19 minutes late, when the alarm files are read.
        var alarm = RingingFixture.Alarm(0, (0, Ohayou));
        alarm.clock = new AlarmInstanceClock(2026, 1, 5, 6, 40, 0);
        rig.RingAtItsTime(alarm);
        var snoozedAt = rig.Host.Clock.GetUtcNow();
        rig.TapAndGoHome("Snooze");

        // 590 seconds is ten short of the snooze, so a ring counted from the missed 06:40 would
        // show up here. Half-second frames make this 1,180 steps instead of 35,400.
        Assert.False(rig.Host.RunUntil(() => rig.Ringing, 590, 0.5f), "rang again before the snooze was over");
        rig.WaitForRing(30);
        // Measured from the moment of snoozing, not from the due time; 10.1 minutes allows six
        // seconds of delay.
        Assert.InRange(rig.Host.Clock.GetUtcNow() - snoozedAt, TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(10.1));

        // The snooze moved the clock to the ring: the screen says the time it rang, not a snooze after it.
        Assert.Equal(rig.Load(0).clock.DateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), rig.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);
        Assert.Equal("07:09", rig.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);
        rig.TapAndGoHome("NoSnoozeWakeup");
        // Waking up restores the regular 06:40, though the alarm last rang at 07:09.
        Assert.Equal(new AlarmInstanceClock(2026, 1, 9, 6, 40, 0), rig.Load(0).clock);
    }

    [Fact]
    public void AUserCharactersVoicePlaysWithItsMotionAndReturnsToIdle()
    {
        // The test character is copied into the rig's data folder, subfolders included, because
        // the test adds a sound to the package.
        var package = Path.Combine(rig.DataFolder, "character");
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(package, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateDirectory(Path.Combine(package, "sounds"));
        File.WriteAllBytes(Path.Combine(package, "sounds", "tap.wav"), WavEncoder.Encode(AudioRig.Tone("tap", 1.5f)));
        SaveKeys.ModelFileFullPath.Set(rig.Store, Path.Combine(package, "fixture.model3.json"));
        Assert.True(PuppixStage.Of(rig.World).LoadPackage(Path.Combine(package, "fixture.model3.json")));
        // Slot 2 names a sound inside the package and slot 3 a built-in voice, which is not found
        // while the user's character is loaded.
        rig.RingAtItsTime(RingingFixture.Alarm(0, (1, "tap.wav"), (2, Ohayou)));

        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 2, 3));
        var motions = PuppixStage.Of(rig.World).Character!.Model.Motions;
        Assert.Equal("tap", motions.Current);
        Assert.Contains(rig.AlarmVoices, v => v.Name == "tap");

        // The voice plays from memory: no copy of it is written anywhere.
        Assert.DoesNotContain(Directory.GetFiles(rig.DataFolder, "*tap.wav", SearchOption.AllDirectories), f => !f.StartsWith(package, StringComparison.Ordinal));
        Assert.True(rig.Host.RunUntil(() => rig.Panel.SequenceDone, 5));
        // Slot 3 is passed over without ending the sequence in an error; the log line below gives
        // the reason.
        Assert.Equal([2], rig.Panel.PlayedSlots);
        Assert.Contains(rig.Log.Lines, l => l.Contains("no voice named \"alarm_ohayou.wav\"", StringComparison.Ordinal));
        Assert.True(rig.Host.RunUntil(() => motions.Current == "idle", 3));
    }

    [Fact]
    public void TheRingingScreenShowsTheHomeCharacterItselfInFullViewAndHomeGetsItBackWithItsView()
    {
        var stage = PuppixStage.Of(rig.World);
        var home = rig.World.FindObjectOfType<HomeStage>()!;
        var character = stage.Character!;
        (stage.ModelPosition, stage.ModelScale) = (new Vector3(0.2f, -0.1f, 0), 0.8f);
        // A saved zoom other than the full view's 1, so that the return to the home screen can be
        // told from a camera left as the ringing screen set it.
        home.Main.Zoom!.orthoSize = 0.6f;
        home.Main.Zoom.SaveData();
        // Counts the log lines that mark the start of a model load; the same count at the end
        // shows that the character was never loaded again.
        var loads = rig.Log.Count("モデルロード開始");

        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        var ringing = rig.World.FindObjectOfType<AlarmJikanManager>()!.Main;
        Assert.True(rig.Host.RunUntil(() => rig.World.FindObjectOfType<AlarmJikanPuppixResizer>()!.Done, 1));
        Assert.Same(character, stage.Character);
        Assert.Same(character, ringing.displayImage.Character);
        // The full view comes from the camera alone: the model keeps the position and scale of the
        // home screen, so there is nothing to restore on it.
        Assert.Equal((new Vector3(0.2f, -0.1f, 0), 0.8f), (stage.ModelPosition, stage.ModelScale));
        Assert.Equal((Vector3.Zero, 1f), (stage.Camera.Position, stage.Camera.OrthographicSize));
        Assert.Equal(new Vector2(World.CanvasWidth, World.CanvasHeight), ringing.displayImage.Node.Size);
        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 1, 3));
        // Lip sync has to read the very voice object the alarm plays through, or the mouth would
        // not follow the sound.
        Assert.Same(stage.Voice, character.Model.LipSync!.Source);
        Assert.True(stage.Voice.IsPlaying);

        rig.TapAndGoHome("Wakeup");
        Assert.Same(character, stage.Character);
        Assert.Equal(0.6f, stage.Camera.OrthographicSize, 3);
        Assert.Equal(loads, rig.Log.Count("モデルロード開始"));
    }

    [Fact]
    public void AClockAtTheEndOfTheCalendarNeitherBreaksTheClockNorSnooze()
    {
        var edge = RingingFixture.Alarm(0, (0, Ohayou));
        // Five minutes before the last midnight a DateTime can hold, so adding a ten-minute snooze
        // to this clock would overflow.
        edge.clock = new AlarmInstanceClock(9999, 12, 31, 23, 55, 0);
        edge.isOnSnooze = true;
        // Another alarm rings to bring up a live panel and manager; the edge alarm is then handed
        // to them directly.
        rig.RingAtItsTime(RingingFixture.Alarm(1, (0, Ohayou)));
        var panel = rig.Panel;

        panel.ShowClock(edge);
        rig.World.FindObjectOfType<AlarmJikanManager>()!.Snooze(edge);

        Assert.Equal(string.Empty, rig.World.FindPath("Canvas/AlarmPanel/Clock")!.GetComponent<Label>()!.Text);
        // The snooze is counted from the present, about 07:00, so the clock leaves the end of the
        // calendar for 07:10.
        Assert.InRange(edge.clock.DateTime, new DateTime(2026, 1, 5, 7, 10, 0), new DateTime(2026, 1, 5, 7, 10, 5));
    }

    [Fact]
    public void AMutedAlarmStreamRingsAtThreeTenthsOfItsMaximum()
    {
        // Muted before the ring, since it is the start of ringing that has to raise the stream.
        rig.Mixer.Streams.SetSteps(StreamType.STREAM_ALARM, 0);
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 1, 3));

        Assert.Equal(2, rig.Mixer.Streams.Steps(StreamType.STREAM_ALARM));
        // Two steps must come out as a gain just under 0.3; the music stream is at 0 meanwhile, so
        // the alarm is heard alone.
        Assert.InRange(rig.AlarmVoices.Single().EffectiveGain, 0.28f, 0.3f);
        Assert.True(rig.Mixer.VolumeKeysToAlarmStream);
        Assert.Equal(0, rig.Mixer.Streams.Steps(StreamType.STREAM_MUSIC));
    }

    [Theory]
    [InlineData("unknown", LanguageType.Japanese, VoiceSequence.FallbackVoiceJapanese)]
    [InlineData("missing", LanguageType.English, VoiceSequence.FallbackVoiceEnglish)]
    [InlineData("damaged", LanguageType.Japanese, VoiceSequence.FallbackVoiceJapanese)]
    public void WithNoVoiceThatCanPlayAndNoMusicTheBuiltInVoiceRingsRoundAfterRoundAndTheLogSaysWhyOnce(string fault, LanguageType language, string voice)
    {
        rig.World.Localization.CurrentLanguage = language;
        var damaged = Path.Combine(rig.DataFolder, "damaged.wav");
        File.WriteAllText(damaged, "not a sound");
        // One sound per fault: "missing" points to a file that does not exist, "damaged" to a text
        // file, and "unknown" lists a different name, so the lookup of "voice" finds nothing.
        rig.World.Services.Set(new AlarmSoundEffectManager([fault switch
        {
            "missing" => new SoundData(Path.Combine(rig.DataFolder, "gone.wav"), "voice", string.Empty, false),
            "damaged" => new SoundData(damaged, "voice", string.Empty, false),
            _ => new SoundData(string.Empty, "another", string.Empty, true),
        }]));
        // Two slots fail for the same reason, yet the log line counted below may appear once.
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "voice"), (4, "voice")));

        Assert.True(rig.Host.RunUntil(() => rig.Panel.FallbackSounding, 5));
        Assert.Contains(rig.AlarmVoices, v => v.Name == voice);
        // Waits for the silence between two rounds first; otherwise the next check would be met by
        // the round still sounding.
        Assert.True(rig.Host.RunUntil(() => !rig.AlarmVoices.Any(), 5));
        Assert.True(rig.Host.RunUntil(() => rig.AlarmVoices.Any(v => v.Name == voice), VoiceSequence.RepeatPauseSeconds + 0.5f), "the built-in voice did not ring again");
        Assert.Equal(1, rig.Log.Count("no voice slot could play and the alarm has no music"));
        rig.TapAndGoHome("Wakeup");
        // Longer than the pause between rounds, so a round still scheduled after waking up would
        // be heard here.
        rig.Host.Run(VoiceSequence.RepeatPauseSeconds + 2);
        Assert.DoesNotContain(rig.AlarmVoices, v => v.Name == voice);
    }

    [Fact]
    public void MusicUnderTheVoicesKeepsTheFallbackSilentAndStopsOnWakeUp()
    {
        var music = Path.Combine(rig.DataFolder, "music.wav");
        File.WriteAllBytes(music, WavEncoder.Encode(AudioRig.Tone("music", 3)));
        // No voice has this name, so the sequence ends without a sound and the music is the one
        // thing that can hold the fallback back.
        var alarm = RingingFixture.Alarm(0, (0, "nothing"));
        alarm.extraSetting.alarmBgmFilepath = music;
        rig.RingAtItsTime(alarm);

        // The music is read in the background; it has to be finished before the checks on what
        // sounds.
        rig.FinishBackgroundLoad();
        Assert.True(rig.Host.RunUntil(() => rig.Panel.SequenceDone, 5));
        // Gives the fallback time to start by mistake after the sequence is done.
        rig.Host.Run(2);
        Assert.False(rig.Panel.FallbackSounding);
        Assert.Contains(rig.AlarmVoices, v => v.Loop && v.Name == "music");
        Assert.Contains(rig.Log.Lines, l => l.Contains("BGM : [" + music + "]", StringComparison.Ordinal));
        rig.TapAndGoHome("Wakeup");
        Assert.DoesNotContain(rig.AlarmVoices, v => v.Loop);
    }

    [Fact]
    public void LeavingTheScreenClearsTheWavFolderAndGivesTheStreamsBack()
    {
        // A level other than 0, so that its return can be told from the silence the music stream
        // is held at during a ring.
        rig.Mixer.Streams.SetSteps(StreamType.STREAM_MUSIC, 9);
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 1, 3));
        var wavFolder = rig.World.AndroidMediaPlayer.WavFolder;
        // Shows that the folder was in use while ringing; without this the empty check below would
        // prove nothing.
        Assert.NotEmpty(Directory.GetFiles(wavFolder));

        rig.TapAndGoHome("Wakeup");

        Assert.Empty(Directory.GetFiles(wavFolder));
        Assert.Equal(9, rig.Mixer.Streams.Steps(StreamType.STREAM_MUSIC));
        Assert.False(rig.Mixer.VolumeKeysToAlarmStream);
    }

    [Fact]
    public void TheFirstRingOfTheDayPushesAStampByTheSystemClockWhenNoTimeServiceIsSet()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));

        // A fresh store has no stamp yet, so the count of one comes from this ring, dated by the
        // virtual clock.
        Assert.Equal(1, StampSeatInfo.LoadInfo(rig.Store).PushedStampCount);
        Assert.Equal(new DateTime(2026, 1, 5), StampSeatInfo.ParseDate(SaveKeys.CurrentTime.Get(rig.Store)).Date);
    }

    [Fact]
    public void AWindowHiddenWhileItRingsSoundsOnAndComesBackByItself()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));
        Assert.True(rig.Host.RunUntil(() => rig.Panel.PlayingSlot == 1, 3));
        // Ringing may already have brought the window forward, so the count is compared with this
        // value and not with 0.
        var fronts = rig.Host.BringToFrontCount;

        rig.Host.SetWindowVisible(false);
        rig.Host.Run(0.2f);
        Assert.All(rig.AlarmVoices, v => Assert.False(v.IsPaused));
        Assert.True(rig.Mixer.VolumeKeysToAlarmStream);
        Assert.True(rig.Panel.Sounding);

        // Nothing in the test shows the window again: the wait ends when the ringing code does so,
        // within BringBackSeconds and half a second of slack.
        Assert.True(rig.Host.RunUntil(() => rig.Host.WindowVisible, AlarmMessageManager.BringBackSeconds + 0.5f));
        Assert.Equal(fronts + 1, rig.Host.BringToFrontCount);
        Assert.True(rig.Panel.Sounding);
        Assert.True(rig.Ringing);
    }

    [Theory]
    [InlineData("snooze", true)]
    [InlineData("wakeup", false)]
    public void TheRingNotificationOffersTheButtonsAndActingOnItDoesWhatTheyDo(string action, bool snoozing)
    {
        var notifications = new RecordingNotifications();
        // Registered before the ring, because the notification is shown when ringing starts.
        rig.World.Services.Set<IRingNotifications>(notifications);
        rig.World.Localization.CurrentLanguage = LanguageType.English;
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, Ohayou)));

        var (title, _, actions) = Assert.Single(notifications.Shown);
        Assert.Equal("Alarm 07:00", title);
        Assert.Equal([("wakeup", "Wake up"), ("snooze", "Snooze")], actions);

        // Sends the chosen action to the target and method the notification was given, as a press
        // on its button would, so the whole message path is covered and not just the handler.
        rig.World.Messages.Send(notifications.Target, notifications.Method, action);
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));
        var stored = rig.Load(0);
        Assert.Equal(snoozing, stored.isOnSnooze);
        // Leaving the screen closes the notification once, whichever action was taken.
        Assert.Equal(1, notifications.Closed);
    }
}
