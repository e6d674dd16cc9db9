using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// The voice panel's preview: one clip at a time on the alarm stream, so it sounds as it will at the ring (the
/// alarm volume applies). Without a mixer it says so in the log and stays silent.
/// </summary>
public sealed class VoicePreview(AudioMixer? mixer)
{
    private MixerVoice? voice;

    /// <summary>The preview sounding now, or null.</summary>
    public MixerVoice? Playing => voice is { IsPlaying: true } ? voice : null;

    public void Play(AudioClip clip, string name)
    {
        Stop();
        if (mixer is null)
        {
            Log.Warning($"VoicePreview - no audio output; \"{name}\" is not heard");
            return;
        }

        voice = mixer.Play(clip, StreamType.STREAM_ALARM, 1f);
        Log.Info($"VoicePreview - \"{name}\" plays on the alarm stream ({StreamType.STREAM_ALARM})");
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }
}
