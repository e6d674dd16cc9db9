namespace Dawnbell.Capture;

/// <summary>Where takes are saved: the user's videos folder under "Dawnbell", each take under a name no earlier take has.</summary>
public sealed record VideoFolder(string Path)
{
    public const string SubFolder = "Dawnbell";

    /// <summary>
    /// The videos folder: <c>XDG_VIDEOS_DIR</c> from the environment, else from the user's
    /// <c>user-dirs.dirs</c>, else ~/Videos; "Dawnbell" below it.
    /// </summary>
    public static VideoFolder Resolve(Func<string, string?> environment, string home)
    {
        var configHome = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : System.IO.Path.Combine(home, ".config");
        var videos = Expand(environment("XDG_VIDEOS_DIR"), home) ?? FromUserDirs(System.IO.Path.Combine(configHome, "user-dirs.dirs"), home)
            ?? System.IO.Path.Combine(home, "Videos");
        return new VideoFolder(System.IO.Path.Combine(videos, SubFolder));
    }

    /// <summary>
    /// The first of "Brisel.mp4", "Brisel-2.mp4", ... for which neither the video nor its still
    /// (<paramref name="stillExtension"/>) exists in <paramref name="folder"/>.
    /// </summary>
    public static string FreeName(string folder, string fileName, string stillExtension)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(fileName);
        var extension = System.IO.Path.GetExtension(fileName);
        for (var n = 1; ; n++)
        {
            var name = n == 1 ? stem : $"{stem}-{n}";
            var video = System.IO.Path.Combine(folder, name + extension);
            if (!File.Exists(video) && !File.Exists(System.IO.Path.ChangeExtension(video, stillExtension)))
            {
                return video;
            }
        }
    }

    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var trimmed = line.Trim();
                if (trimmed.StartsWith("XDG_VIDEOS_DIR=", StringComparison.Ordinal))
                {
                    return Expand(trimmed["XDG_VIDEOS_DIR=".Length..].Trim('"'), home);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No user folders configured: the default folder is used.
        }

        return null;
    }

    /// <summary>"$HOME/Videos" with the home folder put in; null for an empty or relative value.</summary>
    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var expanded = value.Replace("$HOME", home, StringComparison.Ordinal);
        return System.IO.Path.IsPathRooted(expanded) ? expanded : null;
    }
}
