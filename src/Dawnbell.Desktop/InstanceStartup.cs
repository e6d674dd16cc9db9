using System.Net.Sockets;
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Desktop;

/// <summary>
/// The command-line actions around the single running program: --install-autostart, --quit, and handing a
/// second start over to the running one.
/// </summary>
internal static class InstanceStartup
{
    public static int InstallAutostart(DataFolders folders, string? dataDirOption)
    {
        var path = AutostartEntry.Write(AutostartEntry.Folder(), OwnCommand(folders, dataDirOption));
        Console.WriteLine($"dawnbell: wrote {path}; Dawnbell now starts hidden at every login.");
        return 0;
    }

    /// <summary>The command that starts this program again for the same data folder (its options come after it).</summary>
    public static List<string> OwnCommand(DataFolders folders, string? dataDirOption)
    {
        var command = new List<string>();
        var exe = Environment.ProcessPath ?? "dawnbell";
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            command.Add(exe);
            command.Add(Path.Combine(AppContext.BaseDirectory, "dawnbell.dll"));
        }
        else
        {
            command.Add(exe);
        }

        if (dataDirOption is not null)
        {
            command.Add("--data-dir");
            command.Add(folders.Data);
        }

        return command;
    }

    public static int QuitRunning(string socketPath)
    {
        if (SingleInstance.Send(socketPath, AppLifetime.CommandQuit) is not { } reply)
        {
            Console.Error.WriteLine("dawnbell: no running Dawnbell to quit.");
            return 1;
        }

        Console.WriteLine($"dawnbell: {reply}");
        return 0;
    }

    /// <summary>
    /// Claims the data folder for this run; false when another run has it, which is then brought to the front
    /// (unless this start is a hidden one). When the socket cannot be made at all (a read-only folder) the check is
    /// skipped with a warning and this run goes on unclaimed (<paramref name="instance"/> null).
    /// Commands reach the world from <paramref name="world"/> once it is set.
    /// </summary>
    public static bool Claim(string socketPath, bool background, Func<World?> world, out SingleInstance? instance)
    {
        try
        {
            instance = SingleInstance.TryClaim(socketPath, command =>
                world() is { } running ? AppLifetime.Answer(command, running) : "starting");
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"SingleInstance - the socket {socketPath} cannot be made ({e.Message}); the single-instance check is skipped, so a second Dawnbell for this data folder would not be noticed.");
            instance = null;
            return true;
        }

        if (instance is not null)
        {
            return true;
        }

        if (!background)
        {
            SingleInstance.Send(socketPath, AppLifetime.CommandShow);
        }

        Console.WriteLine("dawnbell: Dawnbell is already running" + (background ? "." : "; brought it to the front."));
        Log.Info("Dawnbell is already running for this data folder; this start ends");
        return false;
    }
}
