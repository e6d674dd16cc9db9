using System.Collections;
using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Sound;

namespace Dawnbell.Clocks;

/// <summary>
/// Runs the timer for the whole program, whatever screen shows and while the window is hidden: the countdown in the
/// store, its end on the wall clock, and the ring. At the end the window comes to the front, the timer screen opens
/// (after an alarm that is ringing), the ring repeats on the alarm stream until the timer is dismissed (it is sounded
/// again whenever something stopped it) and a desktop notification offers Dismiss and +1 minute. A timer whose end
/// passed while the program was not running is reported once, on the next start.
/// </summary>
public sealed class TimerService : Component
{
    public const string ObjectName = "TimerService";
    public const string RingResource = "sound/timer_ring";
    public const string NotificationDismiss = "dismiss";
    public const string NotificationAddMinute = "addminute";
    public const float MutedAlarmFraction = 0.3f;

    private MixerVoice? ring;
    private AudioClip? ringClip;
    private Coroutine? wake;
    private bool screenWanted;
    private bool warnedSilent;

    public Countdown Countdown { get; private set; } = new();

    /// <summary>The end of a timer that passed while the program was not running, until it has been reported.</summary>
    public DateTimeOffset? MissedEnd { get; private set; }

    /// <summary>True while the ring sounds on the alarm stream.</summary>
    public bool RingSounding => ring is { IsPlaying: true };

    /// <summary>A running or ringing timer keeps the program running when the window is closed.</summary>
    public bool KeepsProgramRunning => Countdown.State is CountdownState.Running or CountdownState.Ringing;

    private DateTimeOffset Now => World.Clock.GetUtcNow();

    private TimeZoneInfo Zone => World.Clock.LocalTimeZone;

    /// <summary>Creates the world's timer (at load time), from what the store holds.</summary>
    public static TimerService InitializeObject(World world)
    {
        var node = world.CreateNode(ObjectName);
        world.DontDestroyOnLoad(node);
        return node.AddComponent<TimerService>();
    }

    /// <summary>The world's timer; null before the program was started.</summary>
    public static TimerService? Of(World world) => world.Services.TryGet<TimerService>();

    public void SetDuration(TimeSpan duration)
    {
        Countdown.Set(duration);
        Save();
    }

    public bool StartTimer()
    {
        if (!Countdown.Start(Now))
        {
            return false;
        }

        Log.Info($"TimerService - started: {ClockText.Remaining(Countdown.Duration)}, ends at {LocalText(Countdown.End!.Value)}");
        Changed();
        return true;
    }

    public bool Pause()
    {
        var paused = Countdown.Pause(Now);
        if (paused)
        {
            Log.Info($"TimerService - paused with {ClockText.Hundredths(Countdown.Remaining(Now))} left");
            Changed();
        }

        return paused;
    }

    public bool Resume()
    {
        var resumed = Countdown.Resume(Now);
        if (resumed)
        {
            Log.Info($"TimerService - resumed; ends at {LocalText(Countdown.End!.Value)}");
            Changed();
        }

        return resumed;
    }

    /// <summary>Back to the duration it was started with; a ringing timer is dismissed.</summary>
    public void Reset()
    {
        var wasRinging = Countdown.State == CountdownState.Ringing;
        Countdown.Reset();
        if (wasRinging)
        {
            EndRing("dismissed");
        }

        Changed();
    }

    /// <summary>Dismisses a ringing timer.</summary>
    public bool Dismiss()
    {
        if (Countdown.State != CountdownState.Ringing)
        {
            return false;
        }

        Reset();
        return true;
    }

    /// <summary>One minute more; a ringing timer stops ringing and runs for one more minute.</summary>
    public bool AddMinute()
    {
        var wasRinging = Countdown.State == CountdownState.Ringing;
        if (!Countdown.AddMinute(Now))
        {
            return false;
        }

        if (wasRinging)
        {
            EndRing("one more minute");
        }

        Log.Info($"TimerService - one minute more; ends at {LocalText(Countdown.End ?? Now)}");
        Changed();
        return true;
    }

    /// <summary>The ring notification's actions: "dismiss", "addminute", and "default" (the notification itself brings the window to the front).</summary>
    public void OnNotificationAction(string key)
    {
        switch (key)
        {
            case NotificationDismiss:
                Dismiss();
                break;
            case NotificationAddMinute:
                AddMinute();
                break;
            default:
                World.Host.BringToFront();
                break;
        }
    }

    protected override void Awake()
    {
        World.Services.Set(this);
        Countdown = TimerRecord.Load(World.SaveData.Timer, Zone);
        if (Countdown.IsDue(Now))
        {
            MissedEnd = Countdown.End;
            Log.Info($"TimerService - the timer ended at {LocalText(MissedEnd!.Value)} while Dawnbell was not running");
            Countdown.Reset();
            Save();
            var tables = World.Localization;
            World.Services.TryGet<IRingNotifications>()?.Show(tables.GetValue("timer.notification.title"), tables.Format("timer.missed", LocalText(MissedEnd.Value)), [], ObjectName, nameof(OnNotificationAction));
        }
        else if (Countdown.State == CountdownState.Running)
        {
            Log.Info($"TimerService - a timer runs; it ends at {LocalText(Countdown.End!.Value)}");
            WakeAtEnd();
        }
    }

    protected internal override void Update()
    {
        ReportMissedEnd();
        if (Countdown.Ring(Now))
        {
            StartRing();
        }

        if (Countdown.State != CountdownState.Ringing)
        {
            return;
        }

        if (!RingSounding)
        {
            Sound(ring is null ? "the ring sounds" : "the ring had stopped; it sounds again");
        }

        OpenScreenWhenFree();
    }

    protected override void OnDestroy()
    {
        ring?.Stop();
        World.Services.Remove(this);
    }

    /// <summary>A timer that ended while the program was not running is told once, on the first screen of the user's.</summary>
    private void ReportMissedEnd()
    {
        var scenes = World.Scenes;
        if (MissedEnd is not { } missed || scenes.IsLoading || scenes.ActiveScene is not (SceneNames.Home or SceneNames.Timer) || World.FadeManager.isFadeOut)
        {
            return;
        }

        MissedEnd = null;
        var tables = World.Localization;
        World.MessageDialogManager.ShowDialog(tables.GetValue("timer.notification.title"), tables.Format("timer.missed", LocalText(missed)));
    }

    private void StartRing()
    {
        Log.Info($"TimerService - time is up (the end was {LocalText(Countdown.End!.Value)})");
        Save();
        World.Host.BringToFront();
        screenWanted = true;
        var tables = World.Localization;
        World.Services.TryGet<IRingNotifications>()?.Show(
            tables.GetValue("timer.notification.title"),
            tables.GetValue("timer.notification.body"),
            [(NotificationDismiss, tables.GetValue("timer.button.dismiss")), (NotificationAddMinute, tables.GetValue("timer.button.addMinute"))],
            ObjectName,
            nameof(OnNotificationAction));
    }

    /// <summary>The timer screen opens unless it shows already; an alarm ringing (or on its way) goes first.</summary>
    private void OpenScreenWhenFree()
    {
        var scenes = World.Scenes;
        if (!screenWanted || scenes.IsLoading)
        {
            return;
        }

        if (scenes.ActiveScene == SceneNames.Timer)
        {
            screenWanted = false;
            return;
        }

        var fade = World.FadeManager;
        if (scenes.ActiveScene == SceneNames.AlarmJikan || scenes.ActiveScene == SceneNames.Startup || fade.isFadeOut)
        {
            return;
        }

        screenWanted = false;
        World.StackSceneManager.SceneChange(SceneNames.Timer);
    }

    private void Sound(string why)
    {
        var volumes = World.VolumeManager;
        if (volumes.GetVolume(StreamType.STREAM_ALARM) == 0)
        {
            Log.Info("TimerService - the alarm stream is muted; the ring sounds at 0.3 of its maximum");
            volumes.SetVolume(StreamType.STREAM_ALARM, MutedAlarmFraction);
        }

        ringClip ??= AudioClipLoader.LoadResource(RingResource);
        if (ringClip is null || World.Services.TryGet<AudioMixer>() is not { } mixer)
        {
            if (!warnedSilent)
            {
                Log.Warning("TimerService - no sound output; the timer rings without sound");
                warnedSilent = true;
            }

            return;
        }

        ring = mixer.Play(ringClip, StreamType.STREAM_ALARM, 1f, loop: true);
        Log.Info($"TimerService - {why} on the alarm stream (STREAM_ALARM)");
    }

    private void EndRing(string why)
    {
        ring?.Stop();
        ring = null;
        screenWanted = false;
        World.Services.TryGet<IRingNotifications>()?.Close();
        Log.Info($"TimerService - the ring ends: {why}");
    }

    private void Changed()
    {
        Save();
        WakeAtEnd();
    }

    private void Save() => TimerRecord.Save(Countdown, World.SaveData.Timer, Zone);

    /// <summary>The frame loop wakes at the end instant, so a timer on a still or hidden window ends on time.</summary>
    private void WakeAtEnd()
    {
        StopCoroutine(wake);
        wake = Countdown.State == CountdownState.Running ? StartCoroutine(WakeAt(Countdown.End!.Value)) : null;
    }

    private IEnumerator WakeAt(DateTimeOffset end)
    {
        yield return Wait.RealSeconds((float)Math.Max(0, (end - Now).TotalSeconds));
    }

    private string LocalText(DateTimeOffset instant) =>
        TimeZoneInfo.ConvertTime(instant, Zone).ToString("HH:mm:ss", CultureInfo.InvariantCulture);
}
