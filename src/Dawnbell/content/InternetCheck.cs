using System.Net.NetworkInformation;
using Dawnbell.Engine;
using Dawnbell.Frame;

namespace Dawnbell.Content;

/// <summary>Whether the computer has a network, as the operating system reports it (an interface other than loopback is up).</summary>
public static class InternetCheck
{
    /// <summary>True when a network is up and <see cref="AppSettings.NetworkForcedOff"/> is not set.</summary>
    public static bool isConnectedToInternet(AppSettings settings, Func<bool>? systemReports = null)
    {
        var reachable = !settings.NetworkForcedOff && (systemReports ?? NetworkInterface.GetIsNetworkAvailable)();
        Log.Info(reachable ? "ネットチェック-とれた" : "ネットチェック-とれなかった");
        return reachable;
    }
}
