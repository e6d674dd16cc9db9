using Dawnbell.Frame;

namespace Dawnbell.Alarm;

/// <summary>
/// A snooze ring that is snoozed again moves the alarm's <c>clock</c> to that ring, so the next snooze ring lies
/// <c>snoozeTime</c> minutes ahead. The regular ring it moved from is kept in the store and put back on wake-up,
/// unless the alarm was edited meanwhile.
/// </summary>
public static class SnoozeShift
{
    /// <summary>Moves <c>clock</c> to the snooze ring, remembering the regular ring the first time.</summary>
    public static void Shift(AlarmInstance alarm)
    {
        var key = SaveKeys.SnoozeRegularClock(alarm.ID);
        var stored = PlainJson.Deserialize<Record>(key.Get());
        var regular = stored is not null && stored.shifted.Equals(alarm.clock) ? stored.regular : alarm.clock;
        alarm.clock = alarm.SnoozeClock;
        key.Set(PlainJson.Serialize(new Record { regular = regular, shifted = alarm.clock }));
    }

    /// <summary>Puts back the regular ring when <c>clock</c> is still the one a snooze moved it to; forgets it either way.</summary>
    public static void Restore(AlarmInstance alarm)
    {
        var key = SaveKeys.SnoozeRegularClock(alarm.ID);
        if (!key.Exists)
        {
            return;
        }

        if (PlainJson.Deserialize<Record>(key.Get()) is { } stored && stored.shifted.Equals(alarm.clock))
        {
            alarm.clock = stored.regular;
        }

        key.Delete();
    }

    /// <summary>The stored pair: the regular ring and the ring <c>clock</c> was moved to.</summary>
    public sealed class Record
    {
        public AlarmInstanceClock regular;
        public AlarmInstanceClock shifted;
    }
}
