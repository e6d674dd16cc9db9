using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Network;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Stamps;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen "AlarmJikan": the network time and the day's stamp, the character (the world's, on the shared
/// stage: the motion that goes with a voice, the voice clip its mouth follows), the ring itself (through the panel's
/// <see cref="AlarmMessageManager.Fire"/>), the alarm's music, and the two record updates, wake-up and snooze.
/// </summary>
public partial class AlarmJikanManager : Component, ICharacterVoice, IRingCharacter
{
    private AlarmMessageManager panel = null!;
    private int? ringID;

    /// <summary>The stage showing the character; the character is the one the home screen showed, or the current model loaded anew.</summary>
    public PuppixMain Main { get; private set; } = null!;

    /// <summary>True while the character's voice plays (silent itself: the music stream is held at 0).</summary>
    public bool IsSpeaking => Main.Stage.Voice.IsPlaying;

    /// <summary>True while the alarm's music file plays as the background track.</summary>
    public bool HasMusic { get; private set; }

    /// <summary>The speech box that shows what a voice says.</summary>
    public Speech.Home_SerifuBox? SpeechBox { get; private set; }

    /// <summary>The alarm this screen rings; null when its record could not be loaded.</summary>
    public AlarmInstance<AlarmInstanceExtra>? Alarm { get; private set; }

    /// <param name="canvas">The screen's canvas.</param>
    /// <param name="argument">The <see cref="Ring"/> the screen opens with; null when opened by name alone.</param>
    /// <param name="services">What the ring works with.</param>
    public static void Build(Node canvas, object? argument, RingServices services)
    {
        var ring = argument as Ring;
        ScreenKit.Background(canvas, canvas.World);
        var stage = PuppixMain.Build(canvas, DefaultCharacterLoader.LoadCurrentCharacter);
        stage.Node.AddComponent<AlarmJikanPuppixResizer>();
        var panel = AlarmMessageManager.Build(canvas, ring?.alarmInstance, services);
        var box = Speech.Home_SerifuBox.Build(canvas, new System.Numerics.Vector2(0, -640), 0);
        var manager = canvas.AddChild(nameof(AlarmJikanManager)).AddComponent<AlarmJikanManager>();
        manager.Alarm = ring?.alarmInstance is { } alarm ? new AlarmInstance<AlarmInstanceExtra>(alarm) : null;
        manager.ringID = ring?.ID;
        manager.Main = stage;
        manager.panel = panel;
        manager.SpeechBox = box;
        panel.Manager = manager;
    }

    /// <summary>
    /// Wake-up: the music stops, the snooze ends, a one-time alarm is switched off and keeps its <c>clock</c>, a repeating
    /// one moves to its next ring; the record pair is written and the service re-reads.
    /// </summary>
    public void Okita(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        World.AndroidMediaPlayer.StopBGM();
        SnoozeShift.Restore(World.Store, alarm);
        alarm.isOnSnooze = false;
        if (!alarm.repeater.isAlarmRepeating)
        {
            alarm.isActive = false;
        }

        NextRing.SetNextAlarm(alarm, World.Clock);
        Log.Info("next alarm : " + (alarm.clock.IsValid() ? alarm.clock.DateTime.ToString("D", CultureInfo.InvariantCulture) + " " + alarm.clock.DateTime.ToString("T", CultureInfo.InvariantCulture) : alarm.clock.ToString()));
        Write(alarm);
    }

    /// <summary>
    /// Snooze: the alarm snoozes and stays on, so it rings <c>snoozeTime</c> minutes after <c>clock</c>; when that time
    /// has already passed, <see cref="SnoozeShift"/> makes it ring <c>snoozeTime</c> minutes from now.
    /// </summary>
    public void Snooze(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        if (alarm.snoozeTime > 0 && (SnoozeRing(alarm) is not { } ring || !NextRing.TryInstant(ring, World.Clock, out var due) || due <= World.Clock.GetUtcNow()))
        {
            SnoozeShift.Shift(World.Store, alarm, World.Clock);
        }

        alarm.isOnSnooze = true;
        alarm.isActive = true;
        Log.Info("snooze : " + alarm.clock + " + " + alarm.snoozeTime.ToString(CultureInfo.InvariantCulture) + " min");
        Write(alarm);
    }

    /// <summary>Cross-fades to the named motion, the idle motion queued after it; an unknown name is logged.</summary>
    public void RequestMotion(string motionName)
    {
        if (motionName.Length == 0 || Main.Stage is not { Character: { } character, Brisel: { } brisel })
        {
            return;
        }

        if (!character.Model.Motions.Contains(motionName))
        {
            Log.Warning("Request motion is nothing. [" + motionName + "]");
            return;
        }

        brisel.TryStartMotion(new BriselModel.MotionRequest(motionName, null, BriselModel.Priority.Normal, PriorityOverride: true));
    }

    /// <summary>The motion named like a built-in voice (the sample's wake-up lines have one each), when the character has it.</summary>
    public void RequestMatchingMotion(string voiceName)
    {
        var clip = Path.GetFileNameWithoutExtension(voiceName);
        if (Main.Stage.Character?.Model.Motions.Contains(clip) == true)
        {
            RequestMotion(clip);
        }
    }

    /// <summary>Plays the clip on the character's voice, which its mouth follows.</summary>
    public void Speak(AudioClip clip) => Main.Stage.Speak(clip);

    /// <summary>The ring is over (woken up or snoozed, the record written back): a ring that waits may follow.</summary>
    public void RingOver()
    {
        if (ringID is { } id)
        {
            World.AlarmReceiver?.RingOver(id);
        }
    }

    /// <summary>The alarm's snooze ring, or null when its <c>clock</c> plus <c>snoozeTime</c> is no date.</summary>
    public static AlarmInstanceClock? SnoozeRing(AlarmInstance alarm)
    {
        if (!alarm.clock.IsValid())
        {
            return null;
        }

        try
        {
            return alarm.SnoozeClock;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    protected internal override void Start()
    {
        var store = World.Store;
        _ = new InternetCheck(World.Settings.TimeService, World.Clock, World.Schedule, World.HttpGet).GetCurrentTime(time => StampSeatInfo.PushDaily(store, time));
        panel.Fire(Alarm);
        if (ringID is { } id)
        {
            World.AlarmReceiver?.RingShown(id);
        }

        var music = Alarm?.extraSetting.alarmBgmFilepath ?? string.Empty;
        if (music.Length > 0 && File.Exists(music))
        {
            World.SoundController?.PlayBGM(music);
            HasMusic = true;
            Log.Info("BGM : [" + music + "]");
        }
    }

    private void Write(AlarmInstance<AlarmInstanceExtra> alarm) => World.AppToMyAlarmManager.Save(alarm);
}
