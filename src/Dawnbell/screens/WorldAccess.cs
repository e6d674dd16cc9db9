using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens.UI;
using Dawnbell.Storage;

namespace Dawnbell.Screens;

/// <summary>
/// How a component reaches the program's parts: through its world, e.g. <c>World.SaveData.UserSettings.UserName</c>,
/// <c>World.FadeManager.FadeOut(...)</c>, <c>World.BackButton.Push(...)</c>. Each resolves through the world's
/// <see cref="World.Services"/>, which the composition root filled once.
/// </summary>
public static class WorldAccess
{
    extension(World world)
    {
        /// <summary>The key-value store.</summary>
        public IKeyValueStore Store => world.Services.Get<IKeyValueStore>();

        /// <summary>The typed accessors over the store.</summary>
        public SaveData SaveData => world.Services.Get<SaveData>();

        /// <summary>The settings read at start-up.</summary>
        public AppSettings Settings => world.Services.Get<AppSettings>();

        /// <summary>The language tables and the current language, read the first time they are asked for.</summary>
        public LocalizationMain Localization => LocalizationMain.Of(world);

        /// <summary>The flow of screens.</summary>
        public ScreenStack Screens => world.Services.Get<ScreenStack>();

        public FadeManager FadeManager => world.Screens.Fade;

        public StackSceneManager StackSceneManager => world.Screens.History;

        public BackButton BackButton => world.Screens.BackButton;

        public MainThreadHelper MainThreadHelper => world.Screens.MainThreadHelper;

        /// <summary>Where the interface kit's effects go.</summary>
        public UiSound UiSound => world.Services.Get<UiSound>();

        /// <summary>The platform the program runs on.</summary>
        public DevicePlatformInfo Platform => world.Services.Get<DevicePlatformInfo>();
    }
}
