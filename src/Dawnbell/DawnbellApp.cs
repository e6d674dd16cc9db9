using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;

namespace Dawnbell;

/// <summary>
/// Brings the program up in a world whose services the composition root built: the load-time hooks, the screens, and
/// the first screen. Subsystems add their hooks and screens before <see cref="Start"/>.
/// </summary>
public sealed class DawnbellApp
{
    /// <summary>Work done when the program is loaded, before any screen opens (the alarm receiver).</summary>
    public List<Action<World>> LoadHooks { get; } = [];

    /// <summary>Screens that subsystems add at start-up (they replace a placeholder of the same name).</summary>
    public List<Action<World>> ScreenRegistrations { get; } = [];

    /// <summary>The character the preview screen shows (the --model option); null for the built-in sample.</summary>
    public string? ModelPath { get; init; }

    /// <param name="world">The world to start in.</param>
    /// <param name="firstScene">The screen to open first; the start screen by default.</param>
    public void Start(World world, string? firstScene = null)
    {
        LocalizationMain.Of(world);
        if (world.Services.TryGet<DataFolders>() is not null)
        {
            PackageImport.RecoverUnfinished(PuppixModelManager.Of(world).ExtractionRoot);
        }

        world.Services.Get<Speech.CharacterLines>().Start();
        RegisterScreens(world);
        foreach (var hook in LoadHooks)
        {
            hook(world);
        }

        var first = firstScene ?? SceneNames.Startup;
        if (!world.Scenes.Exists(first))
        {
            Log.Error($"DawnbellApp: unknown scene \"{first}\"; opening the start screen");
            first = SceneNames.Startup;
        }

        world.Scenes.LoadScene(first);
    }

    /// <summary>
    /// Quits for real, as the home menu's Quit asks: at once when no alarm is switched on, otherwise after a dialog
    /// that warns they will not ring (its button quits; the back key keeps the program running).
    /// </summary>
    public static void Quit(World world)
    {
        var active = AppLifetime.ActiveAlarmCount(world.AppToMyAlarmManager);
        if (active == 0)
        {
            world.Host.Quit();
            return;
        }

        var tables = world.Localization;
        MessageDialogManager.For(world).ShowQuestion(tables.GetValue("quit.title"), tables.FormatCount("quit.warning", active), world.Host.Quit, "quit.button");
    }

    private void RegisterScreens(World world)
    {
        ScreenRegistry.Register(world, SceneNames.Startup, StartupScreen.Build);
        ScreenRegistry.Register(world, SceneNames.Home, canvas => HomeScreen.Build(canvas, Quit));
        foreach (var name in SceneNames.All.Where(n => n != SceneNames.Home))
        {
            ScreenRegistry.Register(world, name, canvas => PlaceholderScreen.Build(canvas, name));
        }

        Clocks.ClockScreens.Register(world);
        ScreenRegistry.Register(world, SceneNames.Stamp, Stamps.StampManager.Build);
        News.NewsSceneStarter.Register(world);
        Capture.LiveWallPaperLivePhotoManager.Register(world);
        LanguageSetting.Register(world);
        Screens.Help.HelpViewsManager.Register(world);

        // Development screens, each opened alone with --scene NAME.
        Gallery.WidgetGallery.Register(world);
        Sound.SoundCheckScreen.Register(world);
        Models.Preview.PuppixPreviewScreen.Register(world, ModelPath);
        Models.Preview.IdleCharacterScreen.Register(world);
        foreach (var register in ScreenRegistrations)
        {
            register(world);
        }
    }
}
