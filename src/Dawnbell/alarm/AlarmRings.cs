using System.Globalization;

namespace Dawnbell.Alarm;

/// <summary>One ring of an alarm: the instant it is due, the local wall time it names, and whether it is the ring of a snooze.</summary>
public readonly record struct AlarmRing(int Id, DateTimeOffset Due, AlarmInstanceClock Wall, bool Snooze = false);

/// <summary>
/// The rings an alarm service watches for one active alarm at the present moment, whatever its stored
/// <c>clock</c> says about the past: a one-time alarm rings at <c>clock</c>; a repeating alarm rings on its
/// repeat days at the clock's time of day from its first repeat day on <c>clock</c>, so the latest such ring
/// (now or earlier) and the next one are watched. A snoozing alarm also rings <c>snoozeTime</c> minutes after
/// its latest regular ring (the stored <c>clock</c> for a one-time alarm or one whose first ring is still ahead).
/// Stored values that name no instant give no ring and a problem text.
/// </summary>
public static class AlarmRings
{
    public static List<AlarmRing> Around(AlarmInstance alarm, TimeProvider clock, out string? problem)
    {
        problem = null;
        var rings = new List<AlarmRing>(3);
        if (!NextRing.TryInstant(alarm.clock, clock, out var storedDue))
        {
            problem = $"clock {alarm.clock} names no time that can ring";
            return rings;
        }

        var latest = alarm.clock;
        if (!alarm.repeater.isAlarmRepeating)
        {
            rings.Add(new AlarmRing(alarm.ID, storedDue, alarm.clock));
        }
        else
        {
            var first = AlarmInstanceRepeater.GetNearestAlarmClock(alarm);
            if (!NextRing.TryInstant(first, clock, out var firstDue))
            {
                problem = $"first repeat day after {alarm.clock} names no time that can ring";
                return rings;
            }

            if (firstDue > clock.GetUtcNow())
            {
                rings.Add(new AlarmRing(alarm.ID, firstDue, first));
                latest = first;
            }
            else
            {
                var timeOfDay = new TimeSpan(alarm.clock.hour, alarm.clock.minute, alarm.clock.second);
                latest = AlarmInstanceClock.FromDateTime(NextRing.Previous(timeOfDay, alarm.repeater, clock)!.Value);
                var next = AlarmInstanceClock.FromDateTime(NextRing.Regular(timeOfDay, alarm.repeater, clock));
                rings.Add(Ring(alarm.ID, latest, clock));
                rings.Add(Ring(alarm.ID, next, clock));
            }
        }

        if (alarm.isOnSnooze && alarm.snoozeTime != 0)
        {
            if (alarm.snoozeTime < 0)
            {
                problem = string.Format(CultureInfo.InvariantCulture, "snooze of {0} minutes; no snooze ring", alarm.snoozeTime);
            }
            else if (latest.TryAddMinutes(alarm.snoozeTime, out var snooze) && NextRing.TryInstant(snooze, clock, out var snoozeDue))
            {
                rings.Add(new AlarmRing(alarm.ID, snoozeDue, snooze, Snooze: true));
            }
            else
            {
                problem = string.Format(CultureInfo.InvariantCulture, "snooze {0} minutes after {1} names no time that can ring; no snooze ring", alarm.snoozeTime, latest);
            }
        }

        return rings;
    }

    // A ring of a wall time the present clock produced, which always names an instant.
    private static AlarmRing Ring(int id, AlarmInstanceClock wall, TimeProvider clock) =>
        new(id, LocalTime.ToInstant(wall.DateTime, clock.LocalTimeZone), wall);
}
