namespace Dawnbell.Engine;

/// <summary>One line of the log as it is written out: its level, its message, the stamped line, and whether it is for the user.</summary>
public readonly record struct LogLine(string Level, string Message, string Line, bool ToUser);

/// <summary>
/// Counts a log line that repeats the one before instead of writing it again: the repeats are held back and, when a
/// different line comes (or the log closes), said once as "(the line above repeated N more times)", stamped with
/// the time of the last repeat.
/// </summary>
public sealed class RepeatedLines
{
    private LogLine? last;
    private LogLine lastRepeat;
    private int count;

    /// <summary>The lines to write for <paramref name="line"/>: none while it repeats the one before.</summary>
    public IReadOnlyList<LogLine> Next(LogLine line)
    {
        if (last is { } previous && previous.Level == line.Level && previous.Message == line.Message && previous.ToUser == line.ToUser)
        {
            count++;
            lastRepeat = line;
            return [];
        }

        last = line;
        return Flush() is { } said ? [said, line] : [line];
    }

    /// <summary>The line that counts the repeats held back, or null when there are none.</summary>
    public LogLine? Flush()
    {
        if (count == 0)
        {
            return null;
        }

        var message = count == 1 ? "(the line above repeated once more)" : $"(the line above repeated {count} more times)";
        var stamped = lastRepeat.Line[..^lastRepeat.Message.Length] + message;
        count = 0;
        return lastRepeat with { Message = message, Line = stamped };
    }
}
