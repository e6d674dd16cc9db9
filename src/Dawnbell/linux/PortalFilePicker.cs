using Dawnbell.Engine;
using Dawnbell.Platform;
using Tmds.DBus;

namespace Dawnbell.Linux;

/// <summary>The desktop portal's file chooser (org.freedesktop.portal.FileChooser).</summary>
[DBusInterface("org.freedesktop.portal.FileChooser")]
public interface IPortalFileChooser : IDBusObject
{
    Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options);
}

/// <summary>A portal request: its one signal, Response, carries the outcome (0 chosen, 1 cancelled, 2 failed) and the results.</summary>
[DBusInterface("org.freedesktop.portal.Request")]
public interface IPortalRequest : IDBusObject
{
    Task<IDisposable> WatchResponseAsync(Action<(uint Response, IDictionary<string, object> Results)> handler, Action<Exception>? onError = null);
}

/// <summary>
/// The desktop's own file dialog through the XDG desktop portal over the session bus: the request is watched before
/// it is made (its path follows from our bus name and a token of ours), and its answer, the first chosen file or
/// <see cref="IFilePicker.Canceled"/>, is handed to the main thread through <paramref name="toMainThread"/>.
/// </summary>
public sealed class PortalFilePicker(Connection connection, string localName, Action<Action> toMainThread) : IFilePicker, IDisposable
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public static readonly ObjectPath DesktopPath = new("/org/freedesktop/portal/desktop");

    /// <summary>Our unique name on the bus (":1.42").</summary>
    public string LocalName => localName;

    /// <summary>A picker on the session bus at <paramref name="address"/> when a portal runs there (or can be started); null otherwise.</summary>
    public static async Task<PortalFilePicker?> ConnectAsync(string? address, Action<Action> toMainThread)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }

        var connection = new Connection(address);
        try
        {
            var info = await connection.ConnectAsync().ConfigureAwait(false);
            if (await connection.IsServiceActiveAsync(Service).ConfigureAwait(false)
                || (await connection.ListActivatableServicesAsync().ConfigureAwait(false)).Contains(Service))
            {
                return new PortalFilePicker(connection, info.LocalName, toMainThread);
            }

            Log.Info("PortalFilePicker - no desktop portal on the session bus");
        }
        catch (Exception e) when (e is ConnectException or DBusException or IOException or InvalidOperationException or ArgumentException)
        {
            Log.Info($"PortalFilePicker - the session bus cannot be reached: {e.Message}");
        }

        connection.Dispose();
        return null;
    }

    /// <summary>The request path the portal gives a request of ours with <paramref name="token"/>.</summary>
    public static ObjectPath RequestPath(string localName, string token) =>
        new($"/org/freedesktop/portal/desktop/request/{localName.TrimStart(':').Replace('.', '_')}/{token}");

    /// <summary>The portal's file filter: the filter's name with its patterns as globs.</summary>
    public static (string, (uint, string)[])[] Filters(FileFilter filter) => [(filter.Name, [.. filter.Patterns.Select(p => (0u, p))])];

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        _ = Task.Run(async () =>
        {
            var picked = IFilePicker.Canceled;
            try
            {
                picked = await PickAsync(title, startFolder, filter).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusException or ConnectException or IOException or InvalidOperationException or UriFormatException)
            {
                Log.Error($"PortalFilePicker - {e.Message}");
            }

            toMainThread(() => answer(picked));
        });
    }

    public async Task<string> PickAsync(string title, string startFolder, FileFilter filter)
    {
        var token = "dawnbell" + Guid.NewGuid().ToString("N");
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var request = connection.CreateProxy<IPortalRequest>(Service, RequestPath(localName, token));
        using var watch = await request.WatchResponseAsync(
            r => done.TrySetResult(r.Response == 0 && r.Results.TryGetValue("uris", out var u) && u is string[] { Length: > 0 } uris ? new Uri(uris[0]).LocalPath : IFilePicker.Canceled),
            e => done.TrySetException(e)).ConfigureAwait(false);
        var options = new Dictionary<string, object>
        {
            ["handle_token"] = token,
            ["modal"] = true,
            ["filters"] = Filters(filter),
        };
        if (startFolder.Length > 0 && Directory.Exists(startFolder))
        {
            options["current_folder"] = System.Text.Encoding.UTF8.GetBytes(startFolder + "\0");
        }

        var chooser = connection.CreateProxy<IPortalFileChooser>(Service, DesktopPath);
        await chooser.OpenFileAsync(string.Empty, title, options).ConfigureAwait(false);
        return await done.Task.ConfigureAwait(false);
    }

    public void Dispose() => connection.Dispose();
}
