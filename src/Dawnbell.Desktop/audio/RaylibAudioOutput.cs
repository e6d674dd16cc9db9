using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
using Raylib_cs;
using RaylibSound = Raylib_cs.Sound;

namespace Dawnbell.Desktop.Audio;

/// <summary>
/// The sound device through raylib: each voice is a raylib sound made from the clip's float samples.
/// A looping voice starts again when it reaches its end. Create it with <see cref="Open"/>, which falls back to silence without a device.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly List<Voice> voices = [];

    private RaylibAudioOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; when there is none (a server, a broken set-up) logs it once and returns the silent output.</summary>
    public static IAudioOutput Open()
    {
        try
        {
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: sound device ready");
                return new RaylibAudioOutput();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: raylib audio is not available: {e.Message}");
        }

        Log.Warning("Audio: no sound device; sounds are silent but keep their timing");
        return new SilentAudioOutput();
    }

    public IAudioVoice Start(AudioClip clip, bool loop, float gain)
    {
        var voice = new Voice(this, Load(clip), loop);
        voice.SetGain(gain);
        Raylib.PlaySound(voice.Sound);
        voices.Add(voice);
        return voice;
    }

    public void Update(float realSeconds)
    {
        foreach (var voice in voices.ToArray())
        {
            voice.Poll();
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.ToArray())
        {
            voice.Stop();
        }

        Raylib.CloseAudioDevice();
    }

    private static unsafe RaylibSound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice(RaylibAudioOutput owner, RaylibSound sound, bool loop) : IAudioVoice
    {
        private bool paused;
        private bool stopped;

        public RaylibSound Sound => sound;

        public bool IsFinished { get; private set; }

        public void SetGain(float gain) => Raylib.SetSoundVolume(sound, gain);

        public void Pause()
        {
            paused = true;
            Raylib.PauseSound(sound);
        }

        public void Resume()
        {
            paused = false;
            Raylib.ResumeSound(sound);
        }

        public void Stop()
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            Raylib.StopSound(sound);
            Raylib.UnloadSound(sound);
            owner.voices.Remove(this);
        }

        /// <summary>Notices the end of the sound: a loop starts again, a one-shot is finished and freed.</summary>
        public void Poll()
        {
            if (paused || stopped || Raylib.IsSoundPlaying(sound))
            {
                return;
            }

            if (loop)
            {
                Raylib.PlaySound(sound);
                return;
            }

            Stop();
            IsFinished = true;
        }
    }
}
