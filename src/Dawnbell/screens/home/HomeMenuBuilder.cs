/*
 * Creates the MenuManager, then builds the home screen's controls around it: the bar, the menu
 * panel, the blocker and two tutorials. Button clicks go to the manager's methods, to
 * HomeManager.ChangeScene or to small lambdas, while the nodes the manager works with later are
 * stored in its members. The manager therefore has to exist before any part is built, and it is
 * returned with those members filled. Positions are plain numbers in canvas units, so sizes, steps
 * and offsets depend on one another.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Home;

/// <summary>Builds the home screen's button bar, its menu panel, the costume selection's touch blocker and the tutorials.</summary>
public static class HomeMenuBuilder
{
    /// <summary>
    /// The menu panel's layer; the blocker takes this plus 5, so it stays above the menu when the
    /// value changes.
    /// </summary>
    public const int MenuSortingOrder = 40;

    /// <summary>
    /// Fits the grid in BuildPanel, whose steps are 470 across and 158 down: that leaves 40 between
    /// the columns and 32 between the rows.
    /// </summary>
    private static readonly Vector2 EntrySize = new(430, 126);

    /// <summary>
    /// The quit action comes from the caller and is run with the canvas's world when the Quit entry
    /// is clicked.
    /// </summary>
    public static MenuManager Build(Node canvas, HomeManager home, Action<World> quit)
    {
        var menu = canvas.AddChild("MenuManager").AddComponent<MenuManager>();
        BuildBar(canvas, menu);
        BuildPanel(canvas, menu, home, quit);
        menu.raycastBlockimage = BuildBlocker(canvas);
        menu.ItemMenuError = canvas.AddChild("ItemMenuError").AddComponent<Home_ErrorNoAccessToItemMenu>();
        // Both language versions are built up front and handed over as nodes, so the choice
        // between them is left to the manager.
        menu.TutorialObj = Tutorial.Build(canvas, "Tutorial", Tutorial.JapanesePages).Node;
        menu.EnglishTutorialObj = Tutorial.Build(canvas, "EnglishTutorial", Tutorial.EnglishPages).Node;
        return menu;
    }

    /// <summary>Sleep, menu and sound buttons along the bottom edge.</summary>
    private static void BuildBar(Node canvas, MenuManager menu)
    {
        var bar = UiKit.Place(canvas, "HomeBar", new Vector2(0, -60), new Vector2(1000, 150));
        // Anchor and pivot at Y = 1 hold the bar to the canvas's bottom edge, 60 units above it.
        // HomeLayout finds the bar by its name "HomeBar" and rewrites the X anchors, so the name
        // must stay the same.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // Measured from the bar's centre, this button covers -490 to -200, the menu button -180 to
        // 180 and the sound button 200 to 490, which leaves gaps of 20 within the 1000 units.
        var sleep = UiKit.LocalizedButton(bar, "SleepButton", "home.button.sleep", new Vector2(-345, 0), new Vector2(290, 128), UiKit.ButtonStyle.Secondary);
        sleep.onClick += menu.OnClickSleep;
        menu.sleepButton = sleep.Node;
        var open = UiKit.LocalizedButton(bar, "MenuButton", "home.button.menu", Vector2.Zero, new Vector2(360, 150));
        open.onClick += menu.OnClickMenu;
        var speaker = UiKit.LocalizedButton(bar, "SpeakerButton", "home.button.soundOn", new Vector2(345, 0), new Vector2(290, 128), UiKit.ButtonStyle.Secondary);
        speaker.onClick += menu.OnClickVolume;
        menu.speakerButton = speaker.Node;
        // Lies exactly on the speaker button and calls the same OnClickVolume; the manager
        // receives both nodes, one for each sound state.
        var mute = UiKit.LocalizedButton(bar, "MuteSpeaker", "home.button.soundOff", new Vector2(345, 0), new Vector2(290, 128), UiKit.ButtonStyle.Quiet);
        mute.onClick += menu.OnClickVolume;
        menu.MuteSpeaker = mute.Node;
    }

    /// <summary>The menu: a card of entries over a scrim that keeps touches from the character.</summary>
    private static void BuildPanel(Node canvas, MenuManager menu, HomeManager home, Action<World> quit)
    {
        var panel = UiKit.Fill(canvas, "MenuPanel");
        panel.AddComponent<Overlay>().SortingOrder = MenuSortingOrder;
        menu.menuPanel = panel;
        UiKit.Fill(panel, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Place(panel, "Card", new Vector2(0, -40), new Vector2(1000, 1460));
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1);
        card.Pivot = new Vector2(0.5f, 1);
        UiKit.Card(card);
        PanelEntrance.Add(panel, card);
        var heading = UiKit.At(card, "Title", new Vector2(64, 48), new Vector2(400, 110));
        UiKit.LocalizedText(heading, "Text", "home.menu.title", Theme.TextTitle, Theme.TextPrimary, TextAnchor.MiddleLeft);
        // Buttons are placed from the card's centre, so -610 is near the top of a card reaching
        // 730 each way. This one starts at 330 - 120 = 210, just right of Notifications, which
        // ends at 195.
        var close = UiKit.LocalizedButton(card, "CloseButton", "common.button.close", new Vector2(330, -610), new Vector2(240, 110), UiKit.ButtonStyle.Quiet);
        close.onClick += menu.OnClickClose;
        menu.closeButton = close.Node;
        var notifications = UiKit.LocalizedButton(card, "Notifications", "home.button.notifications", new Vector2(75, -610), new Vector2(240, 110), UiKit.ButtonStyle.Secondary);
        // The panel is looked up at each click rather than now, so it need not exist while the
        // menu is being built.
        notifications.onClick += () => News.NotificationPanel.Of(canvas).OnClickFromMenu();

        (string Name, string Key, Action Click)[] entries =
        [
            ("Alarm", "home.button.alarm", menu.OnClickAlarm),
            ("Timer", "home.button.timer", menu.OnClickTimer),
            ("Stopwatch", "home.button.stopwatch", menu.OnClickStopwatch),
            ("Closet", "home.button.closet", menu.OnClickCloset),
            ("Language", "home.button.language", menu.OnClickLanguageSelect),
            ("Help", "home.button.help", menu.OnClickHelp),
            ("News", "home.button.news", () => home.ChangeScene(SceneNames.News)),
            ("Stamp", "home.button.stamp", () => home.ChangeScene(SceneNames.Stamp)),
            ("Character", "home.button.character", () =>
            {
                // The menu closes first so that it does not cover the list. When the world has no
                // PackageList, the click only closes the menu.
                menu.OnClickClose();
                canvas.World.FindObjectOfType<Models.PackageList>()?.Show();
            }),
            ("Profile", "home.button.profile", menu.OnClickUserConfig),
            ("Wallpaper", "home.button.wallpaper", () => home.ChangeScene(SceneNames.LiveWallPaper)),
            ("Background", "home.button.background", () =>
            {
                // Same order as for the character list: close the menu, then show the picker if a
                // BackgroundChoice exists.
                menu.OnClickClose();
                canvas.World.FindObjectOfType<Stage.BackgroundChoice>()?.OnPressShowPicker();
            }),
            ("Quit", "home.button.quit", () => quit(canvas.World)),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, key, click) = entries[i];
            // Fills two columns row by row using integer division: entry 5 is in column 1, row 2,
            // at (235, -425 + 2 * 158) = (235, -109). The thirteen entries take seven rows, the
            // last at Y = 523.
            var position = new Vector2(((i % 2) * 470) - 235, -425 + ((i / 2) * 158));
            // The primary style goes by position and the quiet one by name, so a different first
            // entry takes over the highlight while Quit keeps its look wherever it stands.
            var style = i == 0 ? UiKit.ButtonStyle.Primary : name == "Quit" ? UiKit.ButtonStyle.Quiet : UiKit.ButtonStyle.Secondary;
            UiKit.LocalizedButton(card, name, key, position, EntrySize, style).onClick += click;
        }

        // Measured from the card's top, where the seventh row ends at 730 + 523 + 63 = 1316, so
        // the hint starts 19 below it. A fourteenth entry still fits beside Quit; a fifteenth
        // would open a row over this text.
        var hint = UiKit.At(card, "Hint", new Vector2(64, 1335), new Vector2(872, 110));
        var hintText = UiKit.LocalizedText(hint, "Text", "home.menu.hint", Theme.TextCaption, Theme.TextSecondary);
        hintText.label!.Wrap = true;
    }

    /// <summary>A transparent full-screen blocker with a quiet note, shown while the connection is checked.</summary>
    private static Node BuildBlocker(Node canvas)
    {
        var blocker = UiKit.Fill(canvas, "RaycastBlock");
        // At 45 it ranks above the menu panel's 40, so it covers the open menu as well as the
        // screen.
        blocker.AddComponent<Overlay>().SortingOrder = MenuSortingOrder + 5;
        blocker.AddComponent<Image>().Color = Theme.Scrim.WithAlpha(0.35f);
        var note = UiKit.Place(blocker, "Note", Vector2.Zero, new Vector2(700, 140));
        UiKit.Card(note, Theme.RadiusMedium);
        UiKit.LocalizedText(note, "Text", "home.closet.checking", Theme.TextBody, Theme.TextPrimary);
        return blocker;
    }
}
