using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Frame;

namespace Dawnbell.Alarm;

/// <summary>
/// The one process-wide object that the alarm service's "OnAlarmReceive" reaches, whatever screen shows:
/// it puts the due alarm into <see cref="AlarmJikanManager.alarmInstance"/>, brings the window to the front
/// and fades to the ringing screen.
/// </summary>
public sealed class AlarmReceiver : Component
{
    public const string CLASS_NAME = "AlarmReceiver";

    public static AlarmReceiver? instance { get; private set; }

    /// <summary>The ID of the last alarm that arrived, also when it could not be loaded; -1 before any.</summary>
    public static int lastReceivedID { get; private set; } = -1;

    /// <summary>Creates the receiver at load time, before any screen opens.</summary>
    public static void InitializeObject(World world)
    {
        world.CreateNode(CLASS_NAME).AddComponent<AlarmReceiver>();
        AppToMyAlarmManager.InitializeJavaClass();
    }

    /// <param name="message">The alarm ID in decimal.</param>
    public void OnAlarmReceive(string message)
    {
        if (!int.TryParse(message, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning($"AlarmReceiver.OnAlarmReceive - not an alarm ID: \"{message}\"");
            return;
        }

        lastReceivedID = id;
        ZuvaroAlarmReceiver.alarmReceived = true;
        World.Host.BringToFront();
        FadeManager.FadeOut(SceneNames.AlarmJikan);
        var alarm = SaveData.Alarm.Load(id);
        if (alarm is null)
        {
            Log.Warning("Failed to load alarm with ID : " + id);
        }

        AlarmJikanManager.alarmInstance = alarm is null ? null : new AlarmInstance<AlarmInstanceExtra>(alarm);
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this && other.World == World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        Node.Name = CLASS_NAME;
        Node.SetParent(World.PersistentRoot);
        AppToMyAlarmManager.InitializeJavaClass();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
