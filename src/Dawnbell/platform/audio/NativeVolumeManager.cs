/*
 * Serves volume calls that name a stream by plain number: the number is checked against
 * StreamType, then the mixer's stream steps are read or changed.
 */
namespace Dawnbell.Platform.Audio;

/// <summary>The desktop's stream volumes: the steps of our mixer's streams.</summary>
public sealed class NativeVolumeManager(AudioMixer mixer) : INativeVolumeManager
{
    public int GetVolume(int stream) => StreamVolumes.IsKnown(stream) ? mixer.Streams.Steps((StreamType)stream) : -1;

    public int GetMaxVolume(int stream) => StreamVolumes.IsKnown(stream) ? StreamVolumes.MaxSteps((StreamType)stream) : -1;

    public void SetVolume(int stream, float fraction)
    {
        if (!StreamVolumes.IsKnown(stream))
        {
            throw new ArgumentOutOfRangeException(nameof(stream), stream, "unknown stream");
        }

        // The fraction becomes a whole step: 0.5 of the music stream's 15 is 7.5, which rounds to
        // 8.
        mixer.Streams.SetFraction((StreamType)stream, fraction);
    }

    public void SetPhysicalVolumeButtonToAlarmStream(bool toAlarm) => mixer.VolumeKeysToAlarmStream = toAlarm;

    public bool GetIsPhysicalVolumeButtonAlarmStream() => mixer.VolumeKeysToAlarmStream;
}
