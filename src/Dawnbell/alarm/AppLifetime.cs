using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Alarm;

/// <summary>
/// Keeps alarms ringing when the window is closed: while any alarm is active (or the timer runs), closing hides the window and
/// the program runs on; quitting for real is the "quit" command, which warns about active alarms. Commands from
/// a second start of the program are answered on the socket's thread and carried out on the main thread.
/// </summary>
public static class AppLifetime
{
    /// <summary>Number of alarm files with an active alarm.</summary>
    public static int ActiveAlarmCount(AppToMyAlarmManager alarms) => alarms.LoadAll().Count(a => a.isActive);

    /// <summary>The warning for quitting with <paramref name="active"/> active alarms; empty when there are none.</summary>
    public static string QuitWarning(int active) => active == 0
        ? string.Empty
        : active == 1
            ? "1 alarm is active: it will not ring until Dawnbell runs again."
            : string.Format(CultureInfo.InvariantCulture, "{0} alarms are active: they will not ring until Dawnbell runs again.", active);

    /// <summary>
    /// The window's close button: while an alarm rings the window stays up (only Wake up and Snooze end a ring); else
    /// it hides the window while alarms are active; true when the program should end.
    /// </summary>
    public static bool OnCloseRequested(World world)
    {
        var host = world.Host;
        if (world.AlarmReceiver?.Ringing == true || world.Scenes.ActiveScene == SceneNames.AlarmJikan)
        {
            Log.Info("AppLifetime - window closed while the alarm rings; it stays up until Wake up or Snooze");
            host.BringToFront();
            return false;
        }

        var active = ActiveAlarmCount(world.AppToMyAlarmManager);
        var timer = Clocks.TimerService.Of(world)?.KeepsProgramRunning == true;
        if (active == 0 && !timer)
        {
            return true;
        }

        Log.Info(timer
            ? "AppLifetime - window closed while the timer runs; running on hidden (dawnbell --quit ends it)"
            : $"AppLifetime - window closed with {active} active {(active == 1 ? "alarm" : "alarms")}; running on hidden (dawnbell --quit ends it)");
        host.SetWindowVisible(false);
        return false;
    }

    /// <summary>
    /// Answers a command from another start of the program (on the socket's thread) and hands the action to the
    /// main thread.
    /// </summary>
    public static string Answer(InstanceCommand command, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var reply = command switch
        {
            InstanceCommand.Show => "shown",
            InstanceCommand.Close => "closing",
            InstanceCommand.Register => "re-reading the alarm files",
            InstanceCommand.Ring => "ringing what is due",
            InstanceCommand.Quit when QuitWarning(ActiveAlarmCount(world.AppToMyAlarmManager)) is { Length: > 0 } warning => "quitting; " + warning,
            InstanceCommand.Quit => "quitting",
            _ => throw new ArgumentOutOfRangeException(nameof(command), command, null),
        };
        world.Schedule(() => Perform(command, world));
        return reply;
    }

    // A registered ring reaches the watcher as a notice that arrived while the program ran; without the path, the service checks.
    private static void RingHandedOver(World world)
    {
        Log.Info("AppLifetime - a ring was handed over by another start");
        if (world.Services.TryGet<SystemdTimers>() is { } timers && world.Services.TryGet<LocalNotificationPath>() is not null)
        {
            timers.NoticeArrived();
        }
        else
        {
            world.Services.TryGet<IAlarmService>()?.RingDue();
        }
    }

    private static void Perform(InstanceCommand command, World world)
    {
        switch (command)
        {
            case InstanceCommand.Show:
                world.Host.BringToFront();
                break;
            case InstanceCommand.Register:
                world.AppToMyAlarmManager.RegisterAlarm();
                break;
            case InstanceCommand.Ring:
                RingHandedOver(world);
                break;
            case InstanceCommand.Close when OnCloseRequested(world):
            case InstanceCommand.Quit:
                Log.Info($"AppLifetime - {InstanceCommands.Word(command)}: quitting");
                world.Host.Quit();
                break;
        }
    }
}
