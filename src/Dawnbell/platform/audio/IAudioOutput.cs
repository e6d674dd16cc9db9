using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// The sound device as the host provides it: voices that play a clip once or looping at a gain.
/// Streams, the listener volume and completion callbacks are the mixer's (<see cref="AudioMixer"/>).
/// All calls come from the main thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False for an output that makes no sound (no device); its voices still take their clip's length.</summary>
    bool IsAudible { get; }

    IAudioVoice Start(AudioClip clip, bool loop, float gain);

    /// <summary>Plays samples as <paramref name="feed"/> delivers them, until the feed has ended.</summary>
    IAudioVoice StartStream(IAudioFeed feed, float gain);

    /// <summary>Called once per frame with the real seconds since the last frame.</summary>
    void Update(float realSeconds);
}

/// <summary>One playing clip of an <see cref="IAudioOutput"/>.</summary>
public interface IAudioVoice
{
    /// <summary>True once a one-shot voice has played to its end (never for a looping one); false after <see cref="Stop"/>.</summary>
    bool IsFinished { get; }

    void SetGain(float gain);

    void Pause();

    void Resume();

    /// <summary>Stops and frees the voice; it cannot be restarted.</summary>
    void Stop();
}

/// <summary>Samples that arrive while they play (a file decoded as it plays). Read on the main thread only.</summary>
public interface IAudioFeed
{
    int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    int Frequency { get; }

    /// <summary>True once no sample will come any more.</summary>
    bool Ended { get; }

    /// <summary>Takes up to <paramref name="buffer"/>'s length of interleaved samples that are ready; the count taken (0 while none is).</summary>
    int Read(Span<float> buffer);
}
