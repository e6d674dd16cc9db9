using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Frame;

namespace Dawnbell.Alarm;

/// <summary>
/// Keeps alarms ringing when the window is closed: while any alarm is active, closing hides the window and
/// the program runs on; quitting for real is the "quit" command, which warns about active alarms. Commands from
/// a second start of the program arrive here as messages on the main thread.
/// </summary>
public sealed class AppLifetime : Component
{
    public const string CLASS_NAME = "AppLifetime";
    public const string CommandShow = "show";
    public const string CommandQuit = "quit";

    /// <summary>The same as the window's close button.</summary>
    public const string CommandClose = "close";

    /// <summary>Re-read the alarm files (another tool changed them).</summary>
    public const string CommandRegister = "register";

    /// <summary>Number of alarm files with an active alarm.</summary>
    public static int ActiveAlarmCount(AppToMyAlarmManager alarms) => alarms.LoadAll().Count(a => a.isActive);

    /// <summary>The warning for quitting with <paramref name="active"/> active alarms; empty when there are none.</summary>
    public static string QuitWarning(int active) => active == 0
        ? string.Empty
        : string.Format(CultureInfo.InvariantCulture, "{0} alarm(s) active: they will not ring until Dawnbell runs again.", active);

    /// <summary>Creates the object that receives the commands (at load time).</summary>
    public static void InitializeObject(World world)
    {
        var node = world.CreateNode(CLASS_NAME);
        node.AddComponent<AppLifetime>();
        node.SetParent(world.PersistentRoot);
    }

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
        if (active == 0)
        {
            return true;
        }

        Log.Info($"AppLifetime - window closed with {active} active alarm(s); running on hidden (dawnbell --quit ends it)");
        host.SetWindowVisible(false);
        return false;
    }

    /// <summary>
    /// Answers a command from another start of the program (on the socket's thread) and hands the action to the
    /// main thread through the world's messages.
    /// </summary>
    public static string Answer(string command, World world)
    {
        var messages = world.Messages;
        switch (command)
        {
            case CommandShow:
                messages.Send(CLASS_NAME, nameof(OnCommand), CommandShow);
                return "shown";
            case CommandClose:
                messages.Send(CLASS_NAME, nameof(OnCommand), CommandClose);
                return "closing";
            case CommandRegister:
                messages.Send(CLASS_NAME, nameof(OnCommand), CommandRegister);
                return "re-reading the alarm files";
            case CommandQuit:
                var warning = QuitWarning(ActiveAlarmCount(world.AppToMyAlarmManager));
                messages.Send(CLASS_NAME, nameof(OnCommand), CommandQuit);
                return warning.Length == 0 ? "quitting" : "quitting; " + warning;
            default:
                Log.Warning($"AppLifetime - unknown command \"{command}\"");
                return "unknown command";
        }
    }

    public void OnCommand(string command)
    {
        switch (command)
        {
            case CommandShow:
                World.Host.BringToFront();
                break;
            case CommandRegister:
                World.AppToMyAlarmManager.RegisterAlarm();
                break;
            case CommandClose when OnCloseRequested(World):
            case CommandQuit:
                Log.Info($"AppLifetime - {command}: quitting");
                World.Host.Quit();
                break;
        }
    }
}
