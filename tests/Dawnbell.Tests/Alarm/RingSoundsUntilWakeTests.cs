/*
 * Runs rings through simulated time and checks that sound goes on until a button ends it, even
 * with damaged files, a closed or minimised window, or a broken character. One shared fixture per
 * test holds the world, the host, the log and the mixer's voices. The long test takes its alarm
 * from AlarmOf, samples the voices at each step for ten minutes, then taps a button and watches
 * for stray sounds. The other tests disturb a single ring and check the window, the menu or the
 * held dialogs afterwards.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Alarm;

/// <summary>A ring sounds from its first second until Wake up or Snooze, whatever its voices, its music and the window do.</summary>
public sealed class RingSoundsUntilWakeTests : IDisposable
{
    /// <summary>
    /// Gaps in the sound are measured in steps of this length, so the tolerances below must stay
    /// larger than it.
    /// </summary>
    private const float FrameSeconds = 0.1f;

    private readonly RingingFixture rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The first text selects a case in AlarmOf and must match its label exactly, because any other
    /// text gets the short music alarm. The second names the button to tap.
    /// </summary>
    public static TheoryData<string, string> Alarms => new()
    {
        { "the editor's five voices, no music", "Wakeup" },
        { "one voice, damaged music", "Snooze" },
        { "one voice, missing music", "Wakeup" },
        { "no voice that can play, no music", "Snooze" },
        { "no voice, short music", "Wakeup" },
    };

    [Theory]
    [MemberData(nameof(Alarms))]
    public void AnAlarmStillSoundsTenMinutesAfterItRangAndWakeUpOrSnoozeEndsItAtOnce(string kind, string button)
    {
        var alarm = AlarmOf(kind);
        rig.RingAtItsTime(alarm);
        var rang = rig.World.Time.UnscaledTime;

        double? firstSound = null;
        var lastSound = 0.0;
        var longestGap = 0.0;
        var quietButSounding = 0;
        var soundingButQuiet = 0;
        for (var t = 0f; t < 600; t += FrameSeconds)
        {
            rig.Host.Step(FrameSeconds);
            var now = rig.World.Time.UnscaledTime;
            // A paused voice does not count as sound.
            var audible = rig.AlarmVoices.Any(v => v.IsPlaying && !v.IsPaused);
            if (audible)
            {
                if (firstSound is not null)
                {
                    // The gap runs from one audible step to the next, so unbroken sound measures
                    // about 0.1 seconds, not zero.
                    longestGap = Math.Max(longestGap, now - lastSound);
                }

                firstSound ??= now;
                lastSound = now;
            }

            // Counts steps after the first sound in which the panel no longer claims to sound.
            // Pauses between rounds count too, so the flag has to stay up through them.
            if (firstSound is not null && !rig.Panel.Sounding)
            {
                quietButSounding++;
            }

            // The opposite error: the panel claims to sound before any voice has been heard. With
            // both counts at zero, the flag rises in the same step as the first sound.
            if (firstSound is null && rig.Panel.Sounding)
            {
                soundingButQuiet++;
            }
        }

        Assert.True(firstSound is not null, "the ring never sounded");
        Assert.InRange(firstSound.Value - rang, 0, VoiceSequence.VoiceDelaySeconds + 0.5);
        Assert.True(longestGap <= VoiceSequence.RepeatPauseSeconds + 0.4, $"{kind}: silent for {longestGap:0.0} s");
        Assert.Equal(0, quietButSounding);
        Assert.Equal(0, soundingButQuiet);
        Assert.True(rig.Ringing);
        // Sixty rounds in 600 seconds means that a round takes ten seconds or less on average.
        Assert.True(rig.Panel.Rounds >= 60, $"{rig.Panel.Rounds} rounds");
        // The restart is logged once for the whole ring, not once per round.
        Assert.Equal(1, rig.Log.Count("the voice sequence starts over"));

        // Voices already present before the tap may still fade or finish, so only voices missing
        // from this list count as newly started. The button's own click is left out by name.
        var before = rig.AlarmVoices.ToList();
        var panel = rig.Panel;
        // Without a snooze time the panel is ended by a different button, so an alarm such as the
        // editor's new one, with snooze 0, is tapped there although its row says Wakeup.
        rig.Host.Tap(rig.World.FindPath("Canvas/AlarmPanel/" + (alarm.snoozeTime > 0 ? button : "NoSnoozeWakeup"))!);
        Assert.False(panel.Sounding);
        var started = new List<string>();
        for (var t = 0f; t < 10; t += FrameSeconds)
        {
            rig.Host.Step(FrameSeconds);
            started.AddRange(rig.AlarmVoices.Where(v => !before.Contains(v) && v.Name != "button_ok").Select(v => v.Name));
        }

        Assert.Empty(started);
        // Music that loops would never end by itself, so none may be left.
        Assert.DoesNotContain(rig.AlarmVoices, v => v.Loop);
        Assert.Equal(SceneNames.Home, rig.World.Scenes.ActiveScene);
        Assert.Equal(button == "Snooze", rig.Load(0).isOnSnooze);
    }

    [Fact]
    public void ClosingTheWindowWhileItRingsKeepsItUpAndSounding()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav")));
        rig.Host.Run(1.5f);
        var fronts = rig.Host.BringToFrontCount;

        // False refuses the close. Instead of quitting, the window is brought to the front exactly
        // once more.
        Assert.False(AppLifetime.OnCloseRequested(rig.World));

        Assert.True(rig.Host.WindowVisible);
        Assert.Equal(fronts + 1, rig.Host.BringToFrontCount);
        Assert.False(rig.Host.QuitRequested);
        rig.Host.Run(10, FrameSeconds);
        Assert.True(rig.Panel.Sounding);
        Assert.Contains(rig.Log.Lines, l => l.Contains("window closed while the alarm rings", StringComparison.Ordinal));
    }

    [Fact]
    public void AWindowMinimisedAgainAndAgainComesBackEachTimeAndTheRingNeverPauses()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav"), (1, "alarm_nee.wav")));
        for (var i = 0; i < 3; i++)
        {
            rig.Host.Run(3, FrameSeconds);
            rig.Host.SetWindowVisible(false);
            // Each round hides the window afresh, so bringing it back only the first time would
            // fail.
            Assert.True(rig.Host.RunUntil(() => rig.Host.WindowVisible, AlarmMessageManager.BringBackSeconds + 0.5f, FrameSeconds), $"time {i + 1}");
            Assert.True(rig.Panel.Sounding);
        }

        Assert.DoesNotContain(rig.AlarmVoices, v => v.IsPaused);
    }

    [Fact]
    public void HomeAfterTheRingComesBackWithTheMenuClosedWhenTheMenuWasOpenAsItRang()
    {
        var menu = rig.World.FindObjectOfType<MenuManager>()!;
        menu.OnClickMenu();
        Assert.True(menu.menuPanel.ActiveSelf);

        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav")));
        rig.TapAndGoHome("Wakeup");
        rig.Host.Run(1);

        // The menu is looked up again because the ring left Home in between. The saved home state
        // is checked as well as the panel, since either could reopen the menu.
        menu = rig.World.FindObjectOfType<MenuManager>()!;
        Assert.False(menu.menuPanel.ActiveSelf);
        Assert.False(HomeState.For(rig.World).menuActive);
    }

    [Fact]
    public void ACharacterThatCannotLoadLeavesTheButtonsFreeAndItsMessageWaitsUntilTheRingIsOver()
    {
        // Both errors are announced before the broken model can cause them.
        rig.Host.ExpectError("could not be loaded");
        rig.Host.ExpectError("gave no model");
        var broken = Path.Combine(rig.DataFolder, "broken", "broken.model3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(broken)!);
        File.WriteAllText(broken, "{ not a model");
        SaveKeys.ModelFileFullPath.Set(rig.Store, broken);
        // The broken file and its saved path are in place first, so that the load after this
        // release meets them.
        PuppixStage.Of(rig.World).ReleaseCharacter();

        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav")));
        rig.Host.Run(0.5f);

        Assert.False(rig.World.FindObjectOfType<MessageDialog>() is { Node.ActiveInHierarchy: true }, "a dialog covers the ringing screen");
        // The sample character takes the place of the broken one, so the ringing screen still has
        // a character.
        Assert.True(DefaultCharacterLoader.IsSample(rig.World, PuppixStage.Of(rig.World).CharacterPath!));
        var message = rig.World.Localization.GetValue(PuppixModelManager.LoadFailedKey);
        // The message is held back, not dropped: a dialog would cover the buttons. After the ring
        // the same text must appear and the hold must be empty.
        Assert.Equal([message], RingDialogHoldOf().Held);

        rig.TapAndGoHome("Wakeup");
        rig.Host.Run(0.5f);
        var dialog = rig.World.FindObjectOfType<MessageDialog>();
        Assert.True(dialog is { Node.ActiveInHierarchy: true }, "the message was not shown after the ring");
        Assert.Equal(message, dialog!.messageText.Text);
        Assert.Empty(RingDialogHoldOf().Held);
    }

    private RingDialogHold RingDialogHoldOf() => RingDialogHold.For(rig.World);

    private AlarmInstance<AlarmInstanceExtra> AlarmOf(string kind)
    {
        // Only the path is set here. The damaged case writes text to it, the missing case leaves
        // it without a file, and the last case writes a real sound.
        var music = Path.Combine(rig.DataFolder, "music.wav");
        switch (kind)
        {
            case "the editor's five voices, no music":
                var editor = new AlarmEditor(rig.World, null);
                var fresh = editor.StartNew(AlarmSoundEffectManager.For(rig.World).Data);
                fresh.clock = new AlarmInstanceClock(2026, 1, 5, 7, 0, 0);
                // Confirms what the case name promises, so a change to the editor's defaults shows
                // up here and not as a puzzling failure later.
                Assert.Equal(5, fresh.extraSetting.texts.Count(t => !string.IsNullOrEmpty(t)));
                Assert.Equal(0, fresh.snoozeTime);
                return fresh;
            case "one voice, damaged music":
                File.WriteAllText(music, "not a sound");
                return WithMusic(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav")), music);
            case "one voice, missing music":
                return WithMusic(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav")), music);
            case "no voice that can play, no music":
                return RingingFixture.Alarm(0, (0, "nothing.wav"));
            // A three-second tone with no voices must repeat about two hundred times to fill the
            // ten minutes.
            default:
                File.WriteAllBytes(music, WavEncoder.Encode(AudioRig.Tone("music", 3)));
                return WithMusic(RingingFixture.Alarm(0), music);
        }
    }

    /// <summary>
    /// Changes the given alarm and returns the same object, so it can be used inside a return
    /// statement.
    /// </summary>
    private static AlarmInstance<AlarmInstanceExtra> WithMusic(AlarmInstance<AlarmInstanceExtra> alarm, string music)
    {
        alarm.extraSetting.alarmBgmFilepath = music;
        return alarm;
    }
}
