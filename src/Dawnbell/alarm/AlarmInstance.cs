using System.Text.Json.Serialization;

namespace Dawnbell.Alarm;

/// <summary>The scheduler's alarm record, as stored in the alarm file.</summary>
public class AlarmInstance
{
    public int ID;
    public bool isActive;
    public AlarmInstanceClock clock;
    public AlarmInstanceRepeater repeater;
    public bool isOnSnooze;
    public int snoozeTime;

    /// <summary>The user's name for the alarm; absent (not written) when it has none, so older readers see the same record.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? label;

    public AlarmInstance()
    {
    }

    public AlarmInstance(AlarmInstance other)
    {
        ID = other.ID;
        isActive = other.isActive;
        clock = other.clock;
        repeater = other.repeater;
        isOnSnooze = other.isOnSnooze;
        snoozeTime = other.snoozeTime;
        label = other.label;
    }

    /// <summary>The snooze ring: <see cref="clock"/> plus <see cref="snoozeTime"/> minutes.</summary>
    [JsonIgnore]
    public AlarmInstanceClock SnoozeClock => clock.AddMinutes(snoozeTime);

    [JsonIgnore]
    public int snoozeTimeInSeconds => snoozeTime * 60;
}
