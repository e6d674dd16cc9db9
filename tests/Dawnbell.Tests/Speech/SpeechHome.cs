using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Speech;
using Dawnbell.Stage;
using Dawnbell.Testing;
using Dawnbell.Tests.Sound;

namespace Dawnbell.Tests.Speech;

/// <summary>
/// The home screen with sound (the silent output), the shipped lines, a profile, subtitles on, a synthesiser that
/// voices every text as a tone named "voiced:TEXT", and a random draw that always takes line <see cref="Pick"/>.
/// </summary>
internal sealed class SpeechHome : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("dawnbell-speech-").FullName;

    public SpeechHome(LanguageType language = LanguageType.Japanese, int subtitles = 0, string name = "ゆうき", DateTimeOffset? start = null)
    {
        Host = new HeadlessHost(start ?? new DateTimeOffset(2026, 5, 11, 8, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        Store.SetInt("MENU", (int)language);
        Store.SetInt("Tutorial", 1);
        Store.SetInt("JIMAKU_HYOUJI", subtitles);
        Store.SetString("UserSetting-Name", name);
        Store.SetString("UserSetting-Suffix_key", "Chan");
        World.Services.Set<Random>(new FixedRandom(this));
        World.Services.Set<ISpeechSynthesiser>(Synthesiser);
        AudioSystem.Install(World, new SilentAudioOutput(), dataFolder);
        LocalizationMain.Of(World).CurrentLanguage = language;
        SoundController.Create(World);
        new DawnbellApp().Start(World, SceneNames.Home);
        Host.Run(0.1f);
    }

    public HeadlessHost Host { get; }

    /// <summary>Gives the world an alarm service whose directory is a fresh folder of this home's, so alarms can be stored.</summary>
    public void KeepAlarms()
    {
        World.Services.Set<IAlarmService>(new Tests.Alarm.AlarmDirectoryFixture.PathOnlyAlarmService(Path.Combine(dataFolder, "alarms")));
        World.Services.Set<IActivityService>(new Linux.DesktopActivity(World.Messages));
        World.AppToMyAlarmManager.InitializeJavaClass();
    }

    public World World => Host.World;

    public IKeyValueStore Store => Host.Store;

    /// <summary>The index the random draw takes (clamped to the set).</summary>
    public int Pick { get; set; }

    public ToneSynthesiser Synthesiser { get; } = new();

    public VoiceSpeak Speaker => World.Services.Get<VoiceSpeak>();

    public Home_SerifuBox Box => World.Services.Get<Home_SerifuBox>();

    public PuppixStage Stage => PuppixStage.Of(World);

    public float MouthOpen => Stage.Character!.Model.Parameters.GetValue("ParamMouthOpenY");

    /// <summary>Runs until the greeting of the opening ended (the box hidden again).</summary>
    public void LetTheGreetingEnd()
    {
        Assert.True(Host.RunUntil(() => Speaker.IsRunning, 10), "no greeting began");
        Assert.True(Host.RunUntil(() => !Speaker.IsRunning && Box.State == SerifuBoxState.Hide, 30), "the greeting did not end");
        Host.Run(1);
    }

    /// <summary>A pointer tap on the character's head.</summary>
    public void TouchTheCharacter()
    {
        var view = World.FindObjectOfType<PuppixMain>()!.displayImage;
        var head = view.BoundsOf("HitAreaHead")!.Value;
        var at = head.Center;
        for (var y = head.Y; y < head.Bottom && Stage.DrawableAt(view.ToModel(at)!.Value) is null; y += 10)
        {
            at = new System.Numerics.Vector2(head.Center.X, y);
        }

        Host.Inject(InputEvent.Down(at));
        Host.Inject(InputEvent.Up(at));
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dataFolder, true);
    }

    /// <summary>Voices every text at once as a 0.4 s tone named after it.</summary>
    internal sealed class ToneSynthesiser : ISpeechSynthesiser
    {
        public List<string> Texts { get; } = [];

        public Task<AudioClip?> SynthesiseAsync(string text, LanguageType language, CancellationToken cancel)
        {
            lock (Texts)
            {
                Texts.Add(text);
            }

            return Task.FromResult<AudioClip?>(AudioRig.Tone("voiced:" + text, 0.4f));
        }
    }

    private sealed class FixedRandom(SpeechHome home) : Random
    {
        public override int Next(int maxValue) => Math.Clamp(home.Pick, 0, maxValue - 1);
    }
}
