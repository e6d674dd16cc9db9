using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Frame;

namespace Dawnbell.Alarm;

/// <summary>
/// The one object of the world that the alarm service's "OnAlarmReceive" reaches, whatever screen shows
/// (<c>World.AlarmReceiver</c>): it loads the due alarm, brings the window to the front and fades to the ringing
/// screen, which opens with the alarm (<see cref="AlarmJikanManager.Ring"/>).
/// </summary>
public sealed class AlarmReceiver : Component
{
    public const string CLASS_NAME = "AlarmReceiver";

    /// <summary>The ID of the last alarm that arrived, also when it could not be loaded; -1 before any.</summary>
    public int lastReceivedID { get; private set; } = -1;

    /// <summary>Creates the receiver at load time, before any screen opens.</summary>
    public static void InitializeObject(World world)
    {
        world.CreateNode(CLASS_NAME).AddComponent<AlarmReceiver>();
        world.AppToMyAlarmManager.InitializeJavaClass();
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
        World.Screens.ZuvaroAlarmReceiver.alarmReceived = true;
        World.Host.BringToFront();
        var alarm = World.SaveData.Alarm.Load(id);
        if (alarm is null)
        {
            Log.Warning("Failed to load alarm with ID : " + id);
        }

        World.FadeManager.FadeOut(SceneNames.AlarmJikan, new AlarmJikanManager.Ring(id, alarm is null ? null : new AlarmInstance<AlarmInstanceExtra>(alarm)));
    }

    protected override void Awake()
    {
        if (World.AlarmReceiver is { } other && other != this)
        {
            Node.Destroy();
            return;
        }

        World.Services.Set(this);
        Node.Name = CLASS_NAME;
        Node.SetParent(World.PersistentRoot);
        World.AppToMyAlarmManager.InitializeJavaClass();
    }

    protected override void OnDestroy() => World.Services.Remove(this);
}
