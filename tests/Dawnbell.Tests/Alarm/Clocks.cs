using System.Globalization;
using Dawnbell.Alarm;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Tests.Alarm;

internal static class Clocks
{
    public static TimeZoneInfo Zone(string id) => id == "UTC" ? TimeZoneInfo.Utc : TimeZoneInfo.FindSystemTimeZoneById(id);

    public static DateTime Wall(string text) => DateTime.ParseExact(
        text, ["yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"], CultureInfo.InvariantCulture, DateTimeStyles.None);

    /// <summary>A fake clock in <paramref name="zone"/> showing the local wall time <paramref name="wall"/>.</summary>
    public static FakeTimeProvider At(string wall, string zone = "UTC")
    {
        var tz = Zone(zone);
        // The fake clock wants a UTC start; with another offset its local time comes out wrong.
        var clock = new FakeTimeProvider(LocalTime.ToInstant(Wall(wall), tz).ToUniversalTime());
        clock.SetLocalTimeZone(tz);
        return clock;
    }

    /// <summary>A fake clock at a UTC instant, showing local times of <paramref name="zone"/>.</summary>
    public static FakeTimeProvider AtUtc(string utc, string zone)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(Wall(utc), TimeSpan.Zero));
        clock.SetLocalTimeZone(Zone(zone));
        return clock;
    }

    public static AlarmInstanceRepeater Days(string days) =>
        AlarmInstanceRepeater.Of([.. days.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<DayOfWeek>)]);
}
