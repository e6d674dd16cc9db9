namespace Dawnbell.Alarm;

/// <summary>The voices offered for alarm slots, looked up by the caption an alarm stores for a slot.</summary>
public interface IAlarmSoundCatalogue
{
    /// <summary>The first entry in use whose <c>name</c> equals <paramref name="name"/>, or null.</summary>
    AlarmSoundData? GetData(string name);
}

/// <summary>
/// One voice of the catalogue: a sound file (empty for a built-in clip, which is loaded from the "Voice" resources
/// by <see cref="name"/>), its caption-like name, the motion that goes with it, and whether it is built in.
/// </summary>
public sealed record AlarmSoundData(string filepath, string name, string motionName, bool isDefaultData);
