namespace Dawnbell.Alarm;

/// <summary>An alarm with its voice clip paths and captions, for registering desktop notifications.</summary>
public sealed class RegistAlarmData
{
    public AlarmInstance alarmInstance = new();
    public string[] clipName = new string[AlarmInstanceExtra.SlotCount];
    public string[] texts = new string[AlarmInstanceExtra.SlotCount];

    public RegistAlarmData()
    {
    }

    public RegistAlarmData(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        alarmInstance = alarm.WithoutGenericT;
        clipName = alarm.extraSetting.clipNames;
        texts = alarm.extraSetting.texts;
    }
}
