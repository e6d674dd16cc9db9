using Dawnbell.Platform.Audio;
using Puppix.Behaviours;

namespace Dawnbell.Sound;

/// <summary>
/// An engine sound source: plays its clip on the music stream (following the listener volume) unless asked for another.
/// Without a mixer (set by its owner from the world's services) it stays silent and never plays. The character's mouth reads what it plays (<see cref="IPlayingAudio"/>).
/// </summary>
public sealed class AudioSource : IPlayingAudio
{
    private MixerVoice? voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>The mixer it plays through; null keeps it silent.</summary>
    public AudioMixer? Mixer { get; set; }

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

    /// <summary>The mono mix of the clip's frames up to the playing position, newest last.</summary>
    public int ReadPlayedSamples(Span<float> destination)
    {
        if (voice is not { IsPlaying: true, Clip: { } clip } playing)
        {
            return 0;
        }

        var end = Math.Min((int)(playing.Position * clip.Frequency), clip.Frames);
        var count = Math.Min(destination.Length, end);
        var data = clip.Data;
        var channels = clip.Channels;
        for (var i = 0; i < count; i++)
        {
            var frame = (end - count + i) * channels;
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += data[frame + c];
            }

            destination[i] = sum / channels;
        }

        return count;
    }

    /// <summary>Starts the clip from its beginning (after stopping what played).</summary>
    public void Play() => Play(StreamType.STREAM_MUSIC);

    /// <summary>Starts the clip from its beginning on <paramref name="stream"/> (the character's lines at an alarm or timer on the alarm stream).</summary>
    public void Play(StreamType stream)
    {
        Stop();
        if (Clip is null || Mixer is not { } mixer)
        {
            return;
        }

        voice = mixer.Play(Clip, stream, volume, Loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();
}
