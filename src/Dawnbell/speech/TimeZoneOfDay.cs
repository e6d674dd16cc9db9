namespace Dawnbell.Speech;

/// <summary>The part of the day a line or voice is meant for.</summary>
public enum TimeZoneOfDay
{
    None = 0,
    Morning = 1,
    Noon = 2,
    Night = 3,
}

public static class TimesOfDay
{
    /// <summary>6 to 11 is morning, 12 to 17 noon, every other hour night.</summary>
    public static TimeZoneOfDay Of(int hour) => hour switch
    {
        >= 6 and <= 11 => TimeZoneOfDay.Morning,
        >= 12 and <= 17 => TimeZoneOfDay.Noon,
        _ => TimeZoneOfDay.Night,
    };
}
