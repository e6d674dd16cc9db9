using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// Where the program keeps its files. With a data directory everything lives under it; otherwise data goes to
/// $XDG_DATA_HOME/Dawnbell (~/.local/share/Dawnbell) and the cache to $XDG_CACHE_HOME/Dawnbell (~/.cache/Dawnbell).
/// See docs/data-folder.md.
/// </summary>
public sealed record DataFolders(string Data, string Cache)
{
    public const string AppFolderName = "Dawnbell";

    private const int MaxPathBytes = 4096;
    private const int MaxNameBytes = 255;

    /// <summary>The key-value store.</summary>
    public string StoreFile => Path.Combine(Data, "store.db");

    /// <summary>The settings, read once at start-up.</summary>
    public string SettingsFile => Path.Combine(Data, "settings.json");

    /// <summary>One JSON file per alarm.</summary>
    public string Alarms => Path.Combine(Data, "alarms");

    public string Logs => Path.Combine(Data, "logs");

    public string LogFile => Path.Combine(Logs, "dawnbell.log");

    /// <summary>Everything under <paramref name="dataDir"/> (the cache in its "cache" folder).</summary>
    public static DataFolders UnderDirectory(string dataDir)
    {
        var data = Path.GetFullPath(dataDir);
        return new DataFolders(data, Path.Combine(data, "cache"));
    }

    /// <summary>The folders of <paramref name="dataDir"/> when given, else the XDG folders of the environment.</summary>
    public static DataFolders Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            return UnderDirectory(dataDir);
        }

        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolders(
            Path.Combine(XdgBase(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), AppFolderName),
            Path.Combine(XdgBase(environment("XDG_CACHE_HOME"), Path.Combine(home, ".cache")), AppFolderName));
    }

    /// <summary>
    /// Creates the data, cache, alarm and log folders when missing, with one line in <paramref name="problems"/> for
    /// each that cannot be made (a file in its place, a read-only disk) saying what the program does without it (the
    /// log says for itself when it cannot be written). The folders to use are returned: the same, except that a cache
    /// that cannot be made moves to the temporary folder.
    /// </summary>
    public DataFolders Create(List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (TryCreate(Data, "nothing can be saved until the program ends", problems))
        {
            TryCreate(Alarms, "alarms can be neither read nor saved", problems);
            TryCreate(Logs, "the log goes to standard error", []);
        }

        var fallback = Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Environment.UserName}-cache");
        return TryCreate(Cache, $"the cache is kept in {fallback}", problems) || !TryCreate(fallback, "nothing is cached", problems)
            ? this
            : this with { Cache = fallback };
    }

    /// <summary>
    /// What is wrong with a folder or file path given on the command line, or null: it is empty, too long for the
    /// system, names a folder where a file is wanted (or the reverse), or lies under a file.
    /// </summary>
    public static string? PathProblem(string option, string path, bool folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} \"{path}\" is not a valid path ({e.Message})";
        }

        if (path.Trim().Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return $"{option} \"{path}\" is not a valid path";
        }

        // Room is kept for the files under the folder ("logs/dawnbell.log", the store's companions).
        var room = folder ? 32 : 0;
        if (System.Text.Encoding.UTF8.GetByteCount(full) + room >= MaxPathBytes
            || full.Split(Path.DirectorySeparatorChar).Any(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes))
        {
            return $"{option} is longer than the system allows ({MaxPathBytes} bytes in all, {MaxNameBytes} for each name)";
        }

        var kind = RegularFile.KindAt(full);
        if (folder && kind is not null && kind != "a folder")
        {
            return $"{option} {full} is {kind}, not a folder";
        }

        if (!folder && kind == "a folder")
        {
            return $"{option} {full} is a folder, not a file";
        }

        for (var parent = Path.GetDirectoryName(full); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (RegularFile.KindAt(parent) is { } above && above != "a folder")
            {
                return $"{option} {full} lies under {parent}, which is {above}, not a folder";
            }
        }

        return null;
    }

    private static bool TryCreate(string folder, string without, List<string> problems)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"DataFolders - the folder {folder} cannot be created ({e.Message}); {without}.");
            return false;
        }
    }

    // A relative XDG path is invalid and ignored.
    private static string XdgBase(string? value, string fallback) =>
        value is { Length: > 0 } && Path.IsPathRooted(value) ? value : fallback;
}
