namespace Dawnbell.Profile;

/// <summary>
/// The ranges of the birthday drums: never a day after today, never a day the month does not have. The year drum
/// goes back <see cref="YearsBack"/> years.
/// </summary>
public static class BirthdayRanges
{
    public const int YearsBack = 120;

    public static (int Min, int Max) Years(DateTime today) => (today.Year - YearsBack, today.Year);

    /// <summary>The months that may be chosen in <paramref name="year"/>: up to today's month in today's year.</summary>
    public static int MaxMonth(int year, DateTime today) => year >= today.Year ? today.Month : 12;

    /// <summary>The days that may be chosen in (<paramref name="year"/>, <paramref name="month"/>): up to today in today's month; 29 February only in leap years.</summary>
    public static int MaxDay(int year, int month, DateTime today)
    {
        if (year >= today.Year && month >= today.Month)
        {
            return today.Day;
        }

        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 ? DateTime.DaysInMonth(year, month) : DateTime.DaysInMonth(today.Year, today.Month);
    }

    /// <summary>The nearest date that may be chosen: months and days held within their ranges.</summary>
    public static (int Year, int Month, int Day) Clamp(int year, int month, int day, DateTime today)
    {
        var (minYear, maxYear) = Years(today);
        year = Math.Clamp(year, minYear, maxYear);
        month = Math.Clamp(month, 1, MaxMonth(year, today));
        day = Math.Clamp(day, 1, MaxDay(year, month, today));
        return (year, month, day);
    }
}
