using System.Text.Json.Serialization;

namespace Dawnbell.Alarm;

/// <summary>Weekdays on which an alarm repeats, Sunday first; none set means a one-time alarm.</summary>
public struct AlarmInstanceRepeater
{
    public bool isSunday;
    public bool isMonday;
    public bool isTuesday;
    public bool isWednesday;
    public bool isThursday;
    public bool isFriday;
    public bool isSaturday;

    public static AlarmInstanceRepeater NoRepeat => default;

    [JsonIgnore]
    public readonly bool isAlarmRepeating => GetRepeatDayOfWeeks().Count > 0;

    /// <summary>A repeater with the given days set.</summary>
    public static AlarmInstanceRepeater Of(params DayOfWeek[] days)
    {
        var r = default(AlarmInstanceRepeater);
        foreach (var d in days)
        {
            r.Set(d, true);
        }

        return r;
    }

    public readonly bool Has(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => isSunday,
        DayOfWeek.Monday => isMonday,
        DayOfWeek.Tuesday => isTuesday,
        DayOfWeek.Wednesday => isWednesday,
        DayOfWeek.Thursday => isThursday,
        DayOfWeek.Friday => isFriday,
        _ => isSaturday,
    };

    public void Set(DayOfWeek day, bool on)
    {
        switch (day)
        {
            case DayOfWeek.Sunday: isSunday = on; break;
            case DayOfWeek.Monday: isMonday = on; break;
            case DayOfWeek.Tuesday: isTuesday = on; break;
            case DayOfWeek.Wednesday: isWednesday = on; break;
            case DayOfWeek.Thursday: isThursday = on; break;
            case DayOfWeek.Friday: isFriday = on; break;
            default: isSaturday = on; break;
        }
    }

    /// <summary>The chosen days as numbers, ascending: Sunday 0 through Saturday 6.</summary>
    public readonly List<int> GetRepeatDayOfWeeks()
    {
        var days = new List<int>(7);
        for (var d = 0; d < 7; d++)
        {
            if (Has((DayOfWeek)d))
            {
                days.Add(d);
            }
        }

        return days;
    }

    /// <summary>
    /// The alarm's stored clock moved forward to the nearest repeat day; unchanged without repeat days, and when the
    /// clock is not a date-time or cannot move that far (past year 9999).
    /// </summary>
    public static AlarmInstanceClock GetNearestAlarmClock(AlarmInstance alarm)
    {
        if (!alarm.clock.TryGetDateTime(out var stored))
        {
            return alarm.clock;
        }

        var d = (int)stored.DayOfWeek;
        var best = int.MaxValue;
        foreach (var r in alarm.repeater.GetRepeatDayOfWeeks())
        {
            best = Math.Min(best, ((r - d) + 7) % 7);
        }

        return best is int.MaxValue or 0 || !alarm.clock.TryAddMinutes(best * 24 * 60, out var moved) ? alarm.clock : moved;
    }
}
