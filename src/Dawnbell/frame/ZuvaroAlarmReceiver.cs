namespace Dawnbell.Frame;

/// <summary>Process-wide flag consulted by the start screen; the ringing screen clears it when it opens.</summary>
public static class ZuvaroAlarmReceiver
{
    public static bool alarmReceived { get; set; }
}
