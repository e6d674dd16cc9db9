using System.Globalization;

namespace Dawnbell.Engine;

/// <summary>
/// Plain-text log lines: to the process's log file (opened by the program with its clock), to a ring of the newest
/// lines, and to the listeners of the current flow of execution (<see cref="Listen"/>), so that tests running at
/// once each hear only their own lines. Standard error carries the warnings and errors a user can act on; notes
/// for developers (<see cref="DeveloperWarning"/>) stay in the file. In the file and on standard error a line that
/// repeats the one before is counted rather than written again (<see cref="RepeatedLines"/>).
/// </summary>
public static class Log
{
    public const string ErrorLevel = "ERROR";
    private const string WarningLevel = "WARN";

    private const int RingSize = 200;
    private static readonly Lock Gate = new();
    private static readonly Queue<string> Ring = new();
    private static readonly AsyncLocal<Listener?> Listeners = new();

    // The process's log file and the clock of its timestamps: one per process, set by the program at start-up.
    private static TextWriter? file;
    private static string? filePath;
    private static TimeProvider? stamps;
    private static bool toStandardError;
    private static RepeatedLines repeats = new();

    /// <summary>
    /// Opens the log file; its lines and the ring's are stamped by <paramref name="clock"/>. From now on warnings and
    /// errors are also written to standard error. When the file cannot be opened (or later cannot be written: a full
    /// disk), every line goes to standard error instead; the reason is returned (null when the file is open).
    /// </summary>
    public static string? OpenFile(string path, TimeProvider clock)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            repeats = new RepeatedLines();
            stamps = clock;
            toStandardError = true;
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (Directory.Exists(path))
                {
                    throw new IOException("a folder has that name");
                }

                // Opened without waiting: a FIFO in the log's place would hold start-up (and every alarm) for ever.
                file = new StreamWriter(Platform.RegularFile.OpenAppend(path)) { AutoFlush = true };
                return null;
            }
            catch (Platform.NotRegularFileException e)
            {
                var reason = $"the log {path} is {e.Kind}, not a regular file; log lines go to standard error";
                ToStandardError(reason);
                return reason;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                var reason = $"the log {path} cannot be written ({e.Message}); log lines go to standard error";
                ToStandardError(reason);
                return reason;
            }
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            if (repeats.Flush() is { } count)
            {
                WriteOut(count);
            }

            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // The last lines could not be flushed (a full disk); they were already on their way to standard error.
            }

            file = null;

            // From now on only warnings and errors reach standard error (the window's teardown says a lot).
            filePath = null;
        }
    }

    /// <summary>
    /// Hears every line written from now on in this flow of execution and the work it starts (tasks, timers,
    /// threads), until disposed. Called from a test's constructor or body, it hears that test's lines only.
    /// </summary>
    public static IDisposable Listen(Action<string> listener)
    {
        var added = new Listener(listener, Listeners.Value);
        Listeners.Value = added;
        return added;
    }

    public static void Info(string message) => Write("INFO", message);

    public static void Warning(string message) => Write(WarningLevel, message);

    /// <summary>A warning for the program's developers (a fixed text of another platform, a missing address): the log file only.</summary>
    public static void DeveloperWarning(string message) => Write(WarningLevel, message, toUser: false);

    public static void Error(string message) => Write(ErrorLevel, message);

    /// <summary>True when <paramref name="line"/> is an error line.</summary>
    public static bool IsError(string line) => line.Contains(" " + ErrorLevel + " ", StringComparison.Ordinal);

    /// <summary>The newest lines, oldest first.</summary>
    public static IReadOnlyList<string> Recent()
    {
        lock (Gate)
        {
            return [.. Ring];
        }
    }

    private static void Write(string level, string message, bool toUser = true)
    {
        string line;
        lock (Gate)
        {
            var stamp = stamps?.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) ?? "-";
            line = $"{stamp} {level} {message}";
            Ring.Enqueue(line);
            while (Ring.Count > RingSize)
            {
                Ring.Dequeue();
            }

            foreach (var written in repeats.Next(new LogLine(level, message, line, toUser)))
            {
                WriteOut(written);
            }
        }

        for (var l = Listeners.Value; l is not null; l = l.Next)
        {
            l.Hear(line);
        }
    }

    // Never throws: a line that cannot reach the file goes to standard error, and so do the later ones.
    private static void WriteOut(LogLine written)
    {
        var (level, message, line, toUser) = written;
        if (file is not null)
        {
            try
            {
                file.WriteLine(line);
                if (toStandardError && toUser && level is ErrorLevel or WarningLevel)
                {
                    ToStandardError(message);
                }

                return;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                DropFile($"the log {filePath} cannot be written any more ({e.Message}); log lines go to standard error");
            }
        }

        // Without a file every line goes to standard error, until the log is closed.
        if (toStandardError && (filePath is not null || (toUser && level is ErrorLevel or WarningLevel)))
        {
            ToStandardError(line);
        }
    }

    private static void DropFile(string reason)
    {
        var broken = file;
        file = null;
        try
        {
            broken?.Dispose();
        }
        catch (IOException)
        {
            // Its buffer cannot be flushed either.
        }

        ToStandardError(reason);
    }

    private static void ToStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine("dawnbell: " + text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is closed: nowhere is left to write to.
        }
    }

    private sealed class Listener(Action<string> hear, Listener? next) : IDisposable
    {
        private volatile bool active = true;

        public Listener? Next { get; } = next;

        public void Hear(string line)
        {
            if (active)
            {
                hear(line);
            }
        }

        public void Dispose() => active = false;
    }
}
