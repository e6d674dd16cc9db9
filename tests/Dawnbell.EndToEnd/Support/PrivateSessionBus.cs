using System.Diagnostics;

namespace Dawnbell.EndToEnd.Support;

/// <summary>A private D-Bus session bus for one test (dbus-daemon), stopped when disposed.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;

    private PrivateSessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts a bus; null when dbus-daemon is not installed or does not start.</summary>
    public static PrivateSessionBus? Start()
    {
        if (!File.Exists("/usr/bin/dbus-daemon"))
        {
            return null;
        }

        var info = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" })
        {
            info.ArgumentList.Add(arg);
        }

        var daemon = Process.Start(info)!;
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            daemon.Dispose();
            return null;
        }

        return new PrivateSessionBus(daemon, address.Trim());
    }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }

        daemon.Dispose();
    }
}
