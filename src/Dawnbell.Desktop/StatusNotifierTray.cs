/*
 * Publishes two D-Bus objects over one connection, an icon and its menu, and asks the tray host to
 * display them. The constructor queues the first tooltip on the main thread and starts the
 * connection on a worker, where the objects are exported, the bus name is claimed and the host is
 * called. From then on the host drives the code: it reads properties and menu layout, and its
 * clicks come back through Perform. The interfaces at the end give Tmds.DBus the member names and
 * types it puts on the bus. Tooltip text and menu labels are produced on the main thread and
 * handed over to the bus calls.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Raylib_cs;
using Tmds.DBus;

namespace Dawnbell.Desktop;

/// <summary>
/// The tray icon: a StatusNotifierItem on the session bus, registered with the tray host's watcher
/// ("org.kde.StatusNotifierWatcher"), again whenever a watcher appears. Its tooltip says when the next alarm rings
/// (refreshed every minute); its menu (com.canonical.dbusmenu) offers Show, Sleep mode and Quit; a click shows the
/// window. Without a session bus or a tray host one line is logged and nothing else happens. Every call from the bus
/// reaches the world's main thread through <c>World.Schedule</c>.
/// </summary>
public sealed class StatusNotifierTray : IDisposable
{
    public const string WatcherName = "org.kde.StatusNotifierWatcher";
    public const string WatcherPath = "/StatusNotifierWatcher";
    public const string ItemPath = "/StatusNotifierItem";
    public const string MenuPath = "/MenuBar";
    public const string IconName = "dawnbell";

    private static readonly TimeSpan TooltipPeriod = TimeSpan.FromMinutes(1);

    private readonly World world;
    private readonly string? address;
    /// <summary>
    /// Guards the handover of connection and ownerWatch from StartAsync to Dispose, which can run
    /// at the same time on different threads.
    /// </summary>
    private readonly Lock gate = new();
    private readonly TrayItem item;
    private readonly TrayDBusMenu menu;
    private readonly string iconFile;
    private Connection? connection;
    private IDisposable? ownerWatch;
    private ITimer? refresh;
    /// <summary>
    /// Set under the gate and never cleared; StartAsync reads it after its awaits to learn that
    /// Dispose has already been.
    /// </summary>
    private bool disposed;

    /// <param name="address">The session bus; null or empty: none.</param>
    /// <param name="world">The world the menu acts on.</param>
    /// <param name="iconFile">A picture of the icon, for hosts that cannot find it in the icon theme.</param>
    public StatusNotifierTray(string? address, World world, string iconFile)
    {
        this.address = address;
        this.world = world;
        item = new TrayItem(this);
        this.iconFile = iconFile;
        menu = new TrayDBusMenu(this);
        // The process id keeps two running programs apart on one bus: process 4321 claims
        // org.kde.StatusNotifierItem-4321-1.
        ServiceName = $"org.kde.StatusNotifierItem-{Environment.ProcessId}-1";
        // Queued at once because the timer's first tick comes only after a full period, which
        // would leave the tooltip empty for a minute.
        world.Schedule(RefreshTooltip);
        refresh = world.Clock.CreateTimer(_ => world.Schedule(RefreshTooltip), null, TooltipPeriod, TooltipPeriod);
        // Not awaited, so the constructor returns before the bus answers; StartAsync therefore
        // reports its expected failures itself.
        _ = Task.Run(StartAsync);
    }

    /// <summary>The bus name the item is published under.</summary>
    public string ServiceName { get; }

    internal World World => world;

    /// <summary>
    /// Written by RefreshTooltip on the main thread and read by TrayItem when the bus asks. The
    /// string is replaced whole, so a reader gets either the old text or the new one.
    /// </summary>
    internal string Tooltip { get; private set; } = string.Empty;

    public void Dispose()
    {
        // Whichever of Dispose and StartAsync takes the gate second closes the connection: here if
        // it was already stored, otherwise in StartAsync, which then finds disposed set.
        lock (gate)
        {
            disposed = true;
            refresh?.Dispose();
            refresh = null;
            ownerWatch?.Dispose();
            connection?.Dispose();
            connection = null;
        }
    }

    /// <summary>Runs a menu entry on the main thread.</summary>
    internal void Perform(TrayMenu.Item entry) => world.Schedule(() => TrayMenu.Perform(world, entry));

    // The icon at two sizes as ARGB32 in network byte order (decoded off the main thread); none when the picture cannot be read.
    private static (int, int, byte[])[] Pixmaps(string file)
    {
        // An empty result is a valid answer: the host still gets IconName to look up in its theme.
        if (!File.Exists(file))
        {
            return [];
        }

        var logo = Raylib.LoadImage(file);
        // Raylib reports an unreadable picture as an empty image rather than by an exception.
        if (logo.Width == 0)
        {
            return [];
        }

        // The bell's disc: the upper part of the logo.
        var side = logo.Width * 580 / 900;
        // Offsets and side are fractions of a 900-pixel logo, multiplied before dividing so that
        // integer division loses little. A 450 by 450 logo gives a square of 290 at (80, 15).
        Raylib.ImageCrop(ref logo, new Rectangle(logo.Width * 160 / 900, logo.Height * 30 / 900, side, side));
        var pixmaps = new List<(int, int, byte[])>();
        foreach (var size in new[] { 22, 48 })
        {
            // ImageResize changes its image in place, so each size starts from a copy of the full
            // crop; otherwise the 48-pixel icon would be enlarged from the 22-pixel one.
            var image = Raylib.ImageCopy(logo);
            Raylib.ImageResize(ref image, size, size);
            // Forces four bytes per pixel, which the copy below relies on: it reads size * size *
            // 4 bytes, 1936 for size 22, whatever format the file had.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[size * size * 4];
            unsafe
            {
                // The pixels must be in managed memory before UnloadImage frees the native buffer.
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            }

            Raylib.UnloadImage(image);
            var argb = new byte[rgba.Length];
            // Moves alpha from the end of each pixel to its front: the bytes 10 20 30 FF become FF
            // 10 20 30.
            for (var i = 0; i < rgba.Length; i += 4)
            {
                (argb[i], argb[i + 1], argb[i + 2], argb[i + 3]) = (rgba[i + 3], rgba[i], rgba[i + 1], rgba[i + 2]);
            }

            pixmaps.Add((size, size, argb));
        }

        Raylib.UnloadImage(logo);
        return [.. pixmaps];
    }

    private void RefreshTooltip()
    {
        var text = TrayMenu.Tooltip(world);
        // Most minutes may leave the text as it was; comparing first keeps the host from being
        // signalled for nothing.
        if (text == Tooltip)
        {
            return;
        }

        // Stored before the signal goes out, because the signal carries no text and the host reads
        // the property back in response.
        Tooltip = text;
        item.TooltipChanged();
    }

    private async Task StartAsync()
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("StatusNotifierTray - no session bus; no tray icon");
            return;
        }

        try
        {
            // Filled before the item is exported, so that the host's first read already finds the
            // pictures.
            item.Pixmaps = Pixmaps(iconFile);
            var bus = new Connection(address);
            await bus.ConnectAsync().ConfigureAwait(false);
            // Both objects are exported before the name is claimed, so whoever finds the name on
            // the bus finds the objects behind it.
            await bus.RegisterObjectAsync(item).ConfigureAwait(false);
            await bus.RegisterObjectAsync(menu).ConfigureAwait(false);
            await bus.RegisterServiceAsync(ServiceName).ConfigureAwait(false);
            // The watch is set up before the check for a running host further down; in the reverse
            // order a host starting between the two would be missed.
            var watch = await bus.ResolveServiceOwnerAsync(WatcherName, owner =>
            {
                // Registered from a worker, not from the connection's own signal dispatch.
                if (!string.IsNullOrEmpty(owner.NewOwner))
                {
                    // An empty new owner means the host has left, and there is nobody to register
                    // with. When a host restarts, the change that brings its new owner leads here.
                    _ = Task.Run(() => RegisterAsync(bus));
                }
            }, e => Log.Warning("StatusNotifierTray - " + e.Message)).ConfigureAwait(false);
            lock (gate)
            {
                // Dispose may have run during the awaits above, when there was no stored
                // connection for it to close, so both are released here.
                if (disposed)
                {
                    watch.Dispose();
                    bus.Dispose();
                    return;
                }

                connection = bus;
                ownerWatch = watch;
            }

            if (await bus.IsServiceActiveAsync(WatcherName).ConfigureAwait(false))
            {
                await RegisterAsync(bus).ConfigureAwait(false);
            }
            else
            {
                // Not a failure: the connection and the owner watch stay open, and the watch
                // registers the icon later.
                Log.Info("StatusNotifierTray - no tray host on the session bus; the icon appears when one starts");
            }
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            Log.Info("StatusNotifierTray - no tray icon (" + e.Message + ")");
        }
    }

    private async Task RegisterAsync(Connection bus)
    {
        try
        {
            // Only the bus name is passed; the host looks for the item under it at ItemPath.
            await bus.CreateProxy<IStatusNotifierWatcher>(WatcherName, WatcherPath).RegisterStatusNotifierItemAsync(ServiceName).ConfigureAwait(false);
            Log.Info("StatusNotifierTray - the tray icon is registered with the tray host");
        }
        catch (Exception e) when (e is DBusException or DisconnectedException or InvalidOperationException or ObjectDisposedException or TaskCanceledException)
        {
            Log.Info("StatusNotifierTray - the tray host refused the icon (" + e.Message + ")");
        }
    }
}

/// <summary>The item's object: its properties, a click that shows the window, and the tooltip's change signal.</summary>
internal sealed class TrayItem(StatusNotifierTray tray) : IStatusNotifierItem
{
    /// <summary>
    /// Guards tooltipWatchers, which bus subscriptions change while the main thread raises the
    /// signal.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<Action> tooltipWatchers = [];

    /// <summary>The icon's pictures, set before the item is published.</summary>
    public (int, int, byte[])[] Pixmaps { get; set; } = [];

    public ObjectPath ObjectPath => new(StatusNotifierTray.ItemPath);

    public void TooltipChanged()
    {
        Action[] watchers;
        lock (gate)
        {
            // Handlers are called from a copy, outside the lock: one that unsubscribes during the
            // loop would otherwise change the list being enumerated.
            watchers = [.. tooltipWatchers];
        }

        foreach (var watcher in watchers)
        {
            watcher();
        }
    }

    public Task ActivateAsync(int x, int y)
    {
        // The click position is ignored, and the reply to the host does not wait for the window to
        // appear.
        tray.Perform(TrayMenu.Item.Show);
        return Task.CompletedTask;
    }

    public Task SecondaryActivateAsync(int x, int y) => ActivateAsync(x, y);

    /// <summary>
    /// Nothing to do: the host draws the menu itself from the object named by the Menu property.
    /// </summary>
    public Task ContextMenuAsync(int x, int y) => Task.CompletedTask;

    public Task ScrollAsync(int delta, string orientation) => Task.CompletedTask;

    public Task<IDisposable> WatchNewToolTipAsync(Action handler, Action<Exception>? onError = null)
    {
        lock (gate)
        {
            tooltipWatchers.Add(handler);
        }

        // The returned handle removes this handler again, under the same lock that added it.
        return Task.FromResult<IDisposable>(new Unwatch(() =>
        {
            lock (gate)
            {
                tooltipWatchers.Remove(handler);
            }
        }));
    }

    /// <summary>
    /// Answers for single properties must agree with GetAllAsync, since a host may use either. An
    /// unknown name yields an empty string, not an error.
    /// </summary>
    public Task<object> GetAsync(string prop) => Task.FromResult(prop switch
    {
        "Category" => "ApplicationStatus",
        "Id" => "dawnbell",
        "Title" => "Dawnbell",
        "Status" => "Active",
        "IconName" => StatusNotifierTray.IconName,
        "IconPixmap" => Pixmaps,
        "ToolTip" => ToolTip(),
        "ItemIsMenu" => false,
        "Menu" => new ObjectPath(StatusNotifierTray.MenuPath),
        _ => (object)string.Empty,
    });

    public Task<TrayItemProperties> GetAllAsync() => Task.FromResult(new TrayItemProperties
    {
        Category = "ApplicationStatus",
        Id = "dawnbell",
        Title = "Dawnbell",
        Status = "Active",
        IconName = StatusNotifierTray.IconName,
        IconPixmap = Pixmaps,
        ToolTip = ToolTip(),
        ItemIsMenu = false,
        Menu = new ObjectPath(StatusNotifierTray.MenuPath),
    });

    public Task SetAsync(string prop, object val) => Task.CompletedTask;

    public Task<IDisposable> WatchPropertiesAsync(Action<PropertyChanges> handler) => Task.FromResult<IDisposable>(new Unwatch(() => { }));

    /// <summary>
    /// The parts are, in order, icon name, pictures, title and text; only the text changes with the
    /// alarms.
    /// </summary>
    private (string, (int, int, byte[])[], string, string) ToolTip() => (StatusNotifierTray.IconName, Pixmaps, "Dawnbell", tray.Tooltip);
}

/// <summary>The tray menu's object: a flat layout of the three entries; a click runs one.</summary>
internal sealed class TrayDBusMenu(StatusNotifierTray tray) : IDBusMenu
{
    /// <summary>
    /// Id of the menu itself. Entries take their enum value plus one, so that none collides with
    /// it.
    /// </summary>
    private const int Root = 0;

    public ObjectPath ObjectPath => new(StatusNotifierTray.MenuPath);

    public Task<(uint Revision, (int, IDictionary<string, object>, object[]) Layout)> GetLayoutAsync(int parentId, int recursionDepth, string[] propertyNames)
    {
        var labels = Labels();
        // A depth of 0 asks for the node alone; other depths, negative ones included, list the
        // entries, which have no children themselves. Labels are indexed by enum value but built
        // in the order of TrayMenu.Items, so that list must follow the enum's order.
        object[] children = parentId == Root && recursionDepth != 0
            ? [.. TrayMenu.Items.Select(i => (object)((int)i + 1, Properties(labels[(int)i]), Array.Empty<object>()))]
            : [];
        // An id outside the menu is clamped to the nearest entry instead of failing: with three
        // entries, parent 9 gets the properties of the third.
        IDictionary<string, object> properties = parentId == Root
            ? new Dictionary<string, object> { ["children-display"] = "submenu" }
            : Properties(labels[Math.Clamp(parentId - 1, 0, labels.Length - 1)]);
        // The revision stays 1, in step with WatchLayoutUpdatedAsync, which never calls its
        // handler.
        return Task.FromResult((1u, (parentId, properties, children)));
    }

    public Task<(int, IDictionary<string, object>)[]> GetGroupPropertiesAsync(int[] ids, string[] propertyNames)
    {
        var labels = Labels();
        // Ids without an entry are left out, the root included: with three entries, a request for
        // 0, 2 and 7 returns only 2.
        return Task.FromResult(ids.Where(id => id >= 1 && id <= labels.Length).Select(id => (id, Properties(labels[id - 1]))).ToArray());
    }

    /// <summary>
    /// The id is checked before Labels is called, so a bad id or another property name does not
    /// wait for the main thread.
    /// </summary>
    public Task<object> GetPropertyAsync(int id, string name) =>
        Task.FromResult<object>(name == "label" && id >= 1 && id <= TrayMenu.Items.Count ? Labels()[id - 1] : string.Empty);

    public Task EventAsync(int id, string eventId, object data, uint timestamp)
    {
        // Other events, such as hovering, are ignored, and the range check protects the index: id
        // 1 runs Items[0].
        if (eventId == "clicked" && id >= 1 && id <= TrayMenu.Items.Count)
        {
            tray.Perform(TrayMenu.Items[id - 1]);
        }

        return Task.CompletedTask;
    }

    public async Task<int[]> EventGroupAsync((int, string, object, uint)[] events)
    {
        foreach (var (id, eventId, data, timestamp) in events)
        {
            await EventAsync(id, eventId, data, timestamp).ConfigureAwait(false);
        }

        // An empty list tells the host that no id was unknown; EventAsync skips such ids without
        // reporting them.
        return [];
    }

    /// <summary>
    /// False tells the host that it need not fetch the layout again before opening the menu.
    /// </summary>
    public Task<bool> AboutToShowAsync(int id) => Task.FromResult(false);

    public Task<(int[] UpdatesNeeded, int[] IdErrors)> AboutToShowGroupAsync(int[] ids) => Task.FromResult<(int[], int[])>(([], []));

    public Task<IDisposable> WatchLayoutUpdatedAsync(Action<(uint Revision, int Parent)> handler, Action<Exception>? onError = null) =>
        Task.FromResult<IDisposable>(new Unwatch(() => { }));

    /// <summary>
    /// The number is unsigned because the value's .NET type decides the D-Bus type it is sent as.
    /// These answers must match the defaults in TrayMenuProperties.
    /// </summary>
    public Task<object> GetAsync(string prop) => Task.FromResult<object>(prop switch
    {
        "Version" => 3u,
        "TextDirection" => "ltr",
        "Status" => "normal",
        _ => Array.Empty<string>(),
    });

    public Task<TrayMenuProperties> GetAllAsync() => Task.FromResult(new TrayMenuProperties());

    public Task SetAsync(string prop, object val) => Task.CompletedTask;

    public Task<IDisposable> WatchPropertiesAsync(Action<PropertyChanges> handler) => Task.FromResult<IDisposable>(new Unwatch(() => { }));

    // Typed as the interface: a variant holding a concrete Dictionary cannot be written.
    private static IDictionary<string, object> Properties(string label) => new Dictionary<string, object> { ["label"] = label, ["enabled"] = true, ["visible"] = true };

    // The labels are read on the main thread, where the language lives; a bus call waits for them.
    private string[] Labels()
    {
        // Keeps continuations of the waiting side from running on the main thread when it sets the
        // result.
        var done = new TaskCompletionSource<string[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        tray.World.Schedule(() => done.TrySetResult([.. TrayMenu.Items.Select(i => TrayMenu.Label(tray.World, i))]));
        // Blocks the calling bus thread for at most five seconds, then falls back to the enum
        // names so that the host still gets a menu. Do not call this on the main thread: it would
        // block the very thread that supplies the labels.
        return done.Task.Wait(TimeSpan.FromSeconds(5)) ? done.Task.Result : [.. TrayMenu.Items.Select(i => i.ToString())];
    }
}

/// <summary>
/// Runs its action on each Dispose, so the action must bear repetition; removing a handler that is
/// already gone does nothing.
/// </summary>
internal sealed class Unwatch(Action stop) : IDisposable
{
    public void Dispose() => stop();
}

/// <summary>
/// Tmds.DBus sends the public fields as a dictionary keyed by field name, so renaming a field
/// renames the property the host sees.
/// </summary>
[Dictionary]
public sealed class TrayItemProperties
{
    public string Category = string.Empty;
    public string Id = string.Empty;
    public string Title = string.Empty;
    public string Status = string.Empty;
    public string IconName = string.Empty;
    /// <summary>
    /// Width, height and ARGB bytes for each size; the tuple's shape fixes the D-Bus signature.
    /// </summary>
    public (int, int, byte[])[] IconPixmap = [];
    public (string, (int, int, byte[])[], string, string) ToolTip;
    public bool ItemIsMenu;
    public ObjectPath Menu;
}

[Dictionary]
public sealed class TrayMenuProperties
{
    /// <summary>
    /// GetAllAsync sends a new instance unchanged, so these initial values are the answers
    /// themselves.
    /// </summary>
    public uint Version = 3;
    public string TextDirection = "ltr";
    public string Status = "normal";
    public string[] IconThemePath = [];
}

/// <summary>The tray item as hosts call it.</summary>
[DBusInterface("org.kde.StatusNotifierItem")]
public interface IStatusNotifierItem : IDBusObject
{
    /// <summary>
    /// Tmds.DBus drops the Async suffix to form the bus member name, here Activate; renaming a
    /// method breaks the hosts that call it.
    /// </summary>
    Task ActivateAsync(int x, int y);

    Task SecondaryActivateAsync(int x, int y);

    Task ContextMenuAsync(int x, int y);

    Task ScrollAsync(int delta, string orientation);

    /// <summary>
    /// The Watch prefix marks a signal, here NewToolTip; the library passes a handler that emits
    /// it.
    /// </summary>
    Task<IDisposable> WatchNewToolTipAsync(Action handler, Action<Exception>? onError = null);

    Task<object> GetAsync(string prop);

    Task<TrayItemProperties> GetAllAsync();

    Task SetAsync(string prop, object val);

    Task<IDisposable> WatchPropertiesAsync(Action<PropertyChanges> handler);
}

/// <summary>The tray menu as hosts call it.</summary>
[DBusInterface("com.canonical.dbusmenu")]
public interface IDBusMenu : IDBusObject
{
    /// <summary>
    /// The nested tuple is one menu node: id, properties and children. Children are objects so that
    /// each travels as a variant holding a node of the same shape.
    /// </summary>
    Task<(uint Revision, (int, IDictionary<string, object>, object[]) Layout)> GetLayoutAsync(int parentId, int recursionDepth, string[] propertyNames);

    Task<(int, IDictionary<string, object>)[]> GetGroupPropertiesAsync(int[] ids, string[] propertyNames);

    Task<object> GetPropertyAsync(int id, string name);

    Task EventAsync(int id, string eventId, object data, uint timestamp);

    Task<int[]> EventGroupAsync((int, string, object, uint)[] events);

    Task<bool> AboutToShowAsync(int id);

    Task<(int[] UpdatesNeeded, int[] IdErrors)> AboutToShowGroupAsync(int[] ids);

    Task<IDisposable> WatchLayoutUpdatedAsync(Action<(uint Revision, int Parent)> handler, Action<Exception>? onError = null);

    Task<object> GetAsync(string prop);

    Task<TrayMenuProperties> GetAllAsync();

    Task SetAsync(string prop, object val);

    Task<IDisposable> WatchPropertiesAsync(Action<PropertyChanges> handler);
}

/// <summary>The tray host's watcher, as far as the item uses it.</summary>
[DBusInterface(StatusNotifierTray.WatcherName)]
public interface IStatusNotifierWatcher : IDBusObject
{
    /// <summary>
    /// Called on the host through a proxy, unlike the two interfaces above, which this program
    /// implements.
    /// </summary>
    Task RegisterStatusNotifierItemAsync(string service);
}
