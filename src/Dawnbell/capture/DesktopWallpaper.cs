using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Tmds.DBus;

namespace Dawnbell.Capture;

/// <summary>The desktop portal's wallpaper setting (org.freedesktop.portal.Wallpaper).</summary>
[DBusInterface("org.freedesktop.portal.Wallpaper")]
public interface IPortalWallpaper : IDBusObject
{
    Task<ObjectPath> SetWallpaperURIAsync(string parentWindow, string uri, IDictionary<string, object> options);
}

/// <summary>How setting the desktop background went.</summary>
public enum WallpaperOutcome
{
    Set,
    NotSupported,
    Failed,
}

/// <summary>Sets a picture as the desktop background.</summary>
public interface IWallpaper
{
    Task<WallpaperOutcome> SetAsync(string picture);
}

/// <summary>Runs a program with an argument list: its exit code and standard output, or null when it cannot start.</summary>
public delegate Task<(int ExitCode, string Output)?> CommandRunner(string program, IReadOnlyList<string> arguments);

/// <summary>
/// Sets the desktop background: through the desktop portal's Wallpaper interface where a portal runs on the session
/// bus, else with GNOME's <c>gsettings</c> or Xfce's <c>xfconf-query</c> where that desktop runs
/// (<c>XDG_CURRENT_DESKTOP</c>); <see cref="WallpaperOutcome.NotSupported"/> anywhere else.
/// </summary>
public sealed class DesktopWallpaper(string? sessionBus, string? currentDesktop, CommandRunner run) : IWallpaper
{
    public async Task<WallpaperOutcome> SetAsync(string picture)
    {
        var uri = new Uri(Path.GetFullPath(picture)).AbsoluteUri;
        if (await ThroughPortalAsync(uri).ConfigureAwait(false) is { } viaPortal)
        {
            return viaPortal;
        }

        var desktops = (currentDesktop ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (desktops.Any(d => d.Equals("GNOME", StringComparison.OrdinalIgnoreCase) || d.Equals("Unity", StringComparison.OrdinalIgnoreCase)))
        {
            return await GnomeAsync(uri).ConfigureAwait(false);
        }

        if (desktops.Any(d => d.Equals("XFCE", StringComparison.OrdinalIgnoreCase)))
        {
            return await XfceAsync(Path.GetFullPath(picture)).ConfigureAwait(false);
        }

        Log.Info($"DesktopWallpaper - no way to set the background on the desktop \"{currentDesktop}\"");
        return WallpaperOutcome.NotSupported;
    }

    /// <summary>Runs a program and waits for it, without a shell, off the calling thread.</summary>
    public static Task<(int ExitCode, string Output)?> RunProcessAsync(string program, IReadOnlyList<string> arguments) => Task.Run(() =>
    {
        if (ProgramRun.Run(program, arguments, Timeout.InfiniteTimeSpan, CancellationToken.None, out var problem) is { } result)
        {
            return ((int ExitCode, string Output)?)(result.ExitCode, result.Output);
        }

        Log.Warning($"DesktopWallpaper - {program} cannot be run: {problem}");
        return null;
    });

    private async Task<WallpaperOutcome?> ThroughPortalAsync(string uri)
    {
        if (string.IsNullOrEmpty(sessionBus))
        {
            return null;
        }

        using var connection = new Connection(sessionBus);
        try
        {
            var info = await connection.ConnectAsync().ConfigureAwait(false);
            if (!await connection.IsServiceActiveAsync(PortalFilePicker.Service).ConfigureAwait(false)
                && !(await connection.ListActivatableServicesAsync().ConfigureAwait(false)).Contains(PortalFilePicker.Service))
            {
                return null;
            }

            var token = "dawnbell" + Guid.NewGuid().ToString("N");
            var done = new TaskCompletionSource<uint>(TaskCreationOptions.RunContinuationsAsynchronously);
            var request = connection.CreateProxy<IPortalRequest>(PortalFilePicker.Service, PortalFilePicker.RequestPath(info.LocalName, token));
            using var watch = await request.WatchResponseAsync(r => done.TrySetResult(r.Response), e => done.TrySetException(e)).ConfigureAwait(false);
            var options = new Dictionary<string, object> { ["handle_token"] = token, ["show-preview"] = false, ["set-on"] = "background" };
            var wallpaper = connection.CreateProxy<IPortalWallpaper>(PortalFilePicker.Service, PortalFilePicker.DesktopPath);
            await wallpaper.SetWallpaperURIAsync(string.Empty, uri, options).ConfigureAwait(false);
            var response = await done.Task.WaitAsync(TimeSpan.FromMinutes(2)).ConfigureAwait(false);
            Log.Info($"DesktopWallpaper - the portal answered {response}");
            return response == 0 ? WallpaperOutcome.Set : WallpaperOutcome.Failed;
        }
        catch (Exception e) when (e is DBusException or ConnectException or IOException or InvalidOperationException or TimeoutException or ArgumentException)
        {
            // A portal without the wallpaper interface (or none at all): the desktop's own command may still do it.
            Log.Info($"DesktopWallpaper - no wallpaper portal: {e.Message}");
            return null;
        }
    }

    private async Task<WallpaperOutcome> GnomeAsync(string uri)
    {
        var light = await run("gsettings", ["set", "org.gnome.desktop.background", "picture-uri", uri]).ConfigureAwait(false);
        if (light is not { ExitCode: 0 })
        {
            return light is null ? WallpaperOutcome.NotSupported : WallpaperOutcome.Failed;
        }

        // Older GNOME has no dark variant; the light one is enough there.
        await run("gsettings", ["set", "org.gnome.desktop.background", "picture-uri-dark", uri]).ConfigureAwait(false);
        return WallpaperOutcome.Set;
    }

    /// <summary>Xfce keeps one "last-image" property per monitor and workspace: every one gets the picture.</summary>
    private async Task<WallpaperOutcome> XfceAsync(string path)
    {
        var list = await run("xfconf-query", ["-c", "xfce4-desktop", "-l"]).ConfigureAwait(false);
        if (list is not { ExitCode: 0 } listed)
        {
            return list is null ? WallpaperOutcome.NotSupported : WallpaperOutcome.Failed;
        }

        var properties = listed.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => p.EndsWith("/last-image", StringComparison.Ordinal)).ToList();
        if (properties.Count == 0)
        {
            return WallpaperOutcome.Failed;
        }

        foreach (var property in properties)
        {
            if (await run("xfconf-query", ["-c", "xfce4-desktop", "-p", property, "-s", path]).ConfigureAwait(false) is not { ExitCode: 0 })
            {
                return WallpaperOutcome.Failed;
            }
        }

        return WallpaperOutcome.Set;
    }
}
