using System.Text;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// The XDG autostart entry that starts the program hidden at every login, so alarms keep ringing after a
/// reboot: "dawnbell.desktop" in the autostart folder of $XDG_CONFIG_HOME (~/.config).
/// </summary>
public static class AutostartEntry
{
    public const string FileName = "dawnbell.desktop";
    public const string BackgroundOption = "--background";

    /// <summary>The autostart folder of the environment (read by the composition root).</summary>
    public static string Folder(Func<string, string?> environment)
    {
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
            ? c
            : Path.Combine(environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "autostart");
    }

    /// <summary>The entry's text for starting <paramref name="command"/> (program and its arguments) hidden.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        var exec = string.Join(' ', command.Append(BackgroundOption).Select(Quote));
        return new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Name=Dawnbell\n")
            .Append("Comment=Alarm clock, started hidden so that alarms ring after a login\n")
            .Append("Exec=").Append(exec).Append('\n')
            .Append("Terminal=false\n")
            .Append("X-GNOME-Autostart-enabled=true\n")
            .ToString();
    }

    /// <summary>Writes the entry into <paramref name="folder"/>; returns its path.</summary>
    public static string Write(string folder, IReadOnlyList<string> command)
    {
        var path = Path.Combine(folder, FileName);
        AtomicFile.WriteAllText(path, Text(command));
        return path;
    }

    /// <summary>An argument of an Exec line: quoted when it holds reserved characters, with '%' doubled.</summary>
    public static string Quote(string argument)
    {
        var escaped = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (escaped.Length > 0 && !escaped.Any(c => " \t\n\"'\\><~|&;$*?#()`".Contains(c, StringComparison.Ordinal)))
        {
            return escaped;
        }

        var inner = new StringBuilder();
        foreach (var c in escaped)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                inner.Append('\\');
            }

            inner.Append(c);
        }

        // Desktop entry values escape the backslash once more.
        return "\"" + inner.ToString().Replace("\\", "\\\\", StringComparison.Ordinal) + "\"";
    }
}
