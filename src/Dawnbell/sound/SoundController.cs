using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Sound;

/// <summary>
/// The interface's sound service: button and event effects, the alarm music through the native background track,
/// ducking of that music while the character speaks in the ringing scene, and the app-wide mute. One per world, kept across
/// scenes: <c>World.SoundController</c> (null in a world without sound).
/// </summary>
public sealed class SoundController : Component
{
    public const string ObjectName = "SoundController";
    public const string RingingScene = "AlarmJikan";
    public const float DuckMinimum = 0.1f;
    public const float DuckDefault = 0.5f;
    public const float DuckStep = 0.05f;

    /// <summary>The built-in effects' folder among the resources.</summary>
    public const string EffectsFolder = "sound";

    private readonly AudioClip?[] effects = new AudioClip?[Enum.GetValues<SE>().Length];

    public enum SE
    {
        BUTTON_OK,
        BUTTON_BACK,
        MENU_OPEN,
        MENU_CLOSE,
        TIMEPICKER,
        SPEECH_START,
        CHARASLIDE,
        CLOTH_CHANGE,
        MUTE_DISABLE,
        START_STOPWATCH,
        END_STOPWATCH,
        ERROR,
    }

    /// <summary>The app-wide listener volume, 1 or 0.</summary>
    public float volume { get; private set; } = 1f;

    public bool isMuted => volume == 0f;

    /// <summary>Engine music (looping).</summary>
    public AudioSource MusicSource { get; } = new() { Loop = true };

    public AudioSource JingleSource { get; } = new();

    public AudioSource EffectSource { get; } = new() { Volume = 1f };

    public AudioClip? HomeMusic { get; set; }

    public AudioClip? AlarmMusic { get; set; }

    public AudioClip? TimerJingle { get; set; }

    /// <summary>Suppresses the ducking in the ringing scene.</summary>
    public bool alarmMute { get; set; }

    /// <summary>Creates the controller on its persistent object with the built-in effects.</summary>
    public static SoundController Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var node = world.CreateNode(ObjectName);
        world.DontDestroyOnLoad(node);
        var controller = node.AddComponent<SoundController>();
        controller.LoadBuiltInEffects();
        return controller;
    }

    /// <summary>The resource name of an effect's built-in clip, for example "sound/button_ok".</summary>
    public static string ResourceNameOf(SE se) => $"{EffectsFolder}/{se.ToString().ToLowerInvariant()}";

    /// <summary>Plays an effect; with <paramref name="onFinished"/>, cancels an earlier pending finish action and calls this one after the clip's length in real time.</summary>
    public void PlaySE(SE se, Action? onFinished = null) => PlayEffect(se, onFinished);

    /// <summary>The effect's clip; null when none is assigned.</summary>
    public AudioClip? GetSE(SE se) => effects[(int)se];

    /// <summary>Starts the native background track on "file://" plus the path, at volume 1.</summary>
    public void PlayBGM(string filepath)
    {
        var address = AudioClipLoader.FileScheme + filepath;
        Log.Info($"Loadpath : [{address}]");
        World.AndroidMediaPlayer.PlayBGM(address, null, 1f);
    }

    /// <summary>Stops the engine music source (the native background track is left alone).</summary>
    public void StopBGM() => MusicSource.Stop();

    public void Mute() => SetListenerVolume(0f);

    public void Unmute() => SetListenerVolume(1f);

    public void SetSE(SE se, AudioClip? clip) => effects[(int)se] = clip;

    /// <summary>Assigns the built-in clip of every effect; a missing file leaves that effect silent.</summary>
    public void LoadBuiltInEffects()
    {
        foreach (var se in Enum.GetValues<SE>())
        {
            SetSE(se, AudioClipLoader.LoadResource(ResourceNameOf(se)));
        }
    }

    protected override void Awake()
    {
        if (World.SoundController is { } other && other != this)
        {
            Node.Destroy();
            return;
        }

        World.Services.Set(this);
        var mixer = World.Services.TryGet<AudioMixer>();
        MusicSource.Mixer = mixer;
        JingleSource.Mixer = mixer;
        EffectSource.Mixer = mixer;
    }

    protected internal override void Start() => volume = SaveKeys.AudioListenerVolume.Get(World.Store);

    protected internal override void Update()
    {
        if (World.Scenes.ActiveScene == RingingScene && !alarmMute)
        {
            DownBgmVolume(DuckMinimum, DuckDefault);
        }
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    private void SetListenerVolume(float value)
    {
        volume = value;
        SaveKeys.AudioListenerVolume.Set(World.Store, value);
        if (World.Services.TryGet<AudioMixer>() is { } mixer)
        {
            mixer.ListenerVolume = value;
        }
    }

    private void PlayEffect(SE se, Action? onFinished)
    {
        EffectSource.Stop();
        var clip = effects[(int)se];
        EffectSource.Clip = clip;
        if (clip is not null)
        {
            EffectSource.Play();
        }

        if (onFinished is null)
        {
            return;
        }

        StopAllCoroutines();
        if (clip is not null)
        {
            StartCoroutine(CallAfter(clip.Length, onFinished));
        }
    }

    private static IEnumerator CallAfter(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    /// <summary>One frame of ducking: the music moves a step towards <paramref name="minimum"/> while the character speaks, else towards <paramref name="normal"/>.</summary>
    private void DownBgmVolume(float minimum, float normal)
    {
        var v = MusicSource.Volume;
        if (World.SceneRoot.GetComponentInChildren<ICharacterVoice>() is not { } character)
        {
            return;
        }

        v = character.IsSpeaking ? Math.Max(v - DuckStep, minimum) : Math.Min(v + DuckStep, normal);
        MusicSource.Volume = v;
        World.AndroidMediaPlayer.SetVolumeBGM(v);
    }
}

/// <summary>How a component reaches the sound service and the native player through its world.</summary>
public static class SoundAccess
{
    extension(World world)
    {
        /// <summary>The world's sound controller; null in a world without one.</summary>
        public SoundController? SoundController
        {
            get
            {
                var controller = world.Services.TryGet<SoundController>();
                return controller is { IsDestroyed: false } ? controller : null;
            }
        }

        /// <summary>The alarm-stream player (<see cref="AudioSystem.Install"/>).</summary>
        public AndroidMediaPlayer AndroidMediaPlayer => world.Services.Get<AndroidMediaPlayer>();
    }
}
