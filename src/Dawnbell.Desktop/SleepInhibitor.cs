using Dawnbell.Alarm;
using Dawnbell.Engine;
using Tmds.DBus;

namespace Dawnbell.Desktop;

/// <summary>
/// Holds a delay inhibitor of the login manager (logind, on the system bus) so that the alarms' plan is saved before
/// the computer sleeps: on "PrepareForSleep" the handler runs on the main thread, the queued system-timer commands
/// finish (at most <see cref="SaveTimeout"/>), and only then is the inhibitor released; on resume the handler runs
/// again and a new inhibitor is taken. Without a system bus or a login manager one line is logged and nothing else
/// happens (the alarm service's watchdog still notices a resume).
/// </summary>
public sealed class SleepInhibitor : IDisposable
{
    public const string ServiceName = "org.freedesktop.login1";
    public const string ObjectPathName = "/org/freedesktop/login1";

    /// <summary>Longest wait before the sleep for the plan to be saved; logind's own limit is 5 s by default.</summary>
    public static readonly TimeSpan SaveTimeout = TimeSpan.FromSeconds(4);

    private readonly Lock gate = new();
    private readonly string? address;
    private readonly World world;
    private readonly SleepAndResume handler;
    private readonly Func<Task> pending;
    private Connection? connection;
    private ILoginManager? manager;
    private IDisposable? watch;
    private CloseSafeHandle? inhibitor;
    private bool disposed;

    /// <param name="address">The system bus; null or empty: none.</param>
    /// <param name="world">The world whose main thread runs the handler.</param>
    /// <param name="handler">What a sleep and a resume do to the alarms.</param>
    /// <param name="pending">Completes when the commands queued for the system timers have run.</param>
    public SleepInhibitor(string? address, World world, SleepAndResume handler, Func<Task> pending)
    {
        this.address = address;
        this.world = world;
        this.handler = handler;
        this.pending = pending;
        _ = Task.Run(StartAsync);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            watch?.Dispose();
            inhibitor?.Dispose();
            inhibitor = null;
            connection?.Dispose();
            connection = null;
        }
    }

    private async Task StartAsync()
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("SleepInhibitor - no system bus; a suspend is noticed by the alarm service's watchdog only");
            return;
        }

        try
        {
            var bus = new Connection(address);
            await bus.ConnectAsync().ConfigureAwait(false);
            var proxy = bus.CreateProxy<ILoginManager>(ServiceName, ObjectPathName);
            var watching = await proxy.WatchPrepareForSleepAsync(OnPrepareForSleep, e => Log.Warning("SleepInhibitor - " + e.Message)).ConfigureAwait(false);
            lock (gate)
            {
                if (disposed)
                {
                    watching.Dispose();
                    bus.Dispose();
                    return;
                }

                connection = bus;
                manager = proxy;
                watch = watching;
            }

            await TakeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            Log.Info("SleepInhibitor - no login manager on the system bus (" + e.Message + "); a suspend is noticed by the alarm service's watchdog only");
        }
    }

    private async Task TakeAsync()
    {
        ILoginManager? proxy;
        lock (gate)
        {
            proxy = disposed ? null : manager;
        }

        if (proxy is null)
        {
            return;
        }

        try
        {
            var handle = await proxy.InhibitAsync("sleep", "Dawnbell", "Saving the alarms' plan before sleep", "delay").ConfigureAwait(false);
            lock (gate)
            {
                if (disposed)
                {
                    handle.Dispose();
                    return;
                }

                inhibitor?.Dispose();
                inhibitor = handle;
            }

            Log.Info("SleepInhibitor - holding a delay inhibitor: the alarms' plan is saved before each sleep");
        }
        catch (Exception e) when (e is DBusException or DisconnectedException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Warning("SleepInhibitor - no inhibitor: " + e.Message);
        }
    }

    private void OnPrepareForSleep(bool sleeping) => _ = Task.Run(async () =>
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        world.Schedule(() =>
        {
            try
            {
                handler.PrepareForSleep(sleeping);
            }
            finally
            {
                done.SetResult();
            }
        });
        if (!sleeping)
        {
            await TakeAsync().ConfigureAwait(false);
            return;
        }

        var saved = done.Task.ContinueWith(_ => pending(), TaskScheduler.Default).Unwrap();
        if (await Task.WhenAny(saved, Task.Delay(SaveTimeout)).ConfigureAwait(false) != saved)
        {
            Log.Warning($"SleepInhibitor - the alarms' plan was not saved within {SaveTimeout.TotalSeconds:0} s; sleeping anyway");
        }

        lock (gate)
        {
            inhibitor?.Dispose();
            inhibitor = null;
        }
    });
}

/// <summary>The login manager, as far as the sleep inhibitor uses it.</summary>
[DBusInterface("org.freedesktop.login1.Manager")]
public interface ILoginManager : IDBusObject
{
    Task<CloseSafeHandle> InhibitAsync(string what, string who, string why, string mode);

    Task<IDisposable> WatchPrepareForSleepAsync(Action<bool> handler, Action<Exception>? onError = null);
}
