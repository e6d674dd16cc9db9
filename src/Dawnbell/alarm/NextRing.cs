using Dawnbell.Engine;

namespace Dawnbell.Alarm;

/// <summary>
/// The time rules of alarms on local wall-clock date-times: the next regular ring, the snooze ring, the seconds
/// until a ring and the due test. Instants are compared in the clock's zone, so a wall time in a skipped
/// hour counts from the moment the clock jumped and one in a repeated hour from its first occurrence.
/// </summary>
public static class NextRing
{
    /// <summary>Pushed onto a ring that already passed: one week.</summary>
    public const double WEEK_SECONDS = 604800;

    /// <summary>The next regular ring of an alarm at <paramref name="hour"/>:<paramref name="minute"/> on its repeat days.</summary>
    public static DateTime Regular(int hour, int minute, AlarmInstanceRepeater repeater, TimeProvider clock) =>
        Regular(new TimeSpan(hour, minute, 0), repeater, clock);

    /// <summary>The next regular ring at <paramref name="timeOfDay"/> on the repeat days (tomorrow without any).</summary>
    public static DateTime Regular(TimeSpan timeOfDay, AlarmInstanceRepeater repeater, TimeProvider clock)
    {
        var zone = clock.LocalTimeZone;
        var now = clock.GetUtcNow();
        var today = LocalTime.Now(clock).Date + timeOfDay;
        var days = repeater.GetRepeatDayOfWeeks();
        if (LocalTime.ToInstant(today, zone) > now && (days.Count == 0 || days.Contains((int)today.DayOfWeek)))
        {
            return today;
        }

        var candidate = today.AddDays(1);
        while (days.Count > 0 && !days.Contains((int)candidate.DayOfWeek))
        {
            candidate = candidate.AddDays(1);
        }

        return candidate;
    }

    /// <summary>The latest regular ring at or before now at <paramref name="timeOfDay"/> on the repeat days; null without repeat days.</summary>
    public static DateTime? Previous(TimeSpan timeOfDay, AlarmInstanceRepeater repeater, TimeProvider clock)
    {
        var days = repeater.GetRepeatDayOfWeeks();
        if (days.Count == 0)
        {
            return null;
        }

        var zone = clock.LocalTimeZone;
        var now = clock.GetUtcNow();
        var candidate = LocalTime.Now(clock).Date + timeOfDay;
        while (!days.Contains((int)candidate.DayOfWeek) || LocalTime.ToInstant(candidate, zone) > now)
        {
            candidate = candidate.AddDays(-1);
        }

        return candidate;
    }

    /// <summary>Moves an active alarm's <c>clock</c> to its next regular ring; an inactive alarm is left as it is.</summary>
    public static void SetNextAlarm(AlarmInstance alarm, TimeProvider clock)
    {
        Log.Info("set next alarm.");
        if (!alarm.isActive)
        {
            Log.Info("no active alarm.");
            return;
        }

        alarm.clock = AlarmInstanceClock.FromDateTime(Regular(alarm.clock.hour, alarm.clock.minute, alarm.repeater, clock));
    }

    /// <summary>
    /// Real seconds until the alarm's ring (the nearest repeat day for a repeating alarm); a ring that has
    /// passed is pushed one week ahead. Infinity when the stored clock names no instant.
    /// </summary>
    public static float SecondsUntilRing(AlarmInstance alarm, TimeProvider clock)
    {
        var ring = alarm.repeater.isAlarmRepeating ? AlarmInstanceRepeater.GetNearestAlarmClock(alarm) : alarm.clock;
        if (!TryInstant(ring, clock, out var due))
        {
            return float.PositiveInfinity;
        }

        var seconds = (due - clock.GetUtcNow()).TotalSeconds;
        if (seconds <= 0)
        {
            seconds += WEEK_SECONDS;
        }

        return (float)seconds;
    }

    /// <summary>True when the alarm is active and its ring is now or has passed; false when its clock names no instant.</summary>
    public static bool IsDue(AlarmInstance alarm, TimeProvider clock) =>
        alarm.isActive && TryInstant(alarm.clock, clock, out var due) && due <= clock.GetUtcNow();

    /// <summary>The instant a stored clock names in the clock's zone; false when it is not a date-time or lies outside the range of instants.</summary>
    public static bool TryInstant(AlarmInstanceClock wall, TimeProvider clock, out DateTimeOffset instant)
    {
        instant = default;
        return wall.TryGetDateTime(out var local) && LocalTime.TryToInstant(local, clock.LocalTimeZone, out instant);
    }

    /// <summary>The first due alarm, in the order given (ascending ID), or null.</summary>
    public static T? FirstDue<T>(IEnumerable<T> alarms, TimeProvider clock)
        where T : AlarmInstance => alarms.FirstOrDefault(a => IsDue(a, clock));
}
