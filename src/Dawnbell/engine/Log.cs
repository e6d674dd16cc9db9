using System.Globalization;

namespace Dawnbell.Engine;

/// <summary>
/// Plain-text log lines: to the process's log file (opened by the program with its clock), to a ring of the newest
/// lines, and to the listeners of the current flow of execution (<see cref="Listen"/>), so that tests running at
/// once each hear only their own lines.
/// </summary>
public static class Log
{
    public const string ErrorLevel = "ERROR";

    private const int RingSize = 200;
    private static readonly Lock Gate = new();
    private static readonly Queue<string> Ring = new();
    private static readonly AsyncLocal<Listener?> Listeners = new();

    // The process's log file and the clock of its timestamps: one per process, set by the program at start-up.
    private static TextWriter? file;
    private static TimeProvider? stamps;

    /// <summary>Opens the log file; its lines and the ring's are stamped by <paramref name="clock"/>.</summary>
    public static void OpenFile(string path, TimeProvider clock)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (Gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            stamps = clock;
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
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

    public static void Warning(string message) => Write("WARN", message);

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

    private static void Write(string level, string message)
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

            file?.WriteLine(line);
        }

        for (var l = Listeners.Value; l is not null; l = l.Next)
        {
            l.Hear(line);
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
