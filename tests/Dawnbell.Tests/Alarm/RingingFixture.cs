using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm;

/// <summary>
/// The program on the virtual clock (Monday 2026-01-05 06:59 UTC) with the desktop alarm service, the silent audio output
/// that keeps clip lengths, an in-memory store and a temporary data folder, on the home screen.
/// </summary>
internal sealed class RingingFixture : IDisposable
{
    /// <param name="settings">The program's settings; the defaults when null.</param>
    public RingingFixture(Storage.AppSettings? settings = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("dawnbell-ringing-").FullName;
        Host = new HeadlessHost(new DateTimeOffset(2026, 1, 5, 6, 59, 0, TimeSpan.Zero), TimeZoneInfo.Utc, store: Store, settings: settings);
        World.Services.Set(DataFolders.UnderDirectory(DataFolder));
        Mixer = AudioSystem.Install(World, Output, DataFolder);
        SoundController.Create(World);
        Service = AlarmSetup.StartDesktopService(World, DataFolder);
        AlarmSetup.Register(new DawnbellApp()).Start(World, SceneNames.Home);
        Host.Run(2);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataFolder { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public SilentAudioOutput Output { get; } = new();

    public AudioMixer Mixer { get; }

    public DesktopAlarmService Service { get; }

    public LogCapture Log { get; } = new();

    public AlarmMessageManager Panel => World.FindObjectOfType<AlarmMessageManager>()!;

    public bool Ringing => World.Scenes.ActiveScene == SceneNames.AlarmJikan;

    /// <summary>A Monday-and-Friday alarm at 07:00 with a 10-minute snooze and the given slot captions (index 0 to 4).</summary>
    public static AlarmInstance<AlarmInstanceExtra> Alarm(int id, params (int Slot, string Caption)[] slots)
    {
        var alarm = AlarmSamples.Alarm(id, hour: 7, minute: 0);
        alarm.extraSetting.ClearVoiceSlots();
        foreach (var (slot, caption) in slots)
        {
            alarm.extraSetting.SetSlot(slot, string.Empty, caption);
        }

        return alarm;
    }

    /// <summary>Stores the alarm and runs until it rings at its time and the panel is up.</summary>
    public void RingAtItsTime(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        Save(alarm);
        WaitForRing();
    }

    /// <summary>Runs (in half-second frames while nothing rings) until the ringing screen's panel is up.</summary>
    public void WaitForRing(float maxSeconds = 700)
    {
        Assert.True(Host.RunUntil(() => Ringing, maxSeconds, 0.5f), "no ring");
        Assert.True(Host.RunUntil(() => World.FindObjectOfType<AlarmMessageManager>() is { Fired: true }, 5));
    }

    /// <summary>Waits for the background track's decoding, then runs a frame so that it starts.</summary>
    public void FinishBackgroundLoad()
    {
        ((WavPlayer)World.Services.Get<IWavPlayer>()).BackgroundLoad?.Wait();
        Host.Step();
    }

    /// <summary>Taps a panel button once it can be pressed, then runs until the home screen is back.</summary>
    public void TapAndGoHome(string button)
    {
        var node = World.FindPath("Canvas/AlarmPanel/" + button)!;
        Host.Run(0.5f);
        Host.Tap(node);
        Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == SceneNames.Home, 5));
    }

    public void Save(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        Assert.True(World.SaveData.Alarm.Save(alarm));
        World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
        World.AppToMyAlarmManager.RegisterAlarm();
    }

    public AlarmInstance<AlarmInstanceExtra> Load(int id) => World.SaveData.Alarm.Load(id)!;

    /// <summary>The one-shot voices on the alarm stream that are playing now.</summary>
    public IEnumerable<MixerVoice> AlarmVoices => Mixer.Voices.Where(v => v.Stream == StreamType.STREAM_ALARM);

    public void Dispose()
    {
        Log.Dispose();
        Service.Dispose();
        World.Services.TryGet<AndroidMediaPlayer>()?.DestroyInstance();
        Host.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
