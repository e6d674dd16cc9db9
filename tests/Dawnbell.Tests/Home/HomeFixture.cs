/*
 * Boots the app on its home scene without a window and gives tests short ways to reach nodes,
 * texts, sounds and state. The language and tutorial flag are stored and the sound player is
 * replaced before Start, so the app begins with them in place. Two seconds of world time then let
 * the screen settle.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;
using Dawnbell.Storage;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Home;

/// <summary>The home screen in a headless world over a fresh store, in a chosen language, with the interface sounds recorded.</summary>
public sealed class HomeFixture : IDisposable
{
    public HomeFixture(LanguageType language = LanguageType.English, bool tutorialRead = true, DateTimeOffset? start = null, AppSettings? settings = null)
    {
        Host = new HeadlessHost(start, TimeZoneInfo.Utc, settings: settings);
        Store.SetInt("MENU", (int)language);
        if (tutorialRead)
        {
            Store.SetInt("Tutorial", 1);
        }

        Tables = LocalizationMain.Of(World);
        Tables.CurrentLanguage = language;
        SoundController.Create(World);
        // Sounds go into a list in the order played, so Sounds[^1] is the latest.
        World.UiSound.Player = Sounds.Add;
        new DawnbellApp().Start(World, SceneNames.Home);
        Host.Run(2);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public IKeyValueStore Store => Host.Store;

    public LocalizationMain Tables { get; }

    public List<SoundController.SE> Sounds { get; } = [];

    /// <summary>
    /// Looked up on each access, so after a scene reload it finds the object now in the world.
    /// </summary>
    public MenuManager Menu => World.FindObjectOfType<MenuManager>()!;

    public HomeState State => HomeState.For(World);

    public Node Node(string path) => World.FindPath(path) ?? throw new InvalidOperationException($"no node {path}");

    /// <summary>
    /// Reads the node's own label, or that of its child named Label when it has none.
    /// </summary>
    public string Text(string path) => Node(path).GetComponent<Label>()?.Text ?? Node(path).Find("Label")!.GetComponent<Label>()!.Text;

    /// <summary>Taps a node and lets the debounce of the buttons pass.</summary>
    public void Tap(string path)
    {
        Host.Tap(Node(path));
        Host.Run(1.1f);
    }

    public void Dispose() => Host.Dispose();
}
