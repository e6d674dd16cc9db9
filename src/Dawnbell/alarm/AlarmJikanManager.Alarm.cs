using Dawnbell.Frame;

namespace Dawnbell.Alarm;

/// <summary>The ringing screen's controller: the alarm that rings (set before the screen opens) and the next-ring rule.</summary>
public partial class AlarmJikanManager
{
    /// <summary>The alarm that is ringing or about to ring, voice settings included.</summary>
    public static AlarmInstance<AlarmInstanceExtra>? alarmInstance { get; set; }

    /// <summary>Moves an active alarm's <c>clock</c> to its next regular ring, by the store's clock.</summary>
    public static void SetNextAlarm(AlarmInstance alarm) => NextRing.SetNextAlarm(alarm, SaveData.Clock);
}
