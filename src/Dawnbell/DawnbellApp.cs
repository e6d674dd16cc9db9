using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Screens;

namespace Dawnbell;

/// <summary>Brings the program up in a world: process-wide state, load-time hooks, the screens, and the first screen.</summary>
public static class DawnbellApp
{
    /// <summary>Work done when the program is loaded, before any screen opens (the alarm receiver).</summary>
    public static List<Action<World>> LoadHooks { get; } = [];

    /// <summary>Screens that subsystems add at start-up (they replace a placeholder of the same name).</summary>
    public static List<Action<World>> ScreenRegistrations { get; } = [];

    /// <param name="world">The world to start in.</param>
    /// <param name="firstScene">The screen to open first; the start screen by default.</param>
    public static void Start(World world, string? firstScene = null)
    {
        FadeManager.Reset();
        StackSceneManager.Reset();
        PersistentInstantiator.Reset();
        DontDestroy.Reset();
        MainThreadHelper.ClearQueue();
        ZuvaroAlarmReceiver.alarmReceived = false;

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

    private static void RegisterScreens(World world)
    {
        ScreenRegistry.Register(world, SceneNames.Startup, StartupScreen.Build);
        ScreenRegistry.Register(world, SceneNames.Home, HomeScreen.Build);
        foreach (var name in SceneNames.All.Where(n => n != SceneNames.Home))
        {
            ScreenRegistry.Register(world, name, canvas => PlaceholderScreen.Build(canvas, name));
        }

        // Development screens, each opened alone with --scene NAME.
        Gallery.WidgetGallery.Register(world);
        Sound.SoundCheckScreen.Register(world);
        Models.Preview.PuppixPreviewScreen.Register(world);
        foreach (var register in ScreenRegistrations)
        {
            register(world);
        }
    }
}
