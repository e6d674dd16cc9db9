using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// An output without a device: nothing is heard, but each one-shot voice finishes after its clip's length of frame time,
/// so whatever waits for a sound to end goes on. Used headless and when the machine has no working sound device.
/// A voice is not credited with the frame it started in (that frame's time had passed before it began), so it never
/// finishes early; at most a frame late.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<Voice> voices = [];

    public bool IsAudible => false;

    /// <summary>Voices started and not yet stopped or finished.</summary>
    public int ActiveVoices => voices.Count;

    public IAudioVoice Start(AudioClip clip, bool loop, float gain)
    {
        var voice = new Voice(this, clip.Length, loop) { Gain = gain };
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

    private sealed class Voice(SilentAudioOutput owner, float length, bool loop) : IAudioVoice
    {
        private double played;
        private bool paused;
        private bool started;

        public float Gain { get; set; }

        public bool IsFinished { get; private set; }

        public void SetGain(float gain) => Gain = gain;

        public void Pause() => paused = true;

        public void Resume() => paused = false;

        public void Stop() => owner.voices.Remove(this);

        public void Advance(float seconds)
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
