using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

/// <summary>A headless world on a virtual clock with the desktop alarm service over a temporary data folder.</summary>
public sealed class AlarmServiceFixture : IDisposable
{
    public AlarmServiceFixture(string startUtc, string zone = "UTC")
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "dawnbell-service-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new DateTimeOffset(Clocks.Wall(startUtc), TimeSpan.Zero), Clocks.Zone(zone));
        Receiver = Host.World.CreateNode("AlarmReceiver").AddComponent<ReceiverProbe>();
        Host.World.DontDestroyOnLoad(Receiver.Node);
        Service = StartService();
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public ReceiverProbe Receiver { get; }

    public DesktopAlarmService Service { get; private set; }

    /// <summary>The IDs the receiver got, in order.</summary>
    public List<string> Rung => Receiver.Received;

    /// <summary>Writes an alarm file the way the store does, for a local wall time of the clock's zone.</summary>
    public void WriteAlarm(int id, string wall, bool active = true, bool snoozing = false, int snoozeTime = 0)
    {
        var alarm = new AlarmInstance
        {
            ID = id,
            isActive = active,
            clock = AlarmInstanceClock.FromDateTime(Clocks.Wall(wall)),
            isOnSnooze = snoozing,
            snoozeTime = snoozeTime,
        };
        Assert.True(Host.World.AppToMyAlarmManager.SaveAlarmInstance(alarm));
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
        var service = new DesktopAlarmService(DataFolder, Host.Clock, id => Host.World.Messages.Send("AlarmReceiver", "OnAlarmReceive", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Host.World.Services.Set<IAlarmService>(service);
        Host.World.Services.Set<IActivityService>(new DesktopActivity(Host.World.Messages));
        Host.World.AppToMyAlarmManager.InitializeJavaClass();
        service.Start();
        return service;
    }

    public sealed class ReceiverProbe : Component
    {
        public List<string> Received { get; } = [];

        public void OnAlarmReceive(string message) => Received.Add(message);
    }
}
