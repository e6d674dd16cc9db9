/*
 * Shows one ring notification at a time over D-Bus and sends the button the user presses back as a
 * message. Show and Close only append work to a task chain and return at once. Each queued step
 * first asks Connect for the proxy, which is made on first use and then kept. The notification id
 * and the reply address live in fields that the queued steps write and OnAction reads when the
 * service signals a press.
 */
using Dawnbell.Engine;
using Dawnbell.Platform;
using Tmds.DBus;

namespace Dawnbell.Desktop;

/// <summary>
/// Ring notifications through the freedesktop notification service on the session bus. Every call runs on a worker,
/// in order; without a session bus or a notification service the first failure is logged and nothing else happens.
/// </summary>
public sealed class DesktopNotifications(MessageBus messages) : IRingNotifications, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPathName = "/org/freedesktop/Notifications";
    public const string AppName = "Dawnbell";

    /// <summary>
    /// Guards the swap of the chain's tail and the teardown in Dispose.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// Tail of the work chain; it starts completed so the first item can run at once.
    /// </summary>
    private Task last = Task.CompletedTask;
    private Connection? connection;
    private INotifications? proxy;
    /// <summary>
    /// Once set it stays set, so a failed first connection is not tried again at later rings.
    /// </summary>
    private bool unavailable;
    /// <summary>
    /// Id the service gave the current notification; 0 means none.
    /// </summary>
    private uint shown;
    private (string Target, string Method) reply;

    public void Show(string title, string body, IReadOnlyList<(string Key, string Label)> actions, string target, string method)
    {
        // The service takes actions as one flat list of key and label in turn: ("stop", "Stop"),
        // ("later", "Later") becomes stop, Stop, later, Later.
        string[] flat = [.. actions.SelectMany(a => new[] { a.Key, a.Label })];
        Enqueue(async notifications =>
        {
            reply = (target, method);
            // The urgency must be boxed as a byte, since the hint's D-Bus type follows from the
            // boxed value's type.
            var hints = new Dictionary<string, object> { ["urgency"] = (byte)2, ["resident"] = true, ["category"] = "alarm" };
            // Passing the previous id replaces that notification in place; with 0 the service
            // makes a new one. The last 0 asks for no expiry.
            shown = await notifications.NotifyAsync(AppName, shown, "alarm-symbolic", title, body, flat, hints, 0).ConfigureAwait(false);
            Log.Info($"DesktopNotifications - showing \"{title}\" (notification {shown})");
        });
    }

    public void Close() => Enqueue(async notifications =>
    {
        if (shown != 0)
        {
            var id = shown;
            // Cleared before the call, so even if closing fails, the next Show starts afresh and a
            // late press matches nothing.
            shown = 0;
            await notifications.CloseNotificationAsync(id).ConfigureAwait(false);
        }
    });

    public void Dispose()
    {
        lock (gate)
        {
            unavailable = true;
            connection?.Dispose();
            connection = null;
        }
    }

    private void Enqueue(Func<INotifications, Task> work)
    {
        lock (gate)
        {
            // Unwrap makes the tail finish only when the inner async work does; without it the
            // next item could start at this one's first await. The continuation runs even if the
            // item before it faulted.
            last = last.ContinueWith(
                async _ =>
                {
                    if (await Connect().ConfigureAwait(false) is { } notifications)
                    {
                        try
                        {
                            await work(notifications).ConfigureAwait(false);
                        }
                        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or InvalidOperationException or ObjectDisposedException)
                        {
                            Log.Warning("DesktopNotifications - the notification service failed: " + e.Message);
                        }
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
        }
    }

    private async Task<INotifications?> Connect()
    {
        if (proxy is not null || unavailable)
        {
            return proxy;
        }

        var address = Address.Session;
        if (string.IsNullOrEmpty(address))
        {
            unavailable = true;
            Log.Info("DesktopNotifications - no session bus; rings show no desktop notification");
            return null;
        }

        try
        {
            var bus = new Connection(address);
            await bus.ConnectAsync().ConfigureAwait(false);
            var notifications = bus.CreateProxy<INotifications>(ServiceName, ObjectPathName);
            await notifications.WatchActionInvokedAsync(OnAction, e => Log.Warning("DesktopNotifications - " + e.Message)).ConfigureAwait(false);
            // Kept only after the action watch succeeded, so a cached proxy is one whose presses
            // reach OnAction.
            connection = bus;
            proxy = notifications;
            return proxy;
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            unavailable = true;
            Log.Info("DesktopNotifications - no notification service on the session bus (" + e.Message + "); rings show no desktop notification");
            return null;
        }
    }

    private void OnAction((uint Id, string ActionKey) signal)
    {
        // Ids of other notifications are ignored, and an empty target means that nobody is to be
        // told.
        if (signal.Id != 0 && signal.Id == shown && reply.Target is { Length: > 0 } target)
        {
            messages.Send(target, reply.Method, signal.ActionKey);
        }
    }
}

/// <summary>The freedesktop notification service, as far as the ring notifications use it.</summary>
[DBusInterface(DesktopNotifications.ServiceName)]
public interface INotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);

    Task<IDisposable> WatchActionInvokedAsync(Action<(uint Id, string ActionKey)> handler, Action<Exception>? onError = null);
}
