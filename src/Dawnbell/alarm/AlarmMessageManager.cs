using System.Collections;
using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen's panel: the wake-up and snooze buttons, the alarm's five voices played one after another on the
/// alarm stream (each also on the character's audio source, which moves its mouth) and played again after a short
/// pause for as long as it rings, the stream volumes while it rings, the window that must stay in front while it
/// rings, and the clean-up when the screen closes. Only Wake up and Snooze end a ring.
/// </summary>
public sealed class AlarmMessageManager : Component, IScreenLifecycle
{
    public const string PanelName = "AlarmPanel";
    public const float VoiceDelaySeconds = 1f;

    /// <summary>The pause between the end of the voices and their start over.</summary>
    public const float RepeatPauseSeconds = 2f;

    /// <summary>A window hidden or minimised while the alarm rings comes back to the front after this long.</summary>
    public const float BringBackSeconds = 2f;

    public const float MutedAlarmFraction = 0.3f;
    public const float ButtonSoundVolume = 0.3f;
    public const string CopyPrefix = "tmp-";
    public const string WakeUpKey = "alarmJikan.button.wakeup";
    public const string NotificationWakeUp = "wakeup";
    public const string NotificationSnooze = "snooze";

    // A frame or two of slack around the pause between rounds, and the frame a new voice needs to start.
    private const float SoundingSlackSeconds = 0.5f;

    /// <summary>The built-in line that sounds when no voice and no music can play, by language.</summary>
    public const string FallbackVoiceJapanese = "alarm_ohayou";
    public const string FallbackVoiceEnglish = "alarm_goodmorning";

    private readonly List<int> played = [];
    private CanvasGroup group = null!;
    private Button wakeup = null!;
    private Button noSnoozeWakeup = null!;
    private Button snooze = null!;
    private Label clockLabel = null!;
    private Label slotLabel = null!;
    private Coroutine? sequence;
    private AlarmInstance<AlarmInstanceExtra>? alarm;
    private bool leaving;
    private double? hiddenSince;
    private double lastAudibleAt = double.NegativeInfinity;
    private bool audibleThisRound;

    public AlarmJikanManager Manager { get; internal set; } = null!;

    /// <summary>The slot playing now, 1 to 5; 0 before the first and after the last.</summary>
    public int PlayingSlot { get; private set; }

    /// <summary>The slots that were played in the first round, 1 to 5, in order.</summary>
    public IReadOnlyList<int> PlayedSlots => played;

    /// <summary>True once the ring has started (<see cref="Fire"/>).</summary>
    public bool Fired { get; private set; }

    /// <summary>True once the first round of the voice sequence has ended (every slot tried).</summary>
    public bool SequenceDone { get; private set; }

    /// <summary>The rounds of the voice sequence finished so far; the voices start over after each.</summary>
    public int Rounds { get; private set; }

    /// <summary>True once the built-in fallback voice has rung (a round in which no slot and no music could sound).</summary>
    public bool FallbackSounding { get; private set; }

    /// <summary>
    /// True while the ring sounds: from its first real sound on the alarm stream until Wake up or Snooze, as long as
    /// a voice or the music plays or the short pause between two rounds lasts.
    /// </summary>
    public bool Sounding => Fired && !leaving && (AlarmStreamAudible() || Time.UnscaledTime - lastAudibleAt <= RepeatPauseSeconds + SoundingSlackSeconds);

    public static AlarmMessageManager Build(Node canvas, AlarmInstance? ringing)
    {
        var node = canvas.AddChild(PanelName);
        node.AnchorMin = new Vector2(0.5f, 1);
        node.AnchorMax = new Vector2(0.5f, 1);
        node.Pivot = new Vector2(0.5f, 1);
        node.Position = new Vector2(0, -50);
        node.Size = new Vector2(1000, 560);
        var image = node.AddComponent<Image>();
        image.Color = Theme.Surface.WithAlpha(0.92f);
        image.CornerRadius = Theme.RadiusLarge;
        node.AddComponent<CanvasGroup>();
        var panel = node.AddComponent<AlarmMessageManager>();
        var name = ScreenKit.Text(node, "AlarmName", string.Empty, Theme.TextCaption, new Vector2(0, -230), new Vector2(900, 60), Theme.TextSecondary);
        if (ringing is not null)
        {
            UiKit.Localize(name, "alarmJikan.name", Theme.TextCaption, ringing.ID + 1);
        }

        panel.clockLabel = ScreenKit.Text(node, "Clock", string.Empty, 150, new Vector2(0, -115), new Vector2(900, 170), Theme.TextPrimary);
        panel.slotLabel = ScreenKit.Text(node, "PlayingSlot", string.Empty, Theme.TextBody, new Vector2(0, 5), new Vector2(900, 70), Theme.TextSecondary);
        var buttonSize = new Vector2(430, 150);
        panel.wakeup = Button(node, "Wakeup", WakeUpKey, new Vector2(-235, 165), buttonSize, panel.WakeUpClicked, true);
        panel.snooze = Button(node, "Snooze", "alarmJikan.button.snooze", new Vector2(235, 165), buttonSize, panel.SnoozeClicked, false);
        panel.noSnoozeWakeup = Button(node, "NoSnoozeWakeup", WakeUpKey, new Vector2(0, 165), new Vector2(900, 150), panel.WakeUpClicked, true);
        panel.ShowClock(ringing);
        return panel;
    }

    /// <summary>Starts the ring: the alarm stream is made audible, the volume keys move to it, the voices start and the panel shows.</summary>
    public void Fire(AlarmInstance<AlarmInstanceExtra>? ringing)
    {
        alarm = ringing;
        Fired = true;
        Log.Info($"AlarmMessageManager.Fire - alarm {ringing?.ID.ToString(CultureInfo.InvariantCulture) ?? "(not loaded)"} rings");
        var volumes = World.VolumeManager;
        if (volumes.GetVolume(StreamType.STREAM_ALARM) == 0)
        {
            Log.Info("AlarmMessageManager.Fire - the alarm stream is muted; it rings at 0.3 of its maximum");
            volumes.SetVolume(StreamType.STREAM_ALARM, MutedAlarmFraction);
        }

        // The stack is cleared, then the back key wakes up.
        World.BackButton.ClearStack();
        World.BackButton.Push(WakeUpClicked);
        volumes.isPhysicalVolumeButtonAlarmStream = true;
        sequence = StartCoroutine(VoiceSequence());
        SetPanelShown(true);
        var plain = ringing is null || ringing.snoozeTime <= 0 || ringing.isOnSnooze;
        wakeup.Node.SetActive(!plain);
        snooze.Node.SetActive(!plain);
        noSnoozeWakeup.Node.SetActive(plain);
        ShowClock(ringing);
        Notify(plain);
    }

    /// <summary>The ring notification's actions: "wakeup", "snooze" and "default" (the notification itself brings the window to the front).</summary>
    public void OnNotificationAction(string key)
    {
        switch (key)
        {
            case NotificationWakeUp:
                WakeUpClicked();
                break;
            case NotificationSnooze when snooze.Node.ActiveSelf:
                SnoozeClicked();
                break;
            default:
                World.Host.BringToFront();
                break;
        }
    }

    /// <summary>
    /// The time of the ring: the latest of the alarm's rings that has come (its regular ring, a snooze moved to a later
    /// <c>clock</c>, or its snooze ring); when none has come yet, the snooze ring while the alarm snoozes, else its <c>clock</c>.
    /// </summary>
    public void ShowClock(AlarmInstance? ringing)
    {
        clockLabel.Text = RingTime(ringing, World.Clock) is { } c && c.IsValid() ? c.DateTime.ToString("HH:mm", CultureInfo.InvariantCulture) : string.Empty;
    }

    /// <summary>The wall time the alarm rang at by <paramref name="clock"/>; null for no alarm or no such time.</summary>
    public static AlarmInstanceClock? RingTime(AlarmInstance? ringing, TimeProvider clock)
    {
        if (ringing is null)
        {
            return null;
        }

        var now = clock.GetUtcNow();
        if (AlarmRings.Around(ringing, clock, out _).Where(r => r.Due <= now).OrderBy(r => r.Due).Select(r => (AlarmRing?)r).LastOrDefault() is { } rang)
        {
            return rang.Wall;
        }

        return ringing is { isOnSnooze: true, snoozeTime: > 0 } ? AlarmJikanManager.SnoozeRing(ringing) : ringing.clock;
    }

    /// <summary>Wake-up (both wake-up buttons and the back key).</summary>
    public void WakeUpClicked()
    {
        if (!BeginLeaving())
        {
            return;
        }

        // Home comes whatever happens to the record: a user who woke up is never kept on the ringing screen.
        try
        {
            if (alarm is not null)
            {
                Manager.Okita(alarm);
                Toast.Show(World, RingTexts.AfterWakeUp(World.SaveData.Alarm.LoadAll(), World.Clock, World.Localization));
            }
            else
            {
                World.AndroidMediaPlayer.StopBGM();
            }
        }
        finally
        {
            World.BackButton.PoppinParty(WakeUpClicked);
            World.Services.TryGet<Speech.CharacterLines>()?.NoteWakeUp();
            GoHome();
            Manager.RingOver();
        }
    }

    public void SnoozeClicked()
    {
        if (!BeginLeaving())
        {
            return;
        }

        try
        {
            if (alarm is not null)
            {
                Manager.Snooze(alarm);
                Toast.Show(World, RingTexts.AfterSnooze(alarm, World.Clock, World.Localization));
            }
        }
        finally
        {
            World.BackButton.PoppinParty(WakeUpClicked);
            GoHome();
            Manager.RingOver();
        }
    }

    protected override void Awake()
    {
        if (World.Services.TryGet<AudioMixer>() is { } mixer)
        {
            mixer.ListenerVolume = 1f;
        }

        World.Screens.ZuvaroAlarmReceiver.alarmReceived = false;
        group = Node.GetComponent<CanvasGroup>()!;
        SetPanelShown(false);
        World.AppToMyAlarmManager.Add();
        World.VolumeManager.SaveCurrentVolume(StreamType.STREAM_MUSIC);
    }

    protected internal override void Update()
    {
        if (leaving)
        {
            return;
        }

        World.VolumeManager.SetVolume(StreamType.STREAM_MUSIC, 0f);
        if (Fired && AlarmStreamAudible())
        {
            lastAudibleAt = Time.UnscaledTime;
            audibleThisRound = true;
        }

        // Nothing but Wake up and Snooze ends a ring: a hidden or minimised window comes back, and again while it stays away.
        if (World.Host.WindowVisible)
        {
            hiddenSince = null;
        }
        else if (hiddenSince is not { } since)
        {
            hiddenSince = Time.UnscaledTime;
        }
        else if (Time.UnscaledTime - since >= BringBackSeconds)
        {
            hiddenSince = Time.UnscaledTime;
            Log.Info("AlarmMessageManager - the alarm rings: the window comes back to the front");
            World.Host.BringToFront();
        }
    }

    /// <summary>Whether a sound plays on the alarm stream now (a voice, the music, the fallback voice), and is not paused.</summary>
    private bool AlarmStreamAudible() =>
        World.Services.TryGet<AudioMixer>() is { } mixer && mixer.Voices.Any(v => v.Stream == StreamType.STREAM_ALARM && v.IsPlaying && !v.IsPaused);

    protected override void OnDestroy()
    {
        var folder = string.Empty;
        if (AndroidMediaPlayer.Existing(World) is { } player)
        {
            folder = player.WavFolder;
            player.StopBGM();
            player.ReleaseBGM();
            AndroidMediaPlayer.DestroyInstance(World);
        }

        RestoreMusicVolume();
        World.VolumeManager.isPhysicalVolumeButtonAlarmStream = false;
        World.AppToMyAlarmManager.Clear();
        World.Services.TryGet<IRingNotifications>()?.Close();
        WavFileStore.DeleteAll(folder);
    }

    private void RestoreMusicVolume()
    {
        var volumes = World.VolumeManager;
        volumes.SetVolume(StreamType.STREAM_MUSIC, volumes.LoadCurrentVolumeFloat(StreamType.STREAM_MUSIC));
    }

    /// <summary>The window was hidden or minimised: the ring sounds on, and the window comes back in <see cref="BringBackSeconds"/> (<see cref="Update"/>).</summary>
    void IScreenLifecycle.OnSuspending()
    {
        Log.Info($"AlarmMessageManager - the window went to the background while the alarm rings; it sounds on and comes back in {BringBackSeconds:0} s");
    }

    void IScreenLifecycle.OnResuming()
    {
        Log.Info("AlarmMessageManager - the window came back");
    }

    /// <summary>The OK sound, buttons hidden, no further voice; false when the screen is already on its way out.</summary>
    private bool BeginLeaving()
    {
        if (leaving)
        {
            return false;
        }

        leaving = true;
        PlayButtonSound(SoundController.SE.BUTTON_OK);
        wakeup.Node.SetActive(false);
        snooze.Node.SetActive(false);
        noSnoozeWakeup.Node.SetActive(false);
        StopCoroutine(sequence);
        sequence = null;
        PlayingSlot = 0;
        return true;
    }

    /// <summary>In this screen a button sound plays on the alarm stream at 0.3, after the music stream gets its saved volume back.</summary>
    private void PlayButtonSound(SoundController.SE se)
    {
        RestoreMusicVolume();
        if (World.SoundController?.GetSE(se) is { } clip)
        {
            World.AndroidMediaPlayer.Play(clip, null, ButtonSoundVolume);
        }
    }

    private void Notify(bool plain)
    {
        if (World.Services.TryGet<IRingNotifications>() is not { } notifications)
        {
            return;
        }

        var tables = World.Localization;
        List<(string, string)> actions = [(NotificationWakeUp, tables.GetValue(WakeUpKey))];
        if (!plain)
        {
            actions.Add((NotificationSnooze, tables.GetValue("alarmJikan.button.snooze")));
        }

        notifications.Show(tables.Format("alarmJikan.notification.title", clockLabel.Text), tables.GetValue("alarmJikan.notification.body"), actions, PanelName, nameof(OnNotificationAction));
    }

    private void ShowStatus(string key, params object[] arguments)
    {
        var text = World.Localization.Format(key, arguments);
        slotLabel.Text = text;
        slotLabel.FontSize = Theme.SizeFor(Theme.TextBody, text);
    }

    private static Button Button(Node panel, string name, string key, Vector2 position, Vector2 size, Action onClick, bool primary)
    {
        var button = ScreenKit.PillButton(panel, name, string.Empty, position, size, onClick, primary);
        UiKit.Localize(button.Node.Find("Label")!.GetComponent<Label>()!, key, Theme.TextHeading);
        return button;
    }

    /// <summary>Home comes back as it was, but with the menu closed.</summary>
    private void GoHome()
    {
        HomeState.For(World).menuActive = false;
        World.FadeManager.FadeOut(SceneNames.Home);
    }

    private void SetPanelShown(bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>
    /// The voices, slot 1 to 5, then a short pause, and again, until the ring ends. A round in which neither a slot
    /// nor the music sounded plays the built-in wake-up line instead, so no ring is ever silent.
    /// </summary>
    private IEnumerator VoiceSequence()
    {
        yield return Wait.RealSeconds(VoiceDelaySeconds);
        var captions = alarm?.extraSetting.texts ?? new string[AlarmInstanceExtra.SlotCount];
        var catalogue = AlarmSoundEffectManager.For(World);
        while (!leaving)
        {
            var first = Rounds == 0;
            audibleThisRound = false;
            for (var i = 0; i < AlarmInstanceExtra.SlotCount; i++)
            {
                var caption = captions[i] ?? string.Empty;
                if (caption.Length == 0)
                {
                    continue;
                }

                if (catalogue.GetData(caption) is not { } entry)
                {
                    if (first)
                    {
                        Log.Warning($"AlarmMessageManager - slot {i + 1}: no voice named \"{caption}\" in the catalogue; skipped");
                    }

                    continue;
                }

                if (Prepare(entry, first) is not var (clip, target))
                {
                    continue;
                }

                var completed = false;
                PlayingSlot = i + 1;
                ShowStatus("alarmJikan.slot", i + 1);
                if (first)
                {
                    played.Add(i + 1);
                    Log.Info($"AlarmMessageManager - slot {i + 1} plays \"{entry.name}\" on the alarm stream ({target})");
                }

                World.AndroidMediaPlayer.Play(target, () => completed = true, 1f);
                Manager.Speak(clip);
                if (World.Services.TryGet<Speech.Home_SerifuBox>() is { } messageBox
                    && World.Services.TryGet<Speech.VoiceTexts>()?.Of(caption, World.Localization.CurrentLanguage) is { } words)
                {
                    messageBox.text = words;
                }

                yield return Wait.Until(() => completed);
            }

            PlayingSlot = 0;
            SequenceDone = true;
            if (!audibleThisRound && !World.AndroidMediaPlayer.IsPlayingBGM())
            {
                yield return Fallback();
            }
            else if (played.Count > 0)
            {
                ShowStatus("alarmJikan.done");
            }

            Rounds++;
            if (Rounds == 1)
            {
                Log.Info($"AlarmMessageManager - the voice sequence starts over after a {RepeatPauseSeconds:0} s pause, and so on until Wake up or Snooze");
            }

            yield return Wait.RealSeconds(RepeatPauseSeconds);
        }
    }

    /// <summary>Neither a voice nor the music sounded: the built-in wake-up line of the language plays once on the alarm stream.</summary>
    private IEnumerator Fallback()
    {
        var name = World.Localization.CurrentLanguage == LanguageType.English ? FallbackVoiceEnglish : FallbackVoiceJapanese;
        if (!FallbackSounding)
        {
            var why = played.Count > 0 ? "the voices could not be played again" : "no voice slot could play";
            var music = !Manager.HasMusic ? "the alarm has no music" : "the music could not be played";
            Log.Warning($"AlarmMessageManager - {why} and {music}; the built-in voice \"{name}\" rings instead");
        }

        if (AudioClipLoader.LoadResource(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH + "/" + name) is not { } clip)
        {
            yield break;
        }

        FallbackSounding = true;
        ShowStatus("alarmJikan.noVoice");
        var completed = false;
        World.AndroidMediaPlayer.Play(clip, () => completed = true, 1f);
        Manager.Speak(clip);
        yield return Wait.Until(() => completed);
    }

    /// <summary>The clip and the file to play for a catalogue entry; null (logged) when the slot cannot play.</summary>
    /// <param name="entry">The slot's catalogue entry.</param>
    /// <param name="report">False after the first round: what was said once is not logged again.</param>
    private (AudioClip Clip, string Target)? Prepare(SoundData entry, bool report)
    {
        string source;
        AudioClip? clip;
        if (entry.isDefaultData)
        {
            clip = AudioClipLoader.LoadResource(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH + "/" + Path.GetFileNameWithoutExtension(entry.name));
            source = clip is null ? string.Empty : World.AndroidMediaPlayer.WriteWav(clip);
            Manager.RequestMatchingMotion(entry.name);
        }
        else
        {
            Manager.RequestMotion(entry.motionName);
            source = entry.filepath;
            if (!File.Exists(source))
            {
                if (report)
                {
                    Log.Warning("Not exists of file. [" + source + "]");
                }

                return null;
            }

            clip = AudioClipLoader.Load(AudioClipLoader.FileScheme + source);
        }

        if (clip is null)
        {
            if (report)
            {
                Log.Warning($"AlarmMessageManager - the voice \"{entry.name}\" cannot be decoded; slot skipped");
            }

            return null;
        }

        if (source.Length == 0 || !File.Exists(source))
        {
            if (report)
            {
                Log.Error($"Couldn't copy of {(source.Length == 0 ? entry.name : source)}: no file to copy; slot skipped");
            }

            return null;
        }

        var target = Path.Combine(CacheFolder(), CopyPrefix + entry.name + (entry.isDefaultData ? WavFileStore.Extension : string.Empty));
        try
        {
            if (!File.Exists(target))
            {
                File.Copy(source, target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (report)
            {
                Log.Error($"Couldn't copy of {source} to {target}: {e.Message}");
            }

            return null;
        }

        return (clip, target);
    }

    private string CacheFolder()
    {
        var folder = World.Services.TryGet<DataFolders>()?.Cache ?? Path.Combine(Path.GetTempPath(), DataFolders.AppFolderName);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
