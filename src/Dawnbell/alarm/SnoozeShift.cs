using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>
/// A snooze whose ring (<c>clock</c> plus <c>snoozeTime</c>) has already passed (a snooze ring snoozed again, or a
/// ring that came late) would never ring, or ring at once: <c>clock</c> moves to <c>snoozeTime</c> minutes from now
/// instead, so the alarm rings then (and, still snoozing, once more a snooze later). The regular ring it moved from
/// is kept in the store and put back on wake-up, unless the alarm was edited meanwhile.
/// </summary>
public static class SnoozeShift
{
    /// <summary>Moves <c>clock</c> to <c>snoozeTime</c> minutes from now, remembering the regular ring the first time.</summary>
    public static void Shift(IKeyValueStore store, AlarmInstance alarm, TimeProvider now)
    {
        var key = SaveKeys.SnoozeRegularClock(alarm.ID);
        var stored = PlainJson.Deserialize<Record>(key.Get(store));
        var regular = stored is not null && stored.Shifted.Equals(alarm.clock) ? stored.Regular : alarm.clock;
        alarm.clock = AlarmInstanceClock.Now(now).AddMinutes(alarm.snoozeTime);
        key.Set(store, PlainJson.Serialize(new Record { Regular = regular, Shifted = alarm.clock }));
    }

    /// <summary>Puts back the regular ring when <c>clock</c> is still the one a snooze moved it to; forgets it either way.</summary>
    public static void Restore(IKeyValueStore store, AlarmInstance alarm)
    {
        var key = SaveKeys.SnoozeRegularClock(alarm.ID);
        if (!key.Exists(store))
        {
            return;
        }

        if (PlainJson.Deserialize<Record>(key.Get(store)) is { } stored && stored.Shifted.Equals(alarm.clock))
        {
            alarm.clock = stored.Regular;
        }

        key.Delete(store);
    }

    /// <summary>The stored pair: the regular ring and the ring <c>clock</c> was moved to.</summary>
    public sealed class Record
    {
        public AlarmInstanceClock Regular;
        public AlarmInstanceClock Shifted;
    }
}
