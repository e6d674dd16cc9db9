using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>A clip, or a feed of samples (<see cref="IAudioFeed"/>), playing through the <see cref="AudioMixer"/> on one stream.</summary>
public sealed class MixerVoice
{
    private readonly AudioMixer mixer;
    private readonly Action? onFinished;
    private IAudioVoice? device;

    internal MixerVoice(AudioMixer mixer, AudioClip? clip, string name, StreamType stream, bool loop, Action? onFinished)
    {
        this.mixer = mixer;
        this.onFinished = onFinished;
        Clip = clip;
        Name = name;
        Stream = stream;
        Loop = loop;
    }

    /// <summary>The clip played; null for a feed.</summary>
    public AudioClip? Clip { get; }

    /// <summary>The clip's name, or the name the feed was given.</summary>
    public string Name { get; }

    public StreamType Stream { get; }

    public bool Loop { get; }

    /// <summary>The voice's own volume, 0 to 1.</summary>
    public float Volume { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds played from the clip's start (counted by frame time; wraps for a loop), for lip sync; a feed counts on.</summary>
    public float Position { get; private set; }

    /// <summary>True from start until it finishes or is stopped (also while paused).</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>The gain the device plays this voice at.</summary>
    public float EffectiveGain => mixer.GainOf(this);

    internal IAudioVoice Device => device!;

    public void Pause()
    {
        if (IsPlaying && !IsPaused)
        {
            IsPaused = true;
            Device.Pause();
        }
    }

    public void Resume()
    {
        if (IsPlaying && IsPaused)
        {
            IsPaused = false;
            Device.Resume();
        }
    }

    /// <summary>Stops the voice; its completion action does not run.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Device.Stop();
        mixer.Remove(this);
    }

    internal void Attach(IAudioVoice voice) => device = voice;

    internal void Advance(float seconds)
    {
        if (IsPaused)
        {
            return;
        }

        if (Clip is null)
        {
            Position += seconds;
        }
        else if (Clip.Length > 0)
        {
            Position = Loop ? (Position + seconds) % Clip.Length : Math.Min(Position + seconds, Clip.Length);
        }
    }

    internal void Finish()
    {
        IsPlaying = false;
        AudioMixer.RunCompletion(onFinished);
    }
}
