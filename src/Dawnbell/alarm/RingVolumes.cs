using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Alarm;

/// <summary>
/// The stream volumes while an alarm rings: the music stream (the engine's own sounds) held at 0 and given back after,
/// a muted alarm stream raised to <see cref="MutedAlarmFraction"/>, the volume keys on the alarm stream, and, with the
/// gentle ramp on, the ring rising from <see cref="RampStart"/> of its volume to all of it over <see cref="RampSeconds"/>.
/// </summary>
public sealed class RingVolumes(VolumeManager volumes, AudioMixer? mixer, bool gentleRamp)
{
    public const float MutedAlarmFraction = 0.3f;

    /// <summary>How long the gentle ramp takes from <see cref="RampStart"/> to the full volume.</summary>
    public const float RampSeconds = 30f;

    /// <summary>The share of its volume the ring starts at with the gentle ramp.</summary>
    public const float RampStart = 0.1f;

    private double? firedAt;

    /// <summary>The ringing screen opens: the engine's listener is at full volume and the music stream's step is saved.</summary>
    public void Open()
    {
        if (mixer is not null)
        {
            mixer.ListenerVolume = 1f;
        }

        volumes.SaveCurrentVolume(StreamType.STREAM_MUSIC);
    }

    /// <summary>The ring starts at <paramref name="now"/> (real seconds): a muted alarm stream is made audible and the volume keys move to it.</summary>
    public void Fire(double now)
    {
        if (volumes.GetVolume(StreamType.STREAM_ALARM) == 0)
        {
            Log.Info("AlarmMessageManager.Fire - the alarm stream is muted; it rings at 0.3 of its maximum");
            volumes.SetVolume(StreamType.STREAM_ALARM, MutedAlarmFraction);
        }

        volumes.isPhysicalVolumeButtonAlarmStream = true;
        if (gentleRamp)
        {
            firedAt = now;
            Log.Info($"AlarmMessageManager - the ring rises to its full volume over {RampSeconds:0} s");
        }

        Frame(now);
    }

    /// <summary>Every frame while it rings: the music stream stays at 0 and the ramp goes on.</summary>
    public void Frame(double now)
    {
        volumes.SetVolume(StreamType.STREAM_MUSIC, 0f);
        if (firedAt is { } start)
        {
            mixer?.SetStreamRamp(StreamType.STREAM_ALARM, RampFraction(now - start));
        }
    }

    /// <summary>The share of the ring's volume <paramref name="seconds"/> after it started, with the gentle ramp.</summary>
    public static float RampFraction(double seconds) =>
        (float)Math.Clamp(RampStart + ((1 - RampStart) * seconds / RampSeconds), RampStart, 1);

    /// <summary>The ring ends (Wake up or Snooze): the alarm stream is at its own level again and the music stream gets its saved step back.</summary>
    public void EndRing()
    {
        firedAt = null;
        mixer?.SetStreamRamp(StreamType.STREAM_ALARM, 1f);
        RestoreMusic();
    }

    /// <summary>The screen closes: the streams and the volume keys are as before the ring.</summary>
    public void Close()
    {
        EndRing();
        volumes.isPhysicalVolumeButtonAlarmStream = false;
    }

    private void RestoreMusic() => volumes.SetVolume(StreamType.STREAM_MUSIC, volumes.LoadCurrentVolumeFloat(StreamType.STREAM_MUSIC));
}
