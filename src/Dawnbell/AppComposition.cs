using Dawnbell.Alarm;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Models;
using Dawnbell.News;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.Home;
using Dawnbell.Screens.UI;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell;

/// <summary>
/// The composition root's shared half: builds every service of the program once, in dependency order, into a new
/// world's <see cref="World.Services"/>. The program and the test host call it with the parts only they can make (the
/// store, the settings, the locale they read, the one HTTP client, the browser, the data folders); the rest of the
/// platform (alarm service, audio, clipboard, notifications) they add themselves. Nothing else creates these services,
/// and nothing creates one on first use.
/// </summary>
public static class AppComposition
{
    /// <param name="world">A new world, not yet started.</param>
    /// <param name="store">The key-value store.</param>
    /// <param name="settings">The settings read at start-up.</param>
    /// <param name="locale">The language of the desktop's locale, which a first run starts in.</param>
    /// <param name="http">The program's one HTTP client; every request sets its own time limit.</param>
    /// <param name="browser">Where web pages are opened.</param>
    /// <param name="folders">The data folders; null for a test that needs none (the bundle cache then cannot be had).</param>
    /// <param name="tables">The language tables; the built-in ones by default.</param>
    /// <param name="background">Where reads the frame need not wait for run; at once, on the calling thread, by default.</param>
    public static void Install(World world, IKeyValueStore store, AppSettings settings, LanguageType locale, HttpClient http, IBrowser browser, DataFolders? folders = null, LocalizationMain? tables = null, IBackgroundWork? background = null)
    {
        var services = world.Services;
        services.Set(background ?? new InlineWork());
        services.Set(store);
        services.Set(settings);
        services.Set(http);
        var httpGet = new HttpGet(http);
        services.Set(httpGet);
        services.Set(browser);
        if (folders is not null)
        {
            services.Set(folders);
        }

        LocalizationMain.Install(world, tables ?? LocalizationMain.LoadBuiltIn(store)).CurrentLanguage = DesktopLocale.StartLanguage(store, locale);
        var alarms = new AppToMyAlarmManager(services);
        services.Set(alarms);
        services.Set(new DevicePlatformInfo());
        services.Set(new UiSound(world));
        services.Set(new ZuvaroButtonGate());
        services.Set(FocusNavigator.Install(world, Theme.TextPrimary));
        var screens = ScreenStack.Install(world);
        services.Set(new SaveData(store, world.Clock, settings, screens.MainThreadHelper.RequestCallbackFromMainThread, () => alarms.AlarmSaveDataPath, httpGet));
        services.Set(new RingDialogHold(world));
        var home = new HomeState();
        services.Set(home);
        services.Set(new PuppixStage(world, home));
        services.Set(new PuppixModelManager(world));
        ContentAccess.Install(world, httpGet, folders);
        services.Set(new NewsFeed(world, world.ContentHttp, folders));
        Speech.SpeechSetup.Install(world, Assets.Root);
    }
}
