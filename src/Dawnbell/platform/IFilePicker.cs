namespace Dawnbell.Platform;

/// <summary>Which files a picker offers: a caption and glob patterns such as "*.wav".</summary>
public sealed record FileFilter(string Name, IReadOnlyList<string> Patterns)
{
    public static readonly FileFilter Audio = new("Audio", ["*.wav", "*.mp3", "*.ogg", "*.flac", "*.m4a", "*.aac"]);
}

/// <summary>
/// Lets the user choose one file. The answer arrives on the main thread, once per request: the chosen
/// absolute path, or <see cref="Canceled"/> when the user chose nothing or no picker could be shown.
/// </summary>
public interface IFilePicker
{
    public const string Canceled = "__pick_canceled__";

    void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer);
}
