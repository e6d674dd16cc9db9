using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

/// <summary>A headless world on a virtual clock with the desktop alarm service over a temporary data folder.</summary>
public sealed class AlarmServiceFixture : IDisposable
{
    /// <param name="startUtc">The virtual clock's start, a UTC wall time.</param>
    /// <param name="zone">The clock's time zone.</param>
    /// <param name="serviceClock">The clock the service waits on; the host's by default.</param>
    public AlarmServiceFixture(string startUtc, string zone = "UTC", Func<TimeProvider, TimeProvider>? serviceClock = null)
    {
        this.serviceClock = serviceClock ?? (c => c);
        DataFolder = Path.Combine(Path.GetTempPath(), "dawnbell-service-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new DateTimeOffset(Clocks.Wall(startUtc), TimeSpan.Zero), Clocks.Zone(zone));
        Receiver = Host.World.CreateNode("AlarmReceiver").AddComponent<ReceiverProbe>();
        Host.World.DontDestroyOnLoad(Receiver.Node);
        Service = StartService();
    }

    private readonly Func<TimeProvider, TimeProvider> serviceClock;

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public ReceiverProbe Receiver { get; }

    public DesktopAlarmService Service { get; private set; }

    /// <summary>The IDs the receiver got, in order.</summary>
    public List<string> Rung => Receiver.Received;

    /// <summary>Writes an alarm file the way the store does, for a local wall time of the clock's zone.</summary>
    public void WriteAlarm(int id, string wall, bool active = true, bool snoozing = false, int snoozeTime = 0, string days = "")
    {
        var alarm = new AlarmInstance
        {
            ID = id,
            isActive = active,
            clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(wall)),
            repeater = Clocks.Days(days),
            isOnSnooze = snoozing,
            snoozeTime = snoozeTime,
        };
        Assert.True(Host.World.AppToMyAlarmManager.SaveAlarmInstance(alarm));
    }

    /// <summary>Writes a file into the alarm folder as another tool would, under any name.</summary>
    public void WriteFile(string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, DesktopAlarmService.FolderName));
        File.WriteAllText(Path.Combine(DataFolder, DesktopAlarmService.FolderName, name), text);
    }

    /// <summary>Moves virtual time and runs a frame so that queued messages are delivered.</summary>
    public void Advance(double seconds)
    {
        Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.Step(0);
    }

    /// <summary>The program quits and starts again: a new service over the same data folder.</summary>
    public void Restart()
    {
        Service.Dispose();
        Service = StartService();
    }

    public void Dispose()
    {
        Service.Dispose();
        Host.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }

    private DesktopAlarmService StartService()
    {
        var service = new DesktopAlarmService(DataFolder, serviceClock(Host.Clock), id => Host.World.Schedule(() => Receiver.OnAlarmReceive(id)));
        Host.World.Services.Set<IAlarmService>(service);
        Host.World.Services.Set<IActivityService>(new DesktopActivity(Host.World.Messages));
        Host.World.AppToMyAlarmManager.InitializeJavaClass();
        service.Start();
        return service;
    }

    /// <summary>Records the rings and, like a ringing screen that shows them, acknowledges them (unless told not to).</summary>
    public sealed class ReceiverProbe : Component
    {
        public List<string> Received { get; } = [];

        public bool Acknowledges { get; set; } = true;

        public void OnAlarmReceive(int alarmID)
        {
            Received.Add(alarmID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (Acknowledges)
            {
                World.AppToMyAlarmManager.AcknowledgeRing(alarmID);
            }
        }
    }
}
