/*
 * Lets the user choose a file by running an external dialog program and reading the path it
 * prints. PickFile builds the command line with Arguments, then leaves the waiting to a background
 * thread, so its caller returns while the dialog is still open. The result travels back as a plain
 * string, either the path or IFilePicker.Canceled. Find is a separate lookup that yields a path
 * usable as the executable.
 */
using System.Diagnostics;
using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// The desktop's file dialog through "zenity --file-selection", run on a worker thread; the answer is handed to
/// the main thread through <paramref name="toMainThread"/>. The arguments go to zenity as a list, never through a shell.
/// </summary>
public sealed class ZenityFilePicker(string executable, Action<Action> toMainThread) : IFilePicker
{
    /// <summary>The zenity program on the PATH, or null when it is not installed.</summary>
    public static string? Find(string? path = null)
    {
        // Only a null path falls back to the environment; an empty string has no folders to search
        // and gives null. The first match in PATH order wins.
        foreach (var folder in (path ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "zenity");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static IReadOnlyList<string> Arguments(string title, string startFolder, FileFilter filter)
    {
        var arguments = new List<string> { "--file-selection", "--title=" + title };
        if (startFolder.Length > 0)
        {
            // The trailing separator marks a folder: "/home/u" becomes "--filename=/home/u/", so
            // the dialog opens inside it rather than preselecting "u" in "/home".
            arguments.Add("--filename=" + Path.TrimEndingDirectorySeparator(startFolder) + Path.DirectorySeparatorChar);
        }

        // A filter named Images with *.png and *.jpg gives "--file-filter=Images | *.png *.jpg".
        arguments.Add($"--file-filter={filter.Name} | {string.Join(' ', filter.Patterns)}");
        arguments.Add("--file-filter=* | *");
        return arguments;
    }

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in Arguments(title, startFolder, filter))
        {
            start.ArgumentList.Add(argument);
        }

        var worker = new Thread(() =>
        {
            // Stays canceled unless zenity exits with 0 and prints a path, so a closed dialog or a
            // failed start also gives an answer.
            var picked = IFilePicker.Canceled;
            try
            {
                using var process = Process.Start(start);
                if (process is not null)
                {
                    // Blocks until zenity closes its output. Only the line end is cut, so spaces
                    // in a file name survive.
                    var output = process.StandardOutput.ReadToEnd().TrimEnd('\n', '\r');
                    process.StandardError.ReadToEnd();
                    process.WaitForExit();
                    if (process.ExitCode == 0 && output.Length > 0)
                    {
                        picked = output;
                    }
                }
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Error($"ZenityFilePicker - {e.Message}");
            }

            toMainThread(() => answer(picked));
        })
        { IsBackground = true, Name = "file-picker" };
        worker.Start();
    }
}
