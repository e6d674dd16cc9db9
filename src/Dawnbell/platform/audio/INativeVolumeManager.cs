namespace Dawnbell.Platform.Audio;

/// <summary>The native stream volumes, by stream number (<see cref="StreamType"/>).</summary>
public interface INativeVolumeManager
{
    /// <summary>The stream's current step; -1 for an unknown stream.</summary>
    int GetVolume(int stream);

    /// <summary>The stream's highest step; -1 for an unknown stream.</summary>
    int GetMaxVolume(int stream);

    /// <summary>Sets the stream to that fraction (0 to 1) of its highest step.</summary>
    void SetVolume(int stream, float fraction);

    /// <summary>While true, the volume keys change the alarm stream.</summary>
    void SetPhysicalVolumeButtonToAlarmStream(bool toAlarm);

    bool GetIsPhysicalVolumeButtonAlarmStream();
}
