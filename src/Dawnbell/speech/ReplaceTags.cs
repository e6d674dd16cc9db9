/*
 * Fixes the exact spelling of each placeholder, braces included, as compile-time constants without
 * logic, so they can be compared directly with a whole tag and used as case labels. Renaming a
 * constant leaves the line texts valid, while changing its string stops it matching texts that
 * hold the old spelling.
 */
namespace Dawnbell.Speech;

/// <summary>The tags a line text may hold; names are case-sensitive.</summary>
public static class ReplaceTags
{
    public const string Name = "{name}";
    public const string Age = "{age}";
    public const string NextAge = "{next_age}";
    public const string Year = "{year}";
    public const string Week = "{week}";
    public const string Sec = "{sec}";
    public const string Script = "{script}";
    public const string AlarmRepeat = "{alarm_repeat}";
    /// <summary>
    /// The closing brace keeps tags with a shared beginning apart: a search for "{month_day}" does
    /// not hit "{month_day_dayofweek}", and "{month}" hits neither.
    /// </summary>
    public const string MonthDay = "{month_day}";
    public const string MonthDayDayOfWeek = "{month_day_dayofweek}";
    public const string Month = "{month}";
    public const string Day = "{day}";
    public const string HourMinutes = "{hour_min}";
    public const string Hour = "{hour}";
    public const string Hour12h = "{hour_12h}";
    public const string AmPm = "{ampm}";
    public const string Minute = "{min}";
    public const string DayOfWeek = "{dayofweek}";
    public const string Weather = "{weather}";
    public const string WeatherTodaysAm = "{weather_today_am}";
    public const string WeatherTodaysPm = "{weather_today_pm}";
    public const string WeatherTomorrow = "{weather_tomorrow}";
    public const string WeatherTomorrowAm = "{weather_tomorrow_am}";
    public const string WeatherTomorrowPm = "{weather_tomorrow_pm}";
    public const string Systolic = "{systolic}";
    public const string Diastolic = "{diastolic}";
    public const string Pulse = "{pulse}";
    public const string Pieces = "{Pieces}";
    public const string CognitionLevel = "{cf_level}";
    public const string QuestionDenominator = "{denominator}";
    public const string QuestionNumerator = "{numerator}";
    /// <summary>
    /// From here on the names start with a capital, which an ordinal comparison needs; the opening
    /// brace keeps "{day}" from matching inside "{B_day}".
    /// </summary>
    public const string BirthdayYear = "{B_year}";
    public const string BirthdayMonth = "{B_month}";
    public const string BirthdayDay = "{B_day}";
    public const string ElapsedDay = "{Elapsed_day}";
    public const string Birthday = "{Birthday}";
    public const string Today = "{Today}";
}
