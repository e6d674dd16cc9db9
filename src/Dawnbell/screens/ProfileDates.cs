using Dawnbell.Storage;

namespace Dawnbell.Screens;

/// <summary>Date rules of the profile: age from a birthday and the day count since a starting day.</summary>
public static class ProfileDates
{
    /// <summary>
    /// Whole years from the birthday to <paramref name="now"/>. A birthday that forms no valid date counts as
    /// <paramref name="now"/> (age 0); 29 February counts as 28 February.
    /// </summary>
    public static int Age(int year, int month, int day, DateTime now)
    {
        var birth = DateTime_JSON.IsDate(year, month, day) ? new DateTime(year, month, day) : now;
        if (birth.Month == 2 && birth.Day == 29)
        {
            birth = birth.AddDays(-1);
        }

        var age = now.Year - birth.Year;
        if (now.Month < birth.Month || (now.Month == birth.Month && now.Day < birth.Day))
        {
            age--;
        }

        return age;
    }

    /// <summary>True on the birthday's day of the year; a 29 February birthday is kept on 28 February in other years.</summary>
    public static bool IsBirthday(int month, int day, DateTime now)
    {
        if (month is < 1 or > 12 || day < 1 || day > 31)
        {
            return false;
        }

        if (month == 2 && day == 29 && !DateTime.IsLeapYear(now.Year))
        {
            day = 28;
        }

        return now.Month == month && now.Day == day;
    }

    /// <summary>
    /// The calendar day count from <paramref name="start"/> to <paramref name="now"/>: 1 on the starting day,
    /// 2 on the next day, whatever the time of day; -1 without a start or when it forms no valid date.
    /// </summary>
    public static int ElapsedDay(DateTime_JSON? start, DateTime now)
    {
        if (start is null || !start.TryToDateTime(out var from))
        {
            return -1;
        }

        return (now.Date - from.Date).Days + 1;
    }
}
