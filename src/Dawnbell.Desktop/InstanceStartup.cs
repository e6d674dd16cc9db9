using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;

namespace Dawnbell.Desktop;

/// <summary>
/// The command-line actions around the single running program: --install-autostart, --quit, and handing a
/// second start over to the running one.
/// </summary>
internal static class InstanceStartup
{
    public static int InstallAutostart(string autostartFolder, DataFolders folders, string? dataDirOption, bool startAtLogin)
    {
        var path = AutostartEntry.Write(autostartFolder, OwnCommand(folders, dataDirOption));
        Console.WriteLine($"dawnbell: wrote {path}; Dawnbell now starts hidden at every login.");
        if (!startAtLogin)
        {
            Console.WriteLine($"dawnbell: note: \"startAtLogin\" is false in {folders.SettingsFile}, so the next start removes the entry again.");
        }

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

    /// <summary>The lock and socket of the data folder's program (null, with a warning, when no private folder can be had).</summary>
    public static InstancePaths? Locate(string dataFolder, string? runtimeFolder)
    {
        var paths = InstancePaths.Locate(dataFolder, runtimeFolder, Path.GetTempPath(), out var problem);
        if (paths is null)
        {
            Log.Warning($"SingleInstance - no private folder for the single-instance socket ({problem}); the single-instance check is skipped, so a second Dawnbell for this data folder would not be noticed.");
        }
        else if (problem.Length > 0)
        {
            Log.Info($"SingleInstance - {problem}; the socket is in {paths.Folder}");
        }

        return paths;
    }

    public static int QuitRunning(InstancePaths? paths)
    {
        if (paths is not null && SingleInstance.Send(paths.Socket, InstanceCommands.Word(InstanceCommand.Quit)) is { } reply)
        {
            Console.WriteLine($"dawnbell: {reply}");
            return 0;
        }

        if (paths is not null && SingleInstance.IsRunning(paths))
        {
            Console.Error.WriteLine($"dawnbell: Dawnbell is running{Holder(paths)} but does not answer on {paths.Socket}, so it cannot be asked to quit; end that process to stop it.");
            return 1;
        }

        Console.Error.WriteLine("dawnbell: no running Dawnbell to quit.");
        return 1;
    }

    /// <summary>
    /// Claims the data folder for this run; false when another run has it, which is then brought to the front
    /// (unless this start is a hidden one). When the lock cannot be had at all (no private folder, a lock file that
    /// cannot be made) the check is skipped with a warning and this run goes on unclaimed (<paramref name="instance"/> null).
    /// Commands reach the world from <paramref name="world"/> once it is set.
    /// </summary>
    public static bool Claim(InstancePaths? paths, bool background, int? ring, Func<World?> world, out SingleInstance? instance)
    {
        instance = null;
        if (paths is null)
        {
            return true;
        }

        try
        {
            instance = SingleInstance.TryClaim(paths, command =>
                world() is { } running ? AppLifetime.Answer(command, running) : "starting");
        }
        catch (IOException e)
        {
            Log.Warning($"SingleInstance - {e.Message}; the single-instance check is skipped, so a second Dawnbell for this data folder would not be noticed.");
            return true;
        }

        if (instance is not null)
        {
            return true;
        }

        if (ring is { } alarmID)
        {
            return !HandOverRing(paths, alarmID);
        }

        var shown = !background && SingleInstance.Send(paths.Socket, InstanceCommands.Word(InstanceCommand.Show)) is not null;
        Console.WriteLine("dawnbell: Dawnbell is already running" + (background ? "." : shown
            ? "; brought it to the front."
            : $"{Holder(paths)}, but it does not answer on {paths.Socket}; it was not brought to the front."));
        Log.Info("Dawnbell is already running for this data folder; this start ends");
        return false;
    }

    // Started by an alarm's timer while another run has the folder: that run rings it; this start ends. True when handed over.
    private static bool HandOverRing(InstancePaths paths, int alarmID)
    {
        if (SingleInstance.Send(paths.Socket, InstanceCommands.Word(InstanceCommand.Ring)) is not { } reply)
        {
            Log.Warning($"Dawnbell is running{Holder(paths)} but does not answer on {paths.Socket}; the ring of alarm {alarmID} is left to it");
            Console.WriteLine($"dawnbell: Dawnbell is already running but does not answer; alarm {alarmID} rings there.");
            return true;
        }

        Log.Info($"The ring of alarm {alarmID} was handed over to the running Dawnbell ({reply}); this start ends");
        Console.WriteLine($"dawnbell: handed the ring of alarm {alarmID} over to the running Dawnbell.");
        return true;
    }

    private static string Holder(InstancePaths paths) =>
        InstanceLock.Holder(paths.Lock) is { } id ? $" (process {id})" : string.Empty;
}
