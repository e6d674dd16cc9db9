using Dawnbell.Alarm;
using Dawnbell.Clocks;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Testing;
using Dawnbell.Tests.Alarm;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Clocks;

/// <summary>
/// The program on the virtual clock (Monday 2026-01-05 12:00 UTC by default) in English with English subtitles (unless
/// the store says otherwise), with the silent audio output,
/// recorded notifications, the alarm service over a temporary folder and the store given (so a second rig on the same
/// store is the program started again).
/// </summary>
internal sealed class ClocksRig : IDisposable
{
    public static readonly DateTimeOffset Noon = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    private readonly DesktopAlarmService service;

    public ClocksRig(MemoryKeyValueStore? store = null, DateTimeOffset? start = null, string scene = SceneNames.Home)
    {
        Store = store ?? new MemoryKeyValueStore();
        Store.SetInt("Tutorial", 1);
        if (!Store.HasKey("JIMAKU_HYOUJI"))
        {
            Store.SetInt("JIMAKU_HYOUJI", 1);
        }

        DataFolder = Directory.CreateTempSubdirectory("dawnbell-clocks-").FullName;
        Host = new HeadlessHost(start ?? Noon, TimeZoneInfo.Utc, store: Store);
        World.Services.Set(DataFolders.UnderDirectory(DataFolder));
        World.Services.Set<IRingNotifications>(Notifications);
        World.Services.Set<IClipboard>(Clipboard);
        Mixer = AudioSystem.Install(World, Output, DataFolder);
        SoundController.Create(World);
        service = AlarmSetup.StartDesktopService(World, DataFolder);
        World.Localization.CurrentLanguage = LanguageType.English;
        AlarmSetup.Register(new DawnbellApp()).Start(World, scene);
        Host.Run(1.5f);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryKeyValueStore Store { get; }

    public string DataFolder { get; }

    public SilentAudioOutput Output { get; } = new();

    public AudioMixer Mixer { get; }

    public RecordingNotifications Notifications { get; } = new();

    public MemoryClipboard Clipboard { get; } = new();

    public LogCapture Log { get; } = new();

    public TimerService Timer => TimerService.Of(World)!;

    public DateTimeOffset Now => Host.Clock.GetUtcNow();

    /// <summary>The looping ring voices on the alarm stream.</summary>
    public IEnumerable<MixerVoice> Rings => Mixer.Voices.Where(v => v.Stream == StreamType.STREAM_ALARM && v.Loop && v.IsPlaying);

    /// <summary>Opens a screen from the home screen as the menu does, and runs until it is up.</summary>
    public void Open(string scene)
    {
        World.StackSceneManager.SceneChange(scene);
        Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == scene && !World.Scenes.IsLoading, 5), "the screen did not open");
        Host.Run(0.5f);
    }

    public Node Node(string path) => World.FindPath(path) ?? throw new InvalidOperationException("no node " + path);

    public void Tap(string path) => Host.Tap(Node(path));

    public string Text(string path) => Node(path).GetComponent<Label>()!.Text;

    public bool Shown(string path) => World.FindPath(path)?.ActiveInHierarchy == true;

    public void Dispose()
    {
        Log.Dispose();
        service.Dispose();
        World.Services.TryGet<AndroidMediaPlayer>()?.DestroyInstance();
        Host.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
