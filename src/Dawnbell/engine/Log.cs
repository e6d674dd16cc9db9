using System.Globalization;

namespace Dawnbell.Engine;

/// <summary>Plain-text log lines with a timestamp, to a file and to a ring kept for the on-screen overlay.</summary>
public static class Log
{
    private const int RingSize = 200;
    private static readonly Lock Gate = new();
    private static readonly Queue<string> Ring = new();
    private static TextWriter? file;

    /// <summary>Clock used for the timestamps.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised for every line, after it was written.</summary>
    public static event Action<string>? Written;

    public static void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (Gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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

    public static void Info(string message) => Write("INFO", message);

    public static void Warning(string message) => Write("WARN", message);

    public static void Error(string message) => Write("ERROR", message);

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
        var stamp = Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} {level} {message}";
        lock (Gate)
        {
            Ring.Enqueue(line);
            while (Ring.Count > RingSize)
            {
                Ring.Dequeue();
            }

            file?.WriteLine(line);
        }

        Written?.Invoke(line);
    }
}
