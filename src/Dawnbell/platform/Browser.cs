using System.Diagnostics;
using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>Opens web pages in the desktop's browser.</summary>
public interface IBrowser
{
    /// <summary>Asks the desktop to open <paramref name="address"/>; false when it could not be handed over.</summary>
    bool Open(Uri address);
}

/// <summary>Hands pages to <c>xdg-open</c>, as one argument and without a shell.</summary>
public sealed class XdgOpenBrowser : IBrowser
{
    public bool Open(Uri address)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Browser - cannot start xdg-open for {address}: {e.Message}");
            return false;
        }
    }
}

public static class Browser
{
    /// <summary>The world's browser, which the composition root chose.</summary>
    public static IBrowser For(World world) => world.Services.Get<IBrowser>();

    /// <summary>An address that may go to the browser: an absolute http or https address; null for anything else.</summary>
    public static Uri? WebAddress(string address) =>
        Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
}
