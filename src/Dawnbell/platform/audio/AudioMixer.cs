using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// Our mixer over the host's output: every voice plays on a stream and is heard at
/// its own volume times the stream's level; voices on the music stream (the engine's own sounds) also follow the listener volume.
/// Finished one-shot voices call their completion action during <see cref="Update"/>, on the main thread.
/// </summary>
public sealed class AudioMixer
{
    private readonly IAudioOutput output;
    private readonly List<MixerVoice> voices = [];
    private readonly float[] ramps = [1, 1, 1, 1, 1, 1];

    public AudioMixer(IAudioOutput output, StreamVolumes streams)
    {
        this.output = output;
        Streams = streams;
    }

    public StreamVolumes Streams { get; }

    public bool IsAudible => output.IsAudible;

    /// <summary>The engine's listener volume, 0 to 1: applies to the music stream only.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>The volume keys change the alarm stream instead of the music stream while this is true.</summary>
    public bool VolumeKeysToAlarmStream { get; set; }

    public IReadOnlyList<MixerVoice> Voices => voices;

    public MixerVoice Play(AudioClip clip, StreamType stream, float volume, bool loop = false, Action? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new MixerVoice(this, clip, clip.Name, stream, loop, onFinished) { Volume = volume };
        voice.Attach(output.Start(clip, loop, GainOf(voice)));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Plays a feed (a file decoded as it plays) until it ends; it counts as a loop: it has no end of its own.</summary>
    public MixerVoice PlayStream(IAudioFeed feed, string name, StreamType stream, float volume)
    {
        ArgumentNullException.ThrowIfNull(feed);
        var voice = new MixerVoice(this, null, name, stream, true, null) { Volume = volume };
        voice.Attach(output.StartStream(feed, GainOf(voice)));
        voices.Add(voice);
        return voice;
    }

    /// <summary>A passing share, 0 to 1, of a stream's level (a ring that rises gently); not saved, 1 leaves the stream as set.</summary>
    public void SetStreamRamp(StreamType stream, float share) => ramps[(int)stream] = Math.Clamp(share, 0f, 1f);

    /// <summary>The stream's passing share (<see cref="SetStreamRamp"/>).</summary>
    public float StreamRamp(StreamType stream) => ramps[(int)stream];

    /// <summary>One volume-key press: a step up or down on the stream the keys are routed to.</summary>
    public void VolumeKey(bool up)
    {
        var stream = VolumeKeysToAlarmStream ? StreamType.STREAM_ALARM : StreamType.STREAM_MUSIC;
        Streams.SetSteps(stream, Streams.Steps(stream) + (up ? 1 : -1));
    }

    /// <summary>Advances the output, applies the current levels and reports finished voices.</summary>
    public void Update(float realSeconds)
    {
        output.Update(realSeconds);
        foreach (var voice in voices.ToArray())
        {
            if (voice.Device.IsFinished)
            {
                voices.Remove(voice);
                voice.Finish();
                continue;
            }

            voice.Advance(realSeconds);
            voice.Device.SetGain(GainOf(voice));
        }
    }

    /// <summary>Stops every voice without completion actions.</summary>
    public void StopAll()
    {
        foreach (var voice in voices.ToArray())
        {
            voice.Stop();
        }
    }

    internal void Remove(MixerVoice voice) => voices.Remove(voice);

    internal float GainOf(MixerVoice voice)
    {
        var listener = voice.Stream == StreamType.STREAM_MUSIC ? ListenerVolume : 1f;
        return Math.Clamp(voice.Volume, 0f, 1f) * Streams.Fraction(voice.Stream) * ramps[(int)voice.Stream] * Math.Clamp(listener, 0f, 1f);
    }

    internal static void RunCompletion(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"AudioMixer: completion action failed: {e}");
        }
    }
}
