using Dawnbell.Alarm;
using Dawnbell.Storage;

namespace Dawnbell.Clocks;

/// <summary>Instants and spans in their stored form: the seven fields of the local date-time, milliseconds included.</summary>
public static class StoredInstant
{
    public static DateTime_JSON From(DateTimeOffset instant, TimeZoneInfo zone) => new(TimeZoneInfo.ConvertTime(instant, zone).DateTime);

    /// <summary>The instant a stored local date-time names; null when there is none or it forms no date-time.</summary>
    public static DateTimeOffset? ToInstant(DateTime_JSON? stored, TimeZoneInfo zone)
    {
        if (stored is null || stored.milliSecond is < 0 or > 999 || !stored.TryToDateTime(out var wall))
        {
            return null;
        }

        return LocalTime.TryToInstant(wall.AddMilliseconds(stored.milliSecond), zone, out var instant) ? instant : null;
    }

    /// <summary>A stored span; null when there is none or it is negative or out of range.</summary>
    public static TimeSpan? ToSpan(DateTime_JSON? stored)
    {
        if (stored is null)
        {
            return null;
        }

        try
        {
            var span = stored.ToTimeSpan();
            return span < TimeSpan.Zero ? null : span;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
