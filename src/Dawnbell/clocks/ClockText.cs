using System.Globalization;

namespace Dawnbell.Clocks;

/// <summary>How the timer and the stopwatch write their times.</summary>
public static class ClockText
{
    /// <summary>"mm:ss.ff", with the hours in front ("h:mm:ss.ff") from one hour on; hundredths cut, never rounded up.</summary>
    public static string Hundredths(TimeSpan span)
    {
        span = span < TimeSpan.Zero ? TimeSpan.Zero : span;
        var hundredths = (span.Milliseconds / 10).ToString("00", CultureInfo.InvariantCulture);
        return span.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours}:{span.Minutes:00}:{span.Seconds:00}.{hundredths}")
            : string.Create(CultureInfo.InvariantCulture, $"{span.Minutes:00}:{span.Seconds:00}.{hundredths}");
    }

    /// <summary>
    /// The time a timer has left as "mm:ss" or "h:mm:ss", rounded up to the second: a 3-second timer shows 00:03 when it
    /// starts and 00:00 only at its end.
    /// </summary>
    public static string Remaining(TimeSpan span)
    {
        var seconds = span <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(span.TotalSeconds - 1e-9);
        var (h, m, s) = (seconds / 3600, seconds / 60 % 60, seconds % 60);
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}");
    }
}
