namespace Dawnbell.Screens;

/// <summary>The flag the start screen consults (<c>World.Screens.ZuvaroAlarmReceiver</c>); the ringing screen clears it when it opens.</summary>
public sealed class ZuvaroAlarmReceiver
{
    public bool alarmReceived { get; set; }
}
