using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>
/// The watcher of the alarms registered with the system's scheduler (one persistent object, made only where that path
/// runs). It raises <see cref="OnWakeUpFromBackground"/> when the program was started by a registered ring and
/// <see cref="OnForegroundNotification"/> when one arrives while it runs; it updates the registration and checks
/// for a due ring when it starts and whenever the window comes back, and checks every second while no ringing screen
/// shows. The alarm service decides what is due (a ring rings once, and a ring found more than 30 minutes late is only
/// logged), so a due ring reaches the ringing screen through the receiver.
/// </summary>
public sealed class iOSAlarmUpdater : Component
{
    public const string CLASS_NAME = "iOSAlarmUpdater";

    /// <summary>Seconds between the due checks while no ringing screen shows.</summary>
    public const double DueCheckSeconds = 1;

    private bool wakeUpSeen;
    private bool foregroundSeen;
    private bool checkedSinceBackground;
    private bool windowVisible;
    private double nextCheck;
    private int lastAlarming = -1;

    /// <summary>A registered ring arrived while the program ran.</summary>
    public EventManager OnForegroundNotification { get; } = new();

    /// <summary>The program was started by a registered ring.</summary>
    public EventManager OnWakeUpFromBackground { get; } = new();

    /// <summary>The alarm the due check found, with its voice settings.</summary>
    public AlarmInstance<AlarmInstanceExtra>? alarmingExtra { get; private set; }

    /// <summary>Creates the watcher at load time where the system's scheduler is in use; elsewhere there is none.</summary>
    public static void InitializeObject(World world)
    {
        if (world.Services.TryGet<LocalNotificationPath>() is null)
        {
            return;
        }

        var node = world.CreateNode(CLASS_NAME);
        node.AddComponent<iOSAlarmUpdater>();
        node.SetParent(world.PersistentRoot);
    }

    /// <summary>The due check: the first ring the alarm service holds as due is the alarm ringing now ("AlarmingId").</summary>
    public void CheckDue(bool logNone)
    {
        var due = World.Services.TryGet<IAlarmService>()?.RingDue() ?? [];
        if (due.Count == 0)
        {
            lastAlarming = -1;
            if (logNone)
            {
                Log.Info("No alarm.");
            }

            return;
        }

        if (due[0] == lastAlarming)
        {
            return;
        }

        lastAlarming = due[0];
        alarmingExtra = World.SaveData.Alarm.Load(due[0]);
        SaveKeys.AlarmingId.Set(World.Store, due[0]);
        Log.Info("Alarming now.");
    }

    protected internal override void Start()
    {
        OnWakeUpFromBackground.AddListener(() => Alarm_Utils.OnWakeUpFromBackground(World));
        OnForegroundNotification.AddListener(() => Alarm_Utils.OnForegroundNotification(World));
        windowVisible = World.Host.WindowVisible;
        ReturnedToFront();
    }

    protected internal override void Update()
    {
        if (World.Services.TryGet<LocalNotificationPath>()?.Notifications is not { } notifications)
        {
            return;
        }

        var wakeUp = notifications.getWakeUpFromNotice();
        if (wakeUp && !wakeUpSeen)
        {
            OnWakeUpFromBackground.Invoke();
        }

        wakeUpSeen = wakeUp;
        var foreground = notifications.getForegroundNotice();
        if (foreground && !foregroundSeen)
        {
            OnForegroundNotification.Invoke();
        }

        foregroundSeen = foreground;
        var visible = World.Host.WindowVisible;
        if (visible != windowVisible)
        {
            windowVisible = visible;
            if (visible)
            {
                ReturnedToFront();
            }
            else
            {
                checkedSinceBackground = false;
            }
        }

        if (Time.UnscaledTime >= nextCheck && !Alarm_Utils.RingingScreenShows(World))
        {
            nextCheck = Time.UnscaledTime + DueCheckSeconds;
            CheckDue(logNone: false);
        }
    }

    // Once per start and per return from the background: update the registration and look for a due ring.
    private void ReturnedToFront()
    {
        if (checkedSinceBackground)
        {
            return;
        }

        checkedSinceBackground = true;
        World.AppToMyAlarmManager.UpdateAlarmIOS();
        CheckDue(logNone: true);
        nextCheck = Time.UnscaledTime + DueCheckSeconds;
    }
}
