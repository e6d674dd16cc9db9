using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Testing;
using World = Dawnbell.Engine.World;

namespace Dawnbell.Tests.Alarm.Editor;

/// <summary>
/// A headless world on Monday 2026-01-05 07:00 (UTC) over a temporary alarm directory whose service records
/// its calls, with a catalogue of three voices and a data folder the app owns; the Alarm scene can be opened.
/// </summary>
public sealed class AlarmEditorFixture : IDisposable
{
    public static readonly SoundData[] ThreeVoices =
    [
        new("/voices/a.wav", "a.wav", string.Empty, true),
        new("/voices/b.wav", "b.wav", string.Empty, true),
        new("/voices/c.wav", "c.wav", string.Empty, true),
    ];

    private readonly AlarmDirectoryFixture directory = new();

    public AlarmEditorFixture(IReadOnlyList<SoundData>? catalogue = null)
    {
        Texts.CurrentLanguage = LanguageType.Japanese;
        World.UiSound.Player = Sounds.Add;
        World.Services.Set(new AlarmSoundEffectManager(catalogue ?? ThreeVoices));
        World.Services.Set(DataFolders.UnderDirectory(Owned));
        Editor = new AlarmEditor(World, Owned);
    }

    public HeadlessHost Host => directory.Host;

    public World World => Host.World;

    public LocalizationMain Texts => LocalizationMain.Of(World);

    public AlarmDirectoryFixture.PathOnlyAlarmService Service => directory.Service;

    public MemoryKeyValueStore Store => directory.Store;

    public string AlarmDirectory => directory.Directory;

    /// <summary>The data folder the app owns (music copied there may be released).</summary>
    public string Owned => Path.Combine(directory.Root, "data");

    public string Outside => Path.Combine(directory.Root, "music");

    public AlarmEditor Editor { get; }

    public List<SoundController.SE> Sounds { get; } = [];

    public Alarm_List List => World.FindObjectOfType<Alarm_List>()!;

    public Alarm_Settings Settings => World.FindObjectOfType<Alarm_Settings>()!;

    public static AlarmInstance<AlarmInstanceExtra> Alarm(int id, int hour, int minute, bool active = true, string music = "")
    {
        var alarm = AlarmSamples.Alarm(id, active, hour, minute);
        alarm.extraSetting.alarmBgmFilepath = music;
        return alarm;
    }

    /// <summary>Stores an alarm as the editor would: the file, then the voice settings entry.</summary>
    public AlarmInstance<AlarmInstanceExtra> Keep(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        Assert.True(World.SaveData.Alarm.Save(alarm));
        World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
        return alarm;
    }

    public string FileText(int id) => File.ReadAllText(Path.Combine(AlarmDirectory, id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void WriteFile(string name, string text) => directory.WriteFile(name, text);

    public string MakeFile(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "music");
        return path;
    }

    /// <summary>Opens the Alarm scene and lets it settle: its fade-in (which blocks taps) has ended.</summary>
    public void OpenScene()
    {
        AlarmScreen.Register(World);
        World.Scenes.LoadScene(SceneNames.Alarm);
        Host.Run(0.1f);
        Assert.True(Host.RunUntil(() => !World.FadeManager.isFadeIn, 3));
    }

    public const string EditorContent = "Editor/Area/Content/";

    public Dawnbell.Engine.Node Node(string path) => World.FindPath("Canvas/" + path) ?? throw new InvalidOperationException($"no node Canvas/{path}");

    /// <summary>Taps a node (a row of the editor is scrolled into view first, as a user would) and lets the one-second debounce of buttons pass.</summary>
    public void Tap(string path)
    {
        if (path.StartsWith(EditorContent, StringComparison.Ordinal))
        {
            Settings.Area.GetComponent<Dawnbell.Alarm.Widgets.ScrollColumn>()!.Reveal(Node(path));
        }

        Host.Tap(Node(path));
        Host.Run(1.05f);
    }

    public void Dispose() => directory.Dispose();
}
