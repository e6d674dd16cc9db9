/*
 * Drives the app by keyboard alone once a screen is open, and checks which control has the focus
 * and what the keys do to it. Tests read the FocusNavigator service of the running world, and
 * compare controls by node path or against its own order. TabTo brings the focus to a control with
 * real Tab presses, so a control that Tab can't reach fails the test instead of being focused by
 * force.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Input;

public sealed class KeyboardNavigationTests
{
    /// <summary>
    /// A screen (opened through taps from home), the control Tab must reach, and what Return on it must do: a node that
    /// shows afterwards ("+path"), one that is gone ("-path") or the screen shown.
    /// </summary>
    public static TheoryData<string, bool, string[], string, string> Screens => new()
    {
        { "home", true, [], "Canvas/HomeBar/MenuButton", "+Canvas/MenuPanel" },
        { "menu", true, ["Canvas/HomeBar/MenuButton"], "Canvas/MenuPanel/Card/CloseButton", "-Canvas/MenuPanel" },
        { "menu to help", true, ["Canvas/HomeBar/MenuButton"], "Canvas/MenuPanel/Card/Help", SceneNames.Help },
        { "tutorial", false, [], "Canvas/EnglishTutorial/Card/Next", "+Canvas/EnglishTutorial/Card/Tutorial2" },
        { "tutorial skip", false, [], "Canvas/EnglishTutorial/Card/Skip", "-Canvas/EnglishTutorial" },
        { "help", true, ["Canvas/HomeBar/MenuButton", "Canvas/MenuPanel/Card/Help"], "Canvas/Pages/Licence/Button", "+Canvas/LicenceView" },
        { "help back", true, ["Canvas/HomeBar/MenuButton", "Canvas/MenuPanel/Card/Help"], "Canvas/Header/BackButton", SceneNames.Home },
        { "licences", true, ["Canvas/HomeBar/MenuButton", "Canvas/MenuPanel/Card/Help", "Canvas/Pages/Licence/Button"], "Canvas/LicenceView/Card/CloseButton", "-Canvas/LicenceView" },
        { "language", true, ["Canvas/HomeBar/MenuButton", "Canvas/MenuPanel/Card/Language"], "Canvas/Header/BackButton", SceneNames.Home },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_the_control_and_Return_activates_it(string name, bool tutorialRead, string[] taps, string target, string expected)
    {
        // The name only labels the row in the test results; nothing else depends on it.
        Assert.False(string.IsNullOrEmpty(name));
        using var home = new HomeFixture(LanguageType.English, tutorialRead);
        foreach (var tap in taps)
        {
            home.Tap(tap);
            // Each tap may open a panel or load another screen, which needs time to settle before
            // the next path is looked up.
            home.Host.Run(1.5f);
        }

        var focus = home.World.Services.Get<FocusNavigator>();
        TabTo(home, target);
        Assert.True(focus.Visible);
        home.Host.Press(Key.Enter);
        home.Host.Run(3);
        // The first character picks the check: "+Canvas/MenuPanel" wants that node active,
        // "-Canvas/MenuPanel" wants it inactive or absent, since a null result fails the pattern
        // as well. Without a sign the text is a scene name.
        if (expected[0] is '+' or '-')
        {
            Assert.Equal(expected[0] == '+', home.World.FindPath(expected[1..]) is { ActiveInHierarchy: true });
        }
        else
        {
            Assert.Equal(expected, home.World.Scenes.ActiveScene);
        }
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_nothing_under_it_can_be_reached()
    {
        using var home = new HomeFixture();
        TabTo(home, "Canvas/HomeBar/MenuButton");
        home.World.MessageDialogManager.ShowDialog("Note", "A message");
        home.Host.Run(1);
        var focus = home.World.Services.Get<FocusNavigator>();
        // The focus was on the home bar before the dialog opened, yet only the dialog's button may
        // now be reachable. With one control in the ring, Tab must land on it.
        Assert.Equal(["Canvas/MessageDialog/Panel/Button"], focus.Reachable.Select(c => PathOf(c.Node)));
        home.Host.Press(Key.Tab);
        Assert.Equal("Canvas/MessageDialog/Panel/Button", PathOf(focus.Focused!.Node));
        home.Host.Press(Key.Space);
        home.Host.Run(1);
        Assert.False(home.World.MessageDialogManager.Dialog.IsOpen);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_a_pointer_press_hides_the_focus()
    {
        using var home = new HomeFixture();
        home.Tap("Canvas/HomeBar/MenuButton");
        var focus = home.World.Services.Get<FocusNavigator>();
        TabTo(home, "Canvas/MenuPanel/Card/Alarm");
        var from = focus.Focused!.Node.Rect.Center;
        home.Host.Press(Key.Down);
        var below = focus.Focused!.Node.Rect.Center;
        // Y grows downwards, so a control further down has the larger value. Up must then lead
        // back to the start, which shows that the two moves mirror each other.
        Assert.True(below.Y > from.Y, $"Down moved from {from} to {below}");
        home.Host.Press(Key.Up);
        Assert.Equal("Canvas/MenuPanel/Card/Alarm", PathOf(focus.Focused!.Node));

        home.Host.Inject(InputEvent.Down(new System.Numerics.Vector2(5, 5)));
        home.Host.Inject(InputEvent.Up(new System.Numerics.Vector2(5, 5)));
        home.Host.Step();
        Assert.False(focus.Visible);
        // With the focus hidden, Enter must not activate the Alarm entry that was focused last, so
        // the scene stays home.
        home.Host.Press(Key.Enter);
        Assert.Equal(SceneNames.Home, home.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Shift_Tab_goes_back_and_the_order_wraps()
    {
        using var home = new HomeFixture();
        var focus = home.World.Services.Get<FocusNavigator>();
        // Taken before any key is pressed, this order is the reference for the whole test. At
        // least three controls are required, because with one the first and last would be the same
        // and the wrap would prove nothing.
        var order = focus.Reachable;
        Assert.True(order.Count >= 3);
        home.Host.Press(Key.Tab);
        Assert.Equal(order[0], focus.Focused);
        // The focus is on the first control, so one step back must wrap to the last, and the next
        // Tab must wrap forward to the first.
        home.Host.Inject(InputEvent.Press(Key.Tab, KeyModifiers.Shift));
        home.Host.Step();
        Assert.Equal(order[^1], focus.Focused);
        home.Host.Press(Key.Tab);
        Assert.Equal(order[0], focus.Focused);
    }

    /// <summary>
    /// Gives up after 60 presses, so a screen with more controls than that would need a higher
    /// limit. The failure message lists the reachable paths, which tells a renamed node from one
    /// left out of the order.
    /// </summary>
    private static void TabTo(HomeFixture home, string path)
    {
        var focus = home.World.Services.Get<FocusNavigator>();
        for (var i = 0; i < 60; i++)
        {
            home.Host.Press(Key.Tab);
            if (focus.Focused is { } focused && PathOf(focused.Node) == path)
            {
                return;
            }
        }

        Assert.Fail($"Tab never reached {path}; reachable: {string.Join(", ", focus.Reachable.Select(c => PathOf(c.Node)))}");
    }

    /// <summary>
    /// Climbs from the node to just below the root, putting each name in front, and so yields the
    /// form that FindPath takes, such as "Canvas/HomeBar/MenuButton". A root itself gives an empty
    /// text.
    /// </summary>
    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null && !n.World.IsRoot(n); n = n.Parent)
        {
            names.Insert(0, n.Name);
        }

        return string.Join("/", names);
    }
}
