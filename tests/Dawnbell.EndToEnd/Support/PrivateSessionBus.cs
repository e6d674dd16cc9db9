using System.Diagnostics;

namespace Dawnbell.EndToEnd.Support;

/// <summary>
/// A private D-Bus session bus for one test (dbus-daemon with a configuration of its own: a socket in a folder of the
/// test's, no service activation, so nothing of the user's session or the system's services can start on it), stopped
/// when disposed.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    private PrivateSessionBus(Process daemon, string address, string folder)
    {
        this.daemon = daemon;
        this.folder = folder;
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

        var folder = Directory.CreateTempSubdirectory("dawnbell-e2e-bus-").FullName;
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $$"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={{folder}}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1" })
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

        return new PrivateSessionBus(daemon, address.Trim(), folder);
    }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }

        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
