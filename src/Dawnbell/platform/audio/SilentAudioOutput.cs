using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// An output without a device: nothing is heard, but each one-shot voice finishes after its clip's length of frame time,
/// so whatever waits for a sound to end goes on, and a feed is read at the pace it would play. Used headless and when the machine has no working sound device.
/// A voice is not credited with the frame it started in (that frame's time had passed before it began), so it never
/// finishes early; at most a frame late.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<SilentVoice> voices = [];

    public bool IsAudible => false;

    /// <summary>Voices started and not yet stopped or finished.</summary>
    public int ActiveVoices => voices.Count;

    public IAudioVoice Start(AudioClip clip, bool loop, float gain)
    {
        var voice = new Voice(this, clip.Length, loop) { Gain = gain };
        voices.Add(voice);
        return voice;
    }

    public IAudioVoice StartStream(IAudioFeed feed, float gain)
    {
        var voice = new FeedVoice(this, feed) { Gain = gain };
        voices.Add(voice);
        return voice;
    }

    public void Update(float realSeconds)
    {
        foreach (var voice in voices.ToArray())
        {
            voice.Advance(realSeconds);
        }
    }

    public void Dispose() => voices.Clear();

    private abstract class SilentVoice : IAudioVoice
    {
        public float Gain { get; set; }

        public bool IsFinished { get; protected set; }

        public void SetGain(float gain) => Gain = gain;

        public abstract void Pause();

        public abstract void Resume();

        public abstract void Stop();

        public abstract void Advance(float seconds);
    }

    // Reads what a device would play in the time that passed; finishes when the feed has ended.
    private sealed class FeedVoice(SilentAudioOutput owner, IAudioFeed feed) : SilentVoice
    {
        private double owed;
        private bool paused;
        private float[] scratch = [];

        public override void Pause() => paused = true;

        public override void Resume() => paused = false;

        public override void Stop() => owner.voices.Remove(this);

        public override void Advance(float seconds)
        {
            if (paused)
            {
                return;
            }

            owed += seconds * feed.Frequency;
            var frames = (int)Math.Min(owed, feed.Frequency);
            owed -= frames;
            if (scratch.Length < frames * feed.Channels)
            {
                scratch = new float[frames * feed.Channels];
            }

            feed.Read(scratch.AsSpan(0, frames * feed.Channels));
            if (feed.Ended)
            {
                IsFinished = true;
                owner.voices.Remove(this);
            }
        }
    }

    private sealed class Voice(SilentAudioOutput owner, float length, bool loop) : SilentVoice
    {
        private double played;
        private bool paused;
        private bool started;

        public override void Pause() => paused = true;

        public override void Resume() => paused = false;

        public override void Stop() => owner.voices.Remove(this);

        public override void Advance(float seconds)
        {
            if (paused || loop)
            {
                return;
            }

            if (!started)
            {
                started = true;
                return;
            }

            played += seconds;
            if (played >= length)
            {
                IsFinished = true;
                owner.voices.Remove(this);
            }
        }
    }
}
