namespace Dawnbell.Platform;

/// <summary>
/// Where the program keeps its files. With a data directory everything lives under it; otherwise data goes to
/// $XDG_DATA_HOME/Dawnbell (~/.local/share/Dawnbell) and the cache to $XDG_CACHE_HOME/Dawnbell (~/.cache/Dawnbell).
/// See docs/data-folder.md.
/// </summary>
public sealed record DataFolders(string Data, string Cache)
{
    public const string AppFolderName = "Dawnbell";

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
    public static DataFolders Resolve(string? dataDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            return UnderDirectory(dataDir);
        }

        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolders(
            Path.Combine(XdgBase(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), AppFolderName),
            Path.Combine(XdgBase(environment("XDG_CACHE_HOME"), Path.Combine(home, ".cache")), AppFolderName));
    }

    /// <summary>Creates the data, cache, alarm and log folders when missing.</summary>
    public void Create()
    {
        foreach (var folder in new[] { Data, Cache, Alarms, Logs })
        {
            Directory.CreateDirectory(folder);
        }
    }

    // A relative XDG path is invalid and ignored.
    private static string XdgBase(string? value, string fallback) =>
        value is { Length: > 0 } && Path.IsPathRooted(value) ? value : fallback;
}
