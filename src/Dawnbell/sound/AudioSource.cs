using Dawnbell.Engine;
using Dawnbell.Platform.Audio;

namespace Dawnbell.Sound;

/// <summary>
/// An engine sound source: plays its clip on the music stream, following the listener volume.
/// Without a mixer in the world it stays silent and never plays.
/// </summary>
public sealed class AudioSource
{
    private MixerVoice? voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool IsPlaying => voice is { IsPlaying: true, IsPaused: false };

    /// <summary>Seconds into the clip while it plays; 0 otherwise.</summary>
    public float Time => voice is { IsPlaying: true } v ? v.Position : 0f;

    /// <summary>Starts the clip from its beginning (after stopping what played).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || World.Current?.Services.TryGet<AudioMixer>() is not { } mixer)
        {
            return;
        }

        voice = mixer.Play(Clip, StreamType.STREAM_MUSIC, volume, Loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();
}
