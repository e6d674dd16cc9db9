using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Storage;

namespace Dawnbell;

/// <summary>
/// The composition root's shared half: builds every service of the program once into a new world. The program and the
/// test host call it with their own platform parts (the store, the settings); the rest (alarm service, audio,
/// clipboard) they add to <see cref="World.Services"/> themselves. The language tables are read the first time they
/// are asked for (<see cref="LocalizationMain.Of"/>). Nothing else creates these services.
/// </summary>
public static class AppComposition
{
    /// <param name="world">A new world, not yet started.</param>
    /// <param name="store">The key-value store.</param>
    /// <param name="settings">The settings read at start-up.</param>
    /// <param name="locale">The language of the desktop's locale, which a first run starts in.</param>
    public static void Install(World world, IKeyValueStore store, AppSettings settings, LanguageType locale)
    {
        var services = world.Services;
        services.Set(new LocaleLanguage(locale));
        var alarms = new AppToMyAlarmManager(services);
        services.Set(store);
        services.Set(settings);
        services.Set(alarms);
        services.Set(new DevicePlatformInfo());
        services.Set(new UiSound(world));
        services.Set(new ZuvaroButtonGate());
        services.Set(FocusNavigator.Install(world, Theme.TextPrimary));
        var screens = ScreenStack.Install(world);
        services.Set(new SaveData(store, world.Clock, settings, screens.MainThreadHelper.RequestCallbackFromMainThread, () => alarms.AlarmSaveDataPath));
        Speech.SpeechSetup.Install(world, Assets.Root);
    }
}
