/*
 * Goes from home through the menu to Help and back, then checks that the menu button answers a
 * click made 0.1 to 2 seconds after home appears, whether or not the fade is still running.
 */
using Dawnbell.Screens;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Input;

public sealed class FirstClickTests
{
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(2.0)]
    public void The_first_click_on_home_after_leaving_help_is_taken_once_the_screen_shows(double after)
    {
        using var home = new HomeFixture();
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Tap("Canvas/MenuPanel/Card/Help");
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Help, 10));
        home.Host.Run(1.5f);
        home.Host.Tap(home.Node("Canvas/Header/BackButton"));
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Home && home.World.FadeManager.isFadeIn, 10));
        home.Host.Run((float)after);
        // Proves that the short waits really click during the fade; only a wait longer than the
        // fade may find it over.
        Assert.True(home.World.FadeManager.isFadeIn || after > FadeManager.fadeTime);
        var menu = home.Node("Canvas/MenuPanel");
        // An open menu is closed first, so the final tap must be what opens it.
        if (menu.ActiveSelf)
        {
            home.Host.Tap(home.Node("Canvas/MenuPanel/Card/CloseButton"));
        }

        Assert.False(menu.ActiveSelf);
        home.Host.Tap(home.Node("Canvas/HomeBar/MenuButton"));
        Assert.True(menu.ActiveSelf);
    }
}
