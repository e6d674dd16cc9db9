using Dawnbell.Engine;
using Dawnbell.Screens.Home;

namespace Dawnbell.Screens;

/// <summary>The home screen: the character over the background picture, the clock, the button bar, the menu and the first-visit tutorial,
/// the daily news pop-up, the notification panel and the update dialog; in a window wider than tall, the character beside the rest (<see cref="HomeLayout"/>).</summary>
public static class HomeScreen
{
    /// <param name="canvas">The screen's canvas.</param>
    /// <param name="quit">What the menu's Quit does.</param>
    public static void Build(Node canvas, Action<World> quit)
    {
        Stage.HomeStage.Build(canvas);
        Stage.BackgroundChoice.Build(canvas);
        var home = canvas.AddChild("Home").AddComponent<HomeManager>();
        TimeManager.Build(canvas);
        Speech.Home_SerifuBox.Build(canvas, new System.Numerics.Vector2(0, -250), HomeMenuBuilder.MenuSortingOrder - 5);
        home.Node.AddComponent<Speech.Home_SpeakPart>();
        home.Node.AddComponent<Speech.HomeGreeting>();
        Speech.HomeTalk.Build(canvas, HomeMenuBuilder.MenuSortingOrder - 2);
        Closet.TapAnimation.Build(canvas);
        HomeMenuBuilder.Build(canvas, home, quit);
        Profile.UserSetting.Build(canvas, HomeMenuBuilder.MenuSortingOrder + 10);
        HomeLayout.Build(canvas);

        // Content from the servers, only where an address is set: the daily news and the version check
        // (the notification panel is built when the menu first opens it).
        News.HomeNewsGenerator.CreateWhenWanted(canvas);
        Content.VersionUpdater.CreateWhenWanted(canvas, quit);
    }
}
