using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// The desktop WAV player over our mixer: one-shot sounds (clips already decoded, each with its own completion) and
/// the background track on the alarm stream.
/// The background track is decoded as it plays (<see cref="BackgroundTrack"/>): it starts with its first samples and
/// counts as playing only from then on.
/// </summary>
public sealed class WavPlayer(AudioMixer mixer, string privateFolder) : IWavPlayer
{
    private readonly List<MixerVoice> oneShots = [];
    private MixerVoice? bgm;
    private BackgroundTrack? track;
    private float bgmVolume = 1f;
    private bool bgmWanted;
    private bool oneShotsPaused;

    /// <summary>Completes when the background track's first samples are decoded (or it cannot play); null without a track.</summary>
    internal Task? BackgroundLoad => track?.Ready;

    /// <summary>The background track, decoded as it plays; null when none was started.</summary>
    internal BackgroundTrack? Track => track;

    /// <summary>Makes the decoder of the background track; tests give slower ones.</summary>
    internal Func<string, SoundStream> OpenTrack { get; set; } = SoundStream.Open;

    /// <summary>The folder for clips written for playback; the temporary folder when that one cannot be made (a read-only data folder).</summary>
    public string GetPrivatePath()
    {
        try
        {
            Directory.CreateDirectory(privateFolder);
            return privateFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), $"dawnbell-{Environment.UserName}-wav");
            Log.Warning($"WavPlayer.GetPrivatePath -> {privateFolder} cannot be made ({e.Message}); clips are written to {fallback}");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }

    public void Play(AudioClip clip, float volume, Action onCompleted)
    {
        MixerVoice? voice = null;
        voice = mixer.Play(clip, StreamType.STREAM_ALARM, volume, false, () =>
        {
            oneShots.Remove(voice!);
            onCompleted();
        });
        oneShots.Add(voice);
        if (oneShotsPaused)
        {
            voice.Pause();
        }
    }

    public void Pause()
    {
        oneShotsPaused = true;
        oneShots.ForEach(v => v.Pause());
    }

    public void Resume()
    {
        oneShotsPaused = false;
        oneShots.ForEach(v => v.Resume());
    }

    public void PlayBGM(string path, float volume)
    {
        ReleaseBGM();
        bgmVolume = volume;
        bgmWanted = true;
        track = new BackgroundTrack(path, OpenTrack);
    }

    public void SetVolumeBGM(float volume)
    {
        bgmVolume = volume;
        if (bgm is not null)
        {
            bgm.Volume = volume;
        }
    }

    public void PauseBGM()
    {
        bgmWanted = false;
        bgm?.Pause();
    }

    public void StartBGM()
    {
        bgmWanted = true;
        if (bgm is { IsPlaying: true })
        {
            bgm.Resume();
        }
        else
        {
            Update();
        }
    }

    public void StopBGM()
    {
        bgmWanted = false;
        bgm?.Stop();
        bgm = null;
    }

    public void ReleaseBGM()
    {
        StopBGM();
        track?.Dispose();
        track = null;
    }

    /// <summary>True while the background track really sounds: from its first decoded samples, unless paused or stopped.</summary>
    public bool IsPlaying() => bgmWanted && bgm is { IsPlaying: true, IsPaused: false };

    /// <summary>Starts the background track once its first samples are decoded, and notices its end; called every frame.</summary>
    internal void Update()
    {
        if (bgm is { IsPlaying: false })
        {
            bgm = null;
        }

        if (track is not { Ready.IsCompleted: true } ready || bgm is not null || !bgmWanted)
        {
            return;
        }

        if (ready.Problem is not null || ready.Ended)
        {
            Log.Warning($"WavPlayer.PlayBGM -> The background track could not be loaded ({ready.Problem ?? "it ended"})");
            ReleaseBGM();
            return;
        }

        bgm = mixer.PlayStream(ready, ready.Name, StreamType.STREAM_ALARM, bgmVolume);
    }
}
