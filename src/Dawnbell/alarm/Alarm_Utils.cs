using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Alarm;

/// <summary>The two handlers of the watcher's events: a ring that started the program, and one that arrived while it ran.</summary>
public static class Alarm_Utils
{
    public const string SCENE_ALARMJIKAN = SceneNames.AlarmJikan;

    public static bool RingingScreenShows(World world) => world.Scenes.ActiveScene == SCENE_ALARMJIKAN;

    /// <summary>Started by a registered ring: update the registration, then ring what is due.</summary>
    public static void OnWakeUpFromBackground(World world)
    {
        world.AppToMyAlarmManager.UpdateAlarmIOS();
        if (!RingingScreenShows(world) && world.Services.TryGet<LocalNotificationPath>() is { } path)
        {
            path.Notifications.resetWakeUpFromNotice();
            RingDue(world);
        }
    }

    /// <summary>
    /// A registered ring arrived while the program ran: the queued ring nearest to now names the alarm (logged); the
    /// registration is updated and what is due rings through the alarm service, so a ring already rung does not ring again.
    /// </summary>
    public static void OnForegroundNotification(World world)
    {
        if (world.Services.TryGet<LocalNotificationPath>() is not { } path)
        {
            return;
        }

        if (Nearest(iOSAlarmQueue.Load(path.QueueFile), world.Clock) is { } entry)
        {
            Log.Info($"Alarm_Utils - a registered ring of alarm {entry.alarmID} arrived");
        }

        world.AppToMyAlarmManager.UpdateAlarmIOS();
        if (!RingingScreenShows(world))
        {
            path.Notifications.resetForegroundNotice();
            RingDue(world);
        }
    }

    /// <summary>The entry whose ring (its snooze ring, when it snoozes) lies nearest to now; the earlier entry on a tie.</summary>
    public static iOSAlarmQueue? Nearest(IEnumerable<iOSAlarmQueue> queue, TimeProvider clock)
    {
        var now = clock.GetUtcNow();
        iOSAlarmQueue? nearest = null;
        var best = TimeSpan.MaxValue;
        foreach (var entry in queue)
        {
            var wall = entry.willThisAlarmSnooze ? entry.snoozeRingClock : entry.alarmRingClock;
            if (NextRing.TryInstant(wall, clock, out var due) && (due - now).Duration() < best)
            {
                best = (due - now).Duration();
                nearest = entry;
            }
        }

        return nearest;
    }

    private static void RingDue(World world)
    {
        world.FindObjectOfType<iOSAlarmUpdater>()?.CheckDue(logNone: true);
    }
}
