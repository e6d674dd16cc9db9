using Dawnbell.Engine;
using Dawnbell.Platform.Audio;

namespace Dawnbell.Sound;

/// <summary>
/// The one alarm-stream player of a world (<c>World.AndroidMediaPlayer</c>, made by <see cref="AudioSystem.Install"/>):
/// plays decoded clips once on the alarm stream, each play with its own completion, and the background track from a
/// file. Clips are written as WAV files into the player's private folder ("TEMPWAV") only where a file is needed
/// (<see cref="WriteWav"/>); <see cref="DestroyInstance"/> deletes them.
/// </summary>
public sealed class AndroidMediaPlayer
{
    public const string DIRECTORY_SUBFOLDER = "TEMPWAV";

    private readonly IWavPlayer? wavPlayer;
    private string privatePath = string.Empty;

    /// <param name="wavPlayer">The native player; null leaves every call logged and skipped.</param>
    public AndroidMediaPlayer(IWavPlayer? wavPlayer)
    {
        this.wavPlayer = wavPlayer;
        if (wavPlayer is null)
        {
            Log.Error("InitJavaClass() -> Failed to get WavPlayer class.");
        }
    }

    /// <summary>The native player's private folder; asked again while it is empty.</summary>
    public string PrivatePath
    {
        get
        {
            if (privatePath.Length == 0)
            {
                privatePath = CallPlayer("GetPrivatePath", p => p.GetPrivatePath(), string.Empty) ?? string.Empty;
            }

            return privatePath;
        }
    }

    /// <summary>The folder the WAV files are written to; empty while the private folder is unknown.</summary>
    public string WavFolder => PrivatePath.Length == 0 ? string.Empty : Path.Combine(PrivatePath, DIRECTORY_SUBFOLDER);

    /// <summary>The path of the clip's WAV file, written when it does not exist yet (never rewritten); empty on failure.</summary>
    public string WriteWav(AudioClip clip) => WavFileStore.Write(WavFolder, clip);

    /// <summary>
    /// Plays the clip once on the alarm stream, from memory. <paramref name="onCompleted"/> is this play's own and runs
    /// (on the main thread) when this sound ends; a sound that cannot start reports it at once. True when it sounds.
    /// </summary>
    public bool Play(AudioClip clip, Action? onCompleted = null, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var started = CallPlayer("Play", p =>
        {
            p.Play(clip, volume, onCompleted ?? (() => { }));
            return true;
        }, false);
        if (!started)
        {
            onCompleted?.Invoke();
        }

        return started;
    }

    /// <summary>Decodes the sound file once and plays it as <see cref="Play(AudioClip, Action?, float)"/> does; a file that cannot be decoded is logged and reported as completed.</summary>
    public bool Play(string path, Action? onCompleted = null, float volume = 1f)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Play -> clipPath is empty or null");
            return false;
        }

        if (AudioClipLoader.Load(path) is not { } clip)
        {
            Log.Warning($"WavPlayer.Play -> Cannot play \"{path}\"; reporting it as completed");
            onCompleted?.Invoke();
            return false;
        }

        return Play(clip, onCompleted, volume);
    }

    public void PlayBGM(AudioClip clip, Action? onBeforePlay = null, float volume = 1f) => PlayBGM(WriteWav(clip), onBeforePlay, volume);

    /// <summary>Starts the native background track from the file, then runs <paramref name="onBeforePlay"/>.</summary>
    public void PlayBGM(string path, Action? onBeforePlay = null, float volume = 1f)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("PlayBGM -> clipPath is empty or null");
            return;
        }

        CallPlayer("PlayBGM", p => p.PlayBGM(path, volume));
        onBeforePlay?.Invoke();
    }

    public void StopBGM() => CallPlayer("StopBGM", p => p.StopBGM());

    public void PauseBGM() => CallPlayer("PauseBGM", p => p.PauseBGM());

    public void StartBGM() => CallPlayer("StartBGM", p => p.StartBGM());

    public void ReleaseBGM() => CallPlayer("ReleaseBGM", p => p.ReleaseBGM());

    public void Pause() => CallPlayer("Pause", p => p.Pause());

    public void Resume() => CallPlayer("Resume", p => p.Resume());

    public void SetVolumeBGM(float value) => CallPlayer("SetVolumeBGM", p => p.SetVolumeBGM(value));

    public bool IsPlayingBGM() => CallPlayer("IsPlaying", p => p.IsPlaying(), false);

    /// <summary>The ringing screen's clean-up: the background track is released and the WAV files are deleted; the player stays usable.</summary>
    public void DestroyInstance()
    {
        StopBGM();
        ReleaseBGM();
        WavFileStore.DeleteAll(WavFolder);
    }

    private bool IsWavPlayerNull()
    {
        if (wavPlayer is null)
        {
            Log.Warning("isWavPlayerNull -> WavPlayer is null");
        }

        return wavPlayer is null;
    }

    private void CallPlayer(string name, Action<IWavPlayer> call) =>
        CallPlayer<object?>(name, p =>
        {
            call(p);
            return null;
        }, null);

    private T CallPlayer<T>(string name, Func<IWavPlayer, T> call, T fallback)
    {
        if (IsWavPlayerNull())
        {
            return fallback;
        }

        try
        {
            return call(wavPlayer!);
        }
        catch (Exception e)
        {
            Log.Error($"CallJavaMethod -> Failed to call method with name '{name}'");
            Log.Error($"CallJavaMethod -> ErrorMessage : {e.Message}");
            return fallback;
        }
    }
}
