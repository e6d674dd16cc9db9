namespace Dawnbell.Storage;

/// <summary>
/// A date-time (or a time span) as seven integers, stored as
/// {"year":…,"month":…,"day":…,"hour":…,"minute":…,"second":…,"milliSecond":…}.
/// </summary>
public sealed record DateTime_JSON
{
    public int year;
    public int month;
    public int day;
    public int hour;
    public int minute;
    public int second;
    public int milliSecond;

    public DateTime_JSON()
    {
    }

    public DateTime_JSON(int year, int month, int day, int hour, int minute, int second)
        : this(year, month, day, hour, minute, second, 0)
    {
    }

    public DateTime_JSON(int year, int month, int day, int hour, int minute, int second, int milliSecond)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        this.hour = hour;
        this.minute = minute;
        this.second = second;
        this.milliSecond = milliSecond;
    }

    /// <summary>All seven components of <paramref name="dateTime"/> as it is (a local date-time).</summary>
    public DateTime_JSON(DateTime dateTime)
        : this(dateTime.Year, dateTime.Month, dateTime.Day, dateTime.Hour, dateTime.Minute, dateTime.Second, dateTime.Millisecond)
    {
    }

    /// <summary>A span: year and month 0, day the whole days, then the span's hours, minutes, seconds and milliseconds.</summary>
    public DateTime_JSON(TimeSpan span)
        : this(0, 0, span.Days, span.Hours, span.Minutes, span.Seconds, span.Milliseconds)
    {
    }

    public DateTime_JSON(DateTime_JSON other)
    {
        ArgumentNullException.ThrowIfNull(other);
        (year, month, day, hour, minute, second, milliSecond) =
            (other.year, other.month, other.day, other.hour, other.minute, other.second, other.milliSecond);
    }

    /// <summary>The date-time from year to second (milliseconds dropped); throws when they form no valid date-time.</summary>
    public DateTime ToDateTime() => new(year, month, day, hour, minute, second);

    /// <summary>The date-time from year to second, or false when they form no valid date-time.</summary>
    public bool TryToDateTime(out DateTime dateTime)
    {
        var valid = IsDate(year, month, day)
            && hour is >= 0 and < 24 && minute is >= 0 and < 60 && second is >= 0 and < 60;
        dateTime = valid ? ToDateTime() : default;
        return valid;
    }

    /// <summary>True when the three numbers form a date of the calendar (years 1 to 9999).</summary>
    public static bool IsDate(int year, int month, int day) =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    /// <summary>The span of day, hour, minute, second and millisecond; throws when it is out of a span's range.</summary>
    public TimeSpan ToTimeSpan() => new(day, hour, minute, second, milliSecond);
}
