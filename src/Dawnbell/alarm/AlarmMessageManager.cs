using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// The ringing screen's ring: it starts the ring (<see cref="Fire"/>), runs the voices (<see cref="VoiceSequence"/>)
/// and the stream volumes (<see cref="RingVolumes"/>), shows them on the panel (<see cref="RingPanel"/>), keeps the
/// window in front while it rings, ends the ring on Wake up or Snooze (nothing else ends it) and cleans up when the
/// screen closes. It works only with the <see cref="RingServices"/> it is built with.
/// </summary>
public sealed class AlarmMessageManager : Component, IScreenLifecycle
{
    public const string PanelName = RingPanel.PanelName;

    /// <summary>A window hidden or minimised while the alarm rings comes back to the front after this long.</summary>
    public const float BringBackSeconds = 2f;

    public const float ButtonSoundVolume = 0.3f;
    public const string NotificationWakeUp = "wakeup";
    public const string NotificationSnooze = "snooze";

    /// <summary>A ring shown this long after it was due says it is late.</summary>
    public static readonly TimeSpan LateAfter = TimeSpan.FromMinutes(1);

    // A frame or two of slack around the pause between rounds, and the frame a new voice needs to start.
    private const float SoundingSlackSeconds = 0.5f;

    private RingServices services = null!;
    private RingPanel view = null!;
    private RingVolumes volumes = null!;
    private VoiceSequence? voices;
    private Coroutine? sequence;
    private AlarmInstance<AlarmInstanceExtra>? alarm;
    private bool leaving;
    private double? hiddenSince;
    private double lastAudibleAt = double.NegativeInfinity;

    public AlarmJikanManager Manager { get; internal set; } = null!;

    /// <summary>The slot playing now, 1 to 5; 0 before the first and after the last.</summary>
    public int PlayingSlot => voices?.PlayingSlot ?? 0;

    /// <summary>The slots that were played in the first round, 1 to 5, in order.</summary>
    public IReadOnlyList<int> PlayedSlots => voices?.PlayedSlots ?? [];

    /// <summary>True once the ring has started (<see cref="Fire"/>).</summary>
    public bool Fired { get; private set; }

    /// <summary>True once the first round of the voice sequence has ended (every slot tried).</summary>
    public bool SequenceDone => voices?.FirstRoundDone ?? false;

    /// <summary>The rounds of the voice sequence finished so far; the voices start over after each.</summary>
    public int Rounds => voices?.Rounds ?? 0;

    /// <summary>True once the built-in fallback voice has rung (a round in which no slot and no music could sound).</summary>
    public bool FallbackSounding => voices?.FallbackSounding ?? false;

    /// <summary>True when the ring came <see cref="LateAfter"/> or more after it was due (the panel says so).</summary>
    public bool Late { get; private set; }

    /// <summary>
    /// True while the ring sounds: from its first real sound on the alarm stream until Wake up or Snooze, as long as
    /// a voice or the music plays or the short pause between two rounds lasts.
    /// </summary>
    public bool Sounding => Fired && !leaving && (AlarmStreamAudible() || Time.UnscaledTime - lastAudibleAt <= VoiceSequence.RepeatPauseSeconds + SoundingSlackSeconds);

    public static AlarmMessageManager Build(Node canvas, AlarmInstance? ringing, RingServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        AlarmMessageManager? manager = null;
        var view = RingPanel.Build(canvas, services.Texts, ringing, () => manager!.WakeUpClicked(), () => manager!.SnoozeClicked());
        manager = view.Node.AddComponent<AlarmMessageManager>();
        manager.services = services;
        manager.view = view;
        manager.volumes = new RingVolumes(services.Volumes, services.Mixer, services.GentleRamp);
        manager.Open();
        manager.ShowClock(ringing);
        return manager;
    }

    /// <summary>Starts the ring: the alarm stream is made audible, the volume keys move to it, the voices start and the panel shows.</summary>
    public void Fire(AlarmInstance<AlarmInstanceExtra>? ringing)
    {
        alarm = ringing;
        Fired = true;
        Log.Info($"AlarmMessageManager.Fire - alarm {ringing?.ID.ToString(CultureInfo.InvariantCulture) ?? "(not loaded)"} rings");
        volumes.Fire(Time.UnscaledTime);

        // The stack is cleared, then the back key wakes up.
        services.Screens.BackButton.ClearStack();
        services.Screens.BackButton.Push(WakeUpClicked);
        voices = new VoiceSequence(ringing?.extraSetting.texts ?? [], services.Catalogue.GetData, services.Player, Manager, services.Texts.CurrentLanguage);
        voices.SlotStarted += OnSlotStarted;
        voices.RoundEnded += () => view.ShowStatus("alarmJikan.done");
        voices.FallbackStarted += () => view.ShowStatus("alarmJikan.noVoice");
        sequence = StartCoroutine(voices.Run());
        view.SetShown(true);
        var plain = ringing is null || ringing.snoozeTime <= 0 || ringing.isOnSnooze;
        view.ShowButtons(plain);
        ShowClock(ringing);
        Late = RangAt(ringing, services.Clock) is { } rang && services.Clock.GetUtcNow() - rang.Due >= LateAfter;
        view.ShowLate(Late);
        if (Late)
        {
            Log.Info($"AlarmMessageManager - the ring of {view.ClockText} rings late");
        }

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
            case NotificationSnooze when view.SnoozeOffered:
                SnoozeClicked();
                break;
            default:
                services.Host.BringToFront();
                break;
        }
    }

    /// <summary>
    /// The time of the ring: the latest of the alarm's rings that has come (its regular ring, a snooze moved to a later
    /// <c>clock</c>, or its snooze ring); when none has come yet, the snooze ring while the alarm snoozes, else its <c>clock</c>.
    /// </summary>
    public void ShowClock(AlarmInstance? ringing) => view.ShowClock(RingTime(ringing, services.Clock));

    /// <summary>The wall time the alarm rang at by <paramref name="clock"/>; null for no alarm or no such time.</summary>
    public static AlarmInstanceClock? RingTime(AlarmInstance? ringing, TimeProvider clock)
    {
        if (ringing is null)
        {
            return null;
        }

        if (RangAt(ringing, clock) is { } rang)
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
                Toast.Show(World, RingTexts.AfterWakeUp(services.Alarms.LoadAll(), services.Clock, services.Texts));
            }
            else
            {
                services.Player.StopBGM();
            }
        }
        finally
        {
            services.Screens.BackButton.PoppinParty(WakeUpClicked);
            services.Lines?.NoteWakeUp();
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
                Toast.Show(World, RingTexts.AfterSnooze(alarm, services.Clock, services.Texts));
            }
        }
        finally
        {
            services.Screens.BackButton.PoppinParty(WakeUpClicked);
            GoHome();
            Manager.RingOver();
        }
    }

    protected internal override void Update()
    {
        if (leaving)
        {
            return;
        }

        volumes.Frame(Time.UnscaledTime);
        if (Fired && AlarmStreamAudible())
        {
            lastAudibleAt = Time.UnscaledTime;
        }

        // Nothing but Wake up and Snooze ends a ring: a hidden or minimised window comes back, and again while it stays away.
        var host = services.Host;
        if (host.WindowVisible)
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
            host.BringToFront();
        }
    }

    protected override void OnDestroy()
    {
        if (services is null)
        {
            return;
        }

        services.Player.DestroyInstance();
        volumes.Close();
        services.Alarms.StopKeepingScreenOn();
        services.Notifications?.Close();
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

    // The latest of the alarm's rings that has come, or null.
    private static AlarmRing? RangAt(AlarmInstance? ringing, TimeProvider clock)
    {
        if (ringing is null)
        {
            return null;
        }

        var now = clock.GetUtcNow();
        return AlarmRings.Around(ringing, clock, out _).Where(r => r.Due <= now).OrderBy(r => r.Due).Select(r => (AlarmRing?)r).LastOrDefault();
    }

    // The screen opens: the panel stays hidden until the ring fires; the screen is kept on.
    private void Open()
    {
        services.Screens.ZuvaroAlarmReceiver.alarmReceived = false;
        view.SetShown(false);
        services.Alarms.StartKeepingScreenOn();
        volumes.Open();
    }

    private void OnSlotStarted(int slot, string caption)
    {
        view.ShowStatus("alarmJikan.slot", slot);
        if (Manager.SpeechBox is { } box && services.VoiceTexts?.Of(caption, services.Texts.CurrentLanguage) is { } words)
        {
            box.text = words;
        }
    }

    /// <summary>Whether a sound plays on the alarm stream now (a voice, the music, the fallback voice), and is not paused.</summary>
    private bool AlarmStreamAudible() =>
        services.Mixer is { } mixer && mixer.Voices.Any(v => v.Stream == StreamType.STREAM_ALARM && v.IsPlaying && !v.IsPaused);

    /// <summary>The OK sound, buttons hidden, no further voice; false when the screen is already on its way out.</summary>
    private bool BeginLeaving()
    {
        if (leaving)
        {
            return false;
        }

        leaving = true;
        volumes.EndRing();
        PlayButtonSound(SoundController.SE.BUTTON_OK);
        view.HideButtons();
        voices?.Stop();
        StopCoroutine(sequence);
        sequence = null;
        return true;
    }

    /// <summary>In this screen a button sound plays on the alarm stream at 0.3 (the music stream has its saved volume back).</summary>
    private void PlayButtonSound(SoundController.SE se)
    {
        if (services.Sounds?.GetSE(se) is { } clip)
        {
            services.Player.Play(clip, null, ButtonSoundVolume);
        }
    }

    private void Notify(bool plain)
    {
        if (services.Notifications is not { } notifications)
        {
            return;
        }

        var texts = services.Texts;
        List<(string, string)> actions = [(NotificationWakeUp, texts.GetValue(RingPanel.WakeUpKey))];
        if (!plain)
        {
            actions.Add((NotificationSnooze, texts.GetValue(RingPanel.SnoozeKey)));
        }

        notifications.Show(texts.Format("alarmJikan.notification.title", view.ClockText), texts.GetValue("alarmJikan.notification.body"), actions, PanelName, nameof(OnNotificationAction));
    }

    /// <summary>Home comes back as it was, but with the menu closed.</summary>
    private void GoHome()
    {
        services.Home.menuActive = false;
        services.Screens.Fade.FadeOut(SceneNames.Home);
    }
}
