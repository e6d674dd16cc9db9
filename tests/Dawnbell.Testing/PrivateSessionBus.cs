using System.Diagnostics;

namespace Dawnbell.Testing;

/// <summary>
/// A private D-Bus session bus for one test (dbus-daemon), stopped when disposed. Its configuration is the test's own:
/// it names no service folders, so no service installed on the machine (a file-dialog portal, a notification
/// daemon) can be started on it; only what the test registers answers.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private const string Configuration = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
         "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:tmpdir=/tmp</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    private readonly Process daemon;
    private readonly string configFile;

    private PrivateSessionBus(Process daemon, string configFile, string address)
    {
        this.daemon = daemon;
        this.configFile = configFile;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts a bus; null when dbus-daemon is not installed or does not start.</summary>
    public static PrivateSessionBus? Start()
    {
        const string program = "/usr/bin/dbus-daemon";
        if (!File.Exists(program))
        {
            return null;
        }

        var configFile = Path.Combine(Path.GetTempPath(), "dawnbell-bus-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(configFile, Configuration);
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--config-file=" + configFile, "--nofork", "--nopidfile", "--print-address=1" })
        {
            info.ArgumentList.Add(arg);
        }

        var daemon = Process.Start(info)!;
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            daemon.Dispose();
            File.Delete(configFile);
            return null;
        }

        return new PrivateSessionBus(daemon, configFile, address.Trim());
    }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }

        daemon.Dispose();
        File.Delete(configFile);
    }
}
