using System.Globalization;
using System.Text.Json.Serialization;

namespace Dawnbell.Alarm;

/// <summary>A local wall-clock date and time (no zone), as alarm files store it.</summary>
public struct AlarmInstanceClock
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;

    public AlarmInstanceClock(int year, int month, int day, int hour, int minute, int second)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        this.hour = hour;
        this.minute = minute;
        this.second = second;
    }

    /// <summary>Today's date at <paramref name="hour"/>:<paramref name="minute"/>, second 0.</summary>
    public AlarmInstanceClock(int hour, int minute, TimeProvider clock)
    {
        var today = LocalTime.Now(clock);
        this = new AlarmInstanceClock(today.Year, today.Month, today.Day, hour, minute, 0);
    }

    /// <summary>The local date-time of the six fields; throws when they do not form one.</summary>
    [JsonIgnore]
    public readonly DateTime DateTime => new(year, month, day, hour, minute, second, DateTimeKind.Unspecified);

    public static AlarmInstanceClock Now(TimeProvider clock) => FromDateTime(LocalTime.Now(clock));

    public static AlarmInstanceClock FromDateTime(DateTime value) =>
        new(value.Year, value.Month, value.Day, value.Hour, value.Minute, value.Second);

    public readonly DateTime ToDateTime() => DateTime;

    /// <summary>True when the six fields form a valid date-time.</summary>
    public readonly bool IsValid() =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= System.DateTime.DaysInMonth(year, month)
        && hour is >= 0 and <= 23 && minute is >= 0 and <= 59 && second is >= 0 and <= 59;

    /// <summary>The local date-time of the six fields, or false when they do not form one.</summary>
    public readonly bool TryGetDateTime(out DateTime value)
    {
        value = IsValid() ? DateTime : default;
        return IsValid();
    }

    /// <summary>The clock <paramref name="minutes"/> later, or false when that is not a valid date-time (before year 1 or after 9999).</summary>
    public readonly bool TryAddMinutes(int minutes, out AlarmInstanceClock result)
    {
        result = this;
        if (!TryGetDateTime(out var start))
        {
            return false;
        }

        var ticks = start.Ticks + ((long)minutes * TimeSpan.TicksPerMinute);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            return false;
        }

        result = FromDateTime(new DateTime(ticks, DateTimeKind.Unspecified));
        return true;
    }

    public readonly AlarmInstanceClock AddSeconds(double seconds) => FromDateTime(DateTime.AddSeconds(seconds));

    public readonly AlarmInstanceClock AddMinutes(double minutes) => FromDateTime(DateTime.AddMinutes(minutes));

    public readonly AlarmInstanceClock AddHours(double hours) => FromDateTime(DateTime.AddHours(hours));

    public readonly AlarmInstanceClock AddDays(double days) => FromDateTime(DateTime.AddDays(days));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2} {3}:{4}:{5}", year, month, day, hour, minute, second);
}
