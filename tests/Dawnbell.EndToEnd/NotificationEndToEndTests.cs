/*
 * Plays the desktop's notification service on a private session bus and follows one ring from its
 * notification to the snooze. The service is registered before the program starts; an alarm file
 * and a "register" request then make the program ring. NotifyAsync completes Shown, which gives
 * the test the id, and Invoke sends that id back with an action key through the handlers gathered
 * by WatchActionInvokedAsync. The result is read from the scene, the alarm file and Closed.
 */
using System.Collections.Concurrent;
using Dawnbell.Alarm;
using Dawnbell.Desktop;
using Dawnbell.EndToEnd.Support;
using Dawnbell.Linux;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Tmds.DBus;

namespace Dawnbell.EndToEnd;

/// <summary>The ring notification against a notification service of the test's own on a private session bus.</summary>
public class NotificationEndToEndTests
{
    [DisplayFact]
    public async Task ARingShowsANotificationWhoseSnoozeButtonSnoozes()
    {
        using var bus = PrivateSessionBus.Start();
        Assert.NotNull(bus);
        using var connection = new Connection(bus.Address);
        await connection.ConnectAsync();
        var service = new NotificationService();
        await connection.RegisterObjectAsync(service);
        await connection.RegisterServiceAsync(DesktopNotifications.ServiceName);

        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-notify-").FullName;
        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address, ["LANG"] = "en_US.UTF-8" }, data, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 2.0));
        var now = TimeProvider.System.GetLocalNow().DateTime;
        // Cut to whole seconds and set five seconds back, so the alarm is already due when its
        // file is read: 07:30:12.4 gives 07:30:07. The expected summary is formatted from this
        // value, not from the current time.
        var due = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)).AddSeconds(-5);
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        File.WriteAllText(Path.Combine(data, "alarms", "2"), PlainJson.Serialize(new AlarmInstance { ID = 2, isActive = true, clock = AlarmInstanceClock.FromDateTime(due), snoozeTime = 5 }));
        SingleInstance.Send(DawnbellProcess.SocketPath(data), "register");
        Assert.True(program.WaitForScene("AlarmJikan", 30), program.LogTail());

        var shown = await service.Shown.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal($"Alarm {due:HH}:{due:mm}", shown.Summary);
        // The list alternates key and label, so "snooze" is what Invoke must send and "Snooze" is
        // the text shown, in English because of LANG.
        Assert.Equal(["wakeup", "Wake up", "snooze", "Snooze"], shown.Actions);
        program.Send("wait", ("seconds", 1.6));

        service.Invoke(shown.Id, "snooze");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        var stored = PlainJson.Deserialize<AlarmInstance>(File.ReadAllText(Path.Combine(data, "alarms", "2")))!;
        Assert.True(stored.isOnSnooze);
        // The close call arrives over the bus independently of the scene change, so it is polled
        // for.
        Assert.True(SpinWait.SpinUntil(() => service.Closed.Contains(shown.Id), TimeSpan.FromSeconds(10)));
        Assert.True(program.Quit());
    }

    /// <summary>The notification service: records what is shown and sends action signals when asked.</summary>
    public sealed class NotificationService : INotifications
    {
        private readonly List<Action<(uint Id, string ActionKey)>> watchers = [];
        private uint next;

        public ObjectPath ObjectPath => new(DesktopNotifications.ObjectPathName);

        /// <summary>
        /// Asynchronous continuations keep the waiting test from resuming inside NotifyAsync before
        /// the id is returned.
        /// </summary>
        public TaskCompletionSource<(uint Id, string Summary, string[] Actions)> Shown { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ConcurrentBag<uint> Closed { get; } = [];

        public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout)
        {
            // A replacement keeps its id; otherwise counting starts at 1, because 0 means that
            // nothing is replaced.
            var id = replacesId != 0 ? replacesId : Interlocked.Increment(ref next);
            // Only the first notification is kept; a later one leaves the result unchanged and
            // does not throw.
            Shown.TrySetResult((id, summary, actions));
            return Task.FromResult(id);
        }

        public Task CloseNotificationAsync(uint id)
        {
            Closed.Add(id);
            return Task.CompletedTask;
        }

        public Task<IDisposable> WatchActionInvokedAsync(Action<(uint Id, string ActionKey)> handler, Action<Exception>? onError = null)
        {
            lock (watchers)
            {
                watchers.Add(handler);
            }

            return Task.FromResult<IDisposable>(new NoWatch());
        }

        public void Invoke(uint id, string key)
        {
            lock (watchers)
            {
                watchers.ForEach(w => w((id, key)));
            }
        }

        private sealed class NoWatch : IDisposable
        {
            public void Dispose()
            {
            }
        }
    }
}
