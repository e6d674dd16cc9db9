using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Sound;
using Raylib_cs;
using RaylibSound = Raylib_cs.Sound;

namespace Dawnbell.Desktop.Audio;

/// <summary>
/// The sound device through raylib: each voice is a raylib sound made from the clip's float samples.
/// A looping voice starts again when it reaches its end. A feed plays through a raylib audio stream with buffers of
/// <see cref="StreamBufferSeconds"/>, refilled from the feed each frame, so a slow frame does not make it stutter. Create it with <see cref="Open"/>, which falls back to silence without a device.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const float StreamBufferSeconds = 1f;

    private readonly List<IPolled> voices = [];

    private interface IPolled : IAudioVoice
    {
        void Poll();
    }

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

    public IAudioVoice StartStream(IAudioFeed feed, float gain)
    {
        var voice = new StreamVoice(this, feed);
        voice.SetGain(gain);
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
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice(RaylibAudioOutput owner, RaylibSound sound, bool loop) : IPolled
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

    /// <summary>A feed through a raylib audio stream of float samples: each processed buffer is refilled from the feed (silence while it has none ready).</summary>
    private sealed unsafe class StreamVoice : IPolled
    {
        private readonly RaylibAudioOutput owner;
        private readonly IAudioFeed feed;
        private readonly AudioStream stream;
        private readonly float[] buffer;
        private bool stopped;
        private bool starvedLogged;

        public StreamVoice(RaylibAudioOutput owner, IAudioFeed feed)
        {
            this.owner = owner;
            this.feed = feed;
            var frames = (int)(feed.Frequency * StreamBufferSeconds);
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            stream = Raylib.LoadAudioStream((uint)feed.Frequency, 32, (uint)feed.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            buffer = new float[frames * feed.Channels];
            Fill();
            Fill();
            Raylib.PlayAudioStream(stream);
        }

        public bool IsFinished { get; private set; }

        public void SetGain(float gain) => Raylib.SetAudioStreamVolume(stream, gain);

        public void Pause() => Raylib.PauseAudioStream(stream);

        public void Resume() => Raylib.ResumeAudioStream(stream);

        public void Stop()
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            owner.voices.Remove(this);
        }

        public void Poll()
        {
            if (stopped)
            {
                return;
            }

            if (feed.Ended)
            {
                Stop();
                IsFinished = true;
                return;
            }

            while (Raylib.IsAudioStreamProcessed(stream))
            {
                Fill();
            }
        }

        private void Fill()
        {
            var got = feed.Read(buffer);
            if (got < buffer.Length)
            {
                if (!starvedLogged && !feed.Ended)
                {
                    starvedLogged = true;
                    Log.Warning("Audio: the music's decoding fell behind; a moment of it is silent");
                }

                Array.Clear(buffer, got, buffer.Length - got);
            }

            fixed (float* samples = buffer)
            {
                Raylib.UpdateAudioStream(stream, samples, buffer.Length / feed.Channels);
            }
        }
    }
}
