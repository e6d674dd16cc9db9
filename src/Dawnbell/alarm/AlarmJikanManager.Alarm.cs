namespace Dawnbell.Alarm;

/// <summary>The ringing screen's controller: what the screen opens with, and the next-ring rule.</summary>
public partial class AlarmJikanManager
{
    /// <summary>Moves an active alarm's <c>clock</c> to its next regular ring, by <paramref name="clock"/> (the world's clock).</summary>
    public static void SetNextAlarm(AlarmInstance alarm, TimeProvider clock) => NextRing.SetNextAlarm(alarm, clock);

    /// <summary>What the ringing screen opens with: the ID that rang and the alarm with its voice settings (null when it could not be loaded).</summary>
    /// <param name="ID">The alarm ID the service reported.</param>
    /// <param name="alarmInstance">The alarm that is ringing, voice settings included.</param>
    public sealed record Ring(int ID, AlarmInstance<AlarmInstanceExtra>? alarmInstance);
}
