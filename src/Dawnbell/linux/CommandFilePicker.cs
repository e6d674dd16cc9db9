/*
 * Runs an external dialog program and turns its exit code and standard output into one answer.
 * Find locates the program, Zenity or Kdialog pairs it with the function that builds its command
 * line, and PickFile starts it and returns without waiting. A cancelled dialog and a command that
 * fails to start both end in IFilePicker.Canceled, so the caller handles one case.
 */
using System.Diagnostics;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// The desktop's file dialog through a command, "zenity --file-selection" or "kdialog --getopenfilename", run on a
/// worker thread; the answer is handed to the main thread through <paramref name="toMainThread"/>. The arguments go
/// to the command as a list, never through a shell.
/// </summary>
public sealed class CommandFilePicker(string executable, Func<string, string, FileFilter, IReadOnlyList<string>> arguments, Action<Action> toMainThread) : IFilePicker
{
    public string Executable => executable;

    /// <summary>A program on the search path <paramref name="path"/> (the PATH the composition root read), or null when it is not installed.</summary>
    public static string? Find(string program, string? path)
    {
        // Folders are tried in search path order and the first match wins; a null path gives no
        // folders and so null.
        foreach (var folder in (path ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static CommandFilePicker Zenity(string executable, Action<Action> toMainThread) => new(executable, ZenityArguments, toMainThread);

    public static CommandFilePicker Kdialog(string executable, Action<Action> toMainThread) => new(executable, KdialogArguments, toMainThread);

    public static IReadOnlyList<string> ZenityArguments(string title, string startFolder, FileFilter filter)
    {
        var arguments = new List<string> { "--file-selection", "--title=" + title };
        if (startFolder.Length > 0)
        {
            // The trailing separator makes zenity open the folder instead of preselecting it by
            // name: "/home/u" and "/home/u/" both become "/home/u/".
            arguments.Add("--filename=" + Path.TrimEndingDirectorySeparator(startFolder) + Path.DirectorySeparatorChar);
        }

        arguments.Add($"--file-filter={filter.Name} | {string.Join(' ', filter.Patterns)}");
        arguments.Add("--file-filter=* | *");
        return arguments;
    }

    /// <summary>
    /// The start folder is positional and the filter follows it, so an empty one becomes "." to
    /// hold its place. The filter puts patterns before the name, the reverse of zenity's order.
    /// </summary>
    public static IReadOnlyList<string> KdialogArguments(string title, string startFolder, FileFilter filter) =>
        ["--title", title, "--getopenfilename", startFolder.Length > 0 ? startFolder : ".", $"{string.Join(' ', filter.Patterns)}|{filter.Name}"];

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments(title, startFolder, filter))
        {
            start.ArgumentList.Add(argument);
        }

        var worker = new Thread(() =>
        {
            // Stays the answer unless the command exits with 0 and prints a path.
            var picked = IFilePicker.Canceled;
            try
            {
                using var process = Process.Start(start);
                if (process is not null)
                {
                    // Standard error is drained while standard output is read; otherwise a command
                    // that fills the error pipe would block, and the read below would never end.
                    var error = process.StandardError.ReadToEndAsync();
                    // Only line ends are trimmed, since a file name may end in a space.
                    var output = process.StandardOutput.ReadToEnd().TrimEnd('\n', '\r');
                    process.WaitForExit();
                    _ = error.Result;
                    if (process.ExitCode == 0 && output.Length > 0)
                    {
                        picked = output;
                    }
                }
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Error($"CommandFilePicker - {executable}: {e.Message}");
            }

            // Placed after the catch so that a logged failure still reaches the caller as an
            // answer.
            toMainThread(() => answer(picked));
        })
        { IsBackground = true, Name = "file-picker" };
        worker.Start();
    }
}
