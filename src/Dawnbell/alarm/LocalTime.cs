namespace Dawnbell.Alarm;

/// <summary>
/// Local wall-clock times and the instants they name in a zone. A wall time in a skipped hour names the
/// first valid instant after it (the moment the clock jumped); one in a repeated hour names its first occurrence.
/// </summary>
public static class LocalTime
{
    /// <summary>The current local date-time (kind unspecified) of <paramref name="clock"/>.</summary>
    public static DateTime Now(TimeProvider clock) => DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Unspecified);

    public static DateTimeOffset ToInstant(DateTime wall, TimeZoneInfo zone)
    {
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        if (zone.IsAmbiguousTime(wall))
        {
            var larger = zone.GetAmbiguousTimeOffsets(wall).Max();
            return new DateTimeOffset(wall, larger);
        }

        if (!zone.IsInvalidTime(wall))
        {
            return new DateTimeOffset(wall, zone.GetUtcOffset(wall));
        }

        return GapEnd(wall, zone);
    }

    /// <summary>The instant of <paramref name="wall"/>, or false when it lies outside the range of instants (near year 1 or 9999).</summary>
    public static bool TryToInstant(DateTime wall, TimeZoneInfo zone, out DateTimeOffset instant)
    {
        try
        {
            instant = ToInstant(wall, zone);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            instant = default;
            return false;
        }
    }

    // The instant at which the clock jumped over the skipped wall time: the first one whose offset is the later offset.
    private static DateTimeOffset GapEnd(DateTime wall, TimeZoneInfo zone)
    {
        var before = zone.GetUtcOffset(wall.AddDays(-1));
        var high = new DateTimeOffset(wall, before).UtcTicks;
        var low = high - TimeSpan.TicksPerDay;
        var after = zone.GetUtcOffset(new DateTimeOffset(high, TimeSpan.Zero));
        while (high - low > TimeSpan.TicksPerSecond)
        {
            var mid = low + ((high - low) / 2);
            if (zone.GetUtcOffset(new DateTimeOffset(mid, TimeSpan.Zero)) == after)
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }

        var seconds = high - (high % TimeSpan.TicksPerSecond);
        var utc = new DateTimeOffset(seconds, TimeSpan.Zero);
        if (zone.GetUtcOffset(utc) != after)
        {
            utc = utc.AddSeconds(1);
        }

        return utc.ToOffset(after);
    }
}
