using Dawnbell.Engine;
using Dawnbell.Platform.Audio;

namespace Dawnbell.Sound;

/// <summary>
/// The bridge to the native WAV player: writes clips as WAV files into a private folder, plays them once or as the background track
/// on the alarm stream, and carries the player's completion message back. One per world, on the persistent object
/// "AndroidMediaPlayer" (<c>World.AndroidMediaPlayer</c>).
/// </summary>
public sealed class AndroidMediaPlayer : Component
{
    public const string ObjectName = "AndroidMediaPlayer";
    public const string DIRECTORY_SUBFOLDER = "TEMPWAV";
    public const string CompletedMethod = nameof(OnCompleted);

    private IWavPlayer? wavPlayer;
    private string privatePath = string.Empty;
    private Action? onCompleted;

    /// <summary>The world's player, created on first use.</summary>
    public static AndroidMediaPlayer For(World world)
    {
        if (Existing(world) is { } live)
        {
            return live;
        }

        var node = world.CreateNode(ObjectName);
        world.DontDestroyOnLoad(node);
        return node.AddComponent<AndroidMediaPlayer>();
    }

    /// <summary>The world's live player, without creating one.</summary>
    internal static AndroidMediaPlayer? Existing(World world) =>
        world.Services.TryGet<AndroidMediaPlayer>() is { IsDestroyed: false } live ? live : null;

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

    /// <summary>Removes the world's player object; its WAV files are deleted and the next use creates a new player.</summary>
    public static void DestroyInstance(World world) => Existing(world)?.Node.Destroy();

    /// <summary>The path of the clip's WAV file, written when it does not exist yet (never rewritten); empty on failure.</summary>
    public string WriteWav(AudioClip clip) => WavFileStore.Write(WavFolder, clip);

    public void Play(AudioClip clip, Action? onCompleted = null, float volume = 1f) => Play(WriteWav(clip), onCompleted, volume);

    /// <summary>Plays an existing sound file once on the alarm stream; a given action replaces the stored completion action.</summary>
    public void Play(string path, Action? onCompleted = null, float volume = 1f)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Play -> clipPath is empty or null");
            return;
        }

        if (onCompleted is not null)
        {
            this.onCompleted = onCompleted;
        }

        CallPlayer("Play", p => p.Play(path, ObjectName, CompletedMethod, volume));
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

    /// <summary>Message target of the native player: runs the stored completion action, which stays stored.</summary>
    public void OnCompleted(string message) => onCompleted?.Invoke();

    protected override void Awake()
    {
        World.Services.Set(this);
        wavPlayer = World.Services.TryGet<IWavPlayer>();
        if (wavPlayer is null)
        {
            Log.Error("InitJavaClass() -> Failed to get WavPlayer class.");
        }
    }

    protected override void OnDestroy()
    {
        WavFileStore.DeleteAll(WavFolder);
        World.Services.Remove(this);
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
