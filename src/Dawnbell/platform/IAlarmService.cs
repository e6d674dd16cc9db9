using Dawnbell.Alarm;

namespace Dawnbell.Platform;

/// <summary>
/// The alarm service: it owns the directory of alarm files, schedules a ring for every active alarm in it
/// when asked to re-read, and hands the alarm ID to the receiver ("OnAlarmReceive") when one is due.
/// </summary>
public interface IAlarmService
{
    /// <summary>Absolute path of the directory with one JSON file per alarm.</summary>
    string GetAlarmSaveDataPath();

    /// <summary>Re-reads every alarm file and schedules their rings, replacing the previous plan.</summary>
    void RegisterAlarm();

    /// <summary>
    /// An alarm of this program was saved (its file is written): its rings are planned from <paramref name="alarm"/>, as a
    /// re-read of its file would plan them, and a withdrawal of them ends. The other alarms stay as they were read.
    /// </summary>
    void AlarmSaved(AlarmInstance alarm);

    /// <summary>An alarm of this program was deleted (its file is gone): it rings no more.</summary>
    void AlarmDeleted(int alarmID);

    /// <summary>Withdraws the pending rings of one alarm until the next re-read.</summary>
    void CancelAlarm(int alarmID);

    /// <summary>
    /// The ringing screen shows the alarm: the rings of it that were handed on are recorded as rung, so that no
    /// re-read or restart rings them again. A ring handed on and never shown rings again after a restart.
    /// </summary>
    void AcknowledgeRing(int alarmID);

    /// <summary>
    /// Hands on now every ring that is due and not rung yet (the 30-minute rule applies) and answers the IDs of the
    /// rings handed on that the ringing screen has not shown yet, earliest first: what is ringing or about to.
    /// </summary>
    IReadOnlyList<int> RingDue();

    /// <summary>True when the ring of the alarm at <paramref name="due"/> is over: shown by the ringing screen, or logged as missed.</summary>
    bool IsRingOver(int alarmID, DateTimeOffset due);
}
