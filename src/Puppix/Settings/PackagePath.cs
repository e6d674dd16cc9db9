namespace Puppix.Settings;

/// <summary>Resolves paths named in a settings file against the settings file's folder.</summary>
public static class PackagePath
{
    /// <summary>The folder part of a path ("" when it has none).</summary>
    public static string FolderOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var cut = path.LastIndexOfAny(['/', '\\']);
        return cut < 0 ? "" : path[..cut];
    }

    /// <summary>
    /// Joins a relative path onto a folder. Absolute paths and paths that climb out of the folder
    /// are refused (null), so a package cannot make Puppix read files outside itself.
    /// </summary>
    public static string? Resolve(string folder, string relative)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(relative);
        if (relative.Length == 0 || relative[0] is '/' or '\\' || relative.Contains(':', StringComparison.Ordinal))
            return null;
        var parts = new List<string>();
        foreach (var piece in relative.Split('/', '\\'))
        {
            if (piece.Length == 0 || piece == ".")
                continue;
            if (piece == "..")
            {
                if (parts.Count == 0)
                    return null;
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(piece);
        }
        if (parts.Count == 0)
            return null;
        var joined = string.Join('/', parts);
        return folder.Length == 0 ? joined : $"{folder}/{joined}";
    }

    /// <summary>A motion's clip name: its file name without ".motion3.json".</summary>
    public static string ClipName(string motionFile)
    {
        ArgumentNullException.ThrowIfNull(motionFile);
        var name = motionFile[(motionFile.LastIndexOfAny(['/', '\\']) + 1)..];
        const string suffix = ".motion3.json";
        return name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? name[..^suffix.Length] : name;
    }
}
