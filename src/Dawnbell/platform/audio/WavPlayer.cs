using Dawnbell.Engine;
using Dawnbell.Sound;

namespace Dawnbell.Platform.Audio;

/// <summary>
/// The desktop WAV player over our mixer: one-shot sounds and the background track on the alarm stream.
/// A one-shot that cannot be loaded is logged and reported as completed at once, so a sequence waiting for it goes on.
/// The background track is decoded on a worker thread and starts when ready.
/// </summary>
public sealed class WavPlayer(AudioMixer mixer, MessageBus messages, string privateFolder) : IWavPlayer
{
    private readonly List<MixerVoice> oneShots = [];
    private MixerVoice? bgm;
    private AudioClip? bgmClip;
    private Task<AudioClip?>? bgmLoading;
    private float bgmVolume = 1f;
    private bool bgmWanted;
    private bool oneShotsPaused;

    /// <summary>The decoding of the background track in progress, if any.</summary>
    internal Task? BackgroundLoad => bgmLoading;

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

    public void Play(string path, string objectName, string methodName, float volume)
    {
        var clip = AudioClipLoader.Load(path);
        if (clip is null)
        {
            Log.Warning($"WavPlayer.Play -> Cannot play \"{path}\"; reporting it as completed");
            messages.Send(objectName, methodName, string.Empty);
            return;
        }

        MixerVoice? voice = null;
        voice = mixer.Play(clip, StreamType.STREAM_ALARM, volume, false, () =>
        {
            oneShots.Remove(voice!);
            messages.Send(objectName, methodName, string.Empty);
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
        bgmLoading = Task.Run(() => AudioClipLoader.Load(path));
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
        else if (bgmClip is not null)
        {
            bgm = mixer.Play(bgmClip, StreamType.STREAM_ALARM, bgmVolume, true);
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
        bgmClip = null;
        bgmLoading = null;
    }

    public bool IsPlaying() => bgmWanted && (bgm is { IsPaused: false } || bgmLoading is not null);

    /// <summary>Starts the background track once its decoding has finished; called every frame.</summary>
    internal void Update()
    {
        if (bgmLoading is not { IsCompleted: true } loading)
        {
            return;
        }

        bgmLoading = null;
        bgmClip = loading.IsCompletedSuccessfully ? loading.Result : null;
        if (bgmClip is null)
        {
            bgmWanted = false;
            Log.Warning("WavPlayer.PlayBGM -> The background track could not be loaded");
        }
        else if (bgmWanted)
        {
            bgm = mixer.Play(bgmClip, StreamType.STREAM_ALARM, bgmVolume, true);
        }
    }
}
