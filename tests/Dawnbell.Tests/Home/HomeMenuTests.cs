/*
 * Covers the home menu and the parts around it: opening and closing, the back key, the mute
 * buttons, captions, the clock and leaving for other screens. Tests act mainly through
 * HomeFixture, whose Tap also runs the world for 1.1 seconds, and compare nodes with HomeState,
 * the recorded sounds and the back button's keys. These have to agree: an open menu holds one back
 * entry and stops the character from being dragged, and closing it undoes both.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Home;

public sealed class HomeMenuTests
{
    private const string MenuButton = "Canvas/HomeBar/MenuButton";
    private const string Panel = "Canvas/MenuPanel";
    private const string CloseKey = "Dawnbell.Screens.Home.MenuManager.OnClickClose";

    [Fact]
    public void The_menu_opens_with_its_sound_locks_dragging_and_a_second_press_does_nothing()
    {
        using var home = new HomeFixture();
        Assert.False(home.Node(Panel).ActiveSelf);
        Assert.True(home.State.CanDragCharacter);

        home.Tap(MenuButton);
        Assert.True(home.Node(Panel).ActiveSelf);
        Assert.Equal([SoundController.SE.MENU_OPEN], home.Sounds);
        Assert.False(home.State.CanDragCharacter);
        Assert.True(home.State.menuActive);
        Assert.Equal([CloseKey], home.World.BackButton.Keys);

        // Calls the handler while the menu is already open; it must add neither a second sound nor
        // a second back entry.
        home.Menu.OnClickMenu();
        Assert.Equal([SoundController.SE.MENU_OPEN], home.Sounds);
        Assert.Equal([CloseKey], home.World.BackButton.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_or_the_close_button_closes_the_menu_and_leaves_no_back_entry(bool backKey)
    {
        using var home = new HomeFixture();
        home.Tap(MenuButton);
        if (backKey)
        {
            home.Host.Press(Key.Escape);
        }
        else
        {
            home.Tap(Panel + "/Card/CloseButton");
        }

        Assert.False(home.Node(Panel).ActiveSelf);
        Assert.Equal([SoundController.SE.MENU_OPEN, SoundController.SE.MENU_CLOSE], home.Sounds);
        Assert.True(home.State.CanDragCharacter);
        Assert.False(home.State.menuActive);
        // An entry left here would make a later Escape act on a menu that is already closed.
        Assert.Empty(home.World.BackButton.Keys);

        home.Host.Run(0.5f);
        home.Host.Press(Key.Escape);
        Assert.Equal("HomeScene", home.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_menu_left_open_for_another_screen_is_open_again_on_return_and_the_back_key_closes_it()
    {
        using var home = new HomeFixture();
        home.Tap(MenuButton);
        home.Tap(Panel + "/Card/Timer");
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Timer, 10));
        home.Host.Run(1);

        // The timer was opened with the menu still up, so coming back has to restore the panel,
        // the drag lock and the single back entry together.
        home.Host.Press(Key.Escape);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Home, 10));
        home.Host.Run(1);
        Assert.True(home.Node(Panel).ActiveSelf);
        Assert.False(home.State.CanDragCharacter);
        Assert.Equal([CloseKey], home.World.BackButton.Keys);

        home.Host.Press(Key.Escape);
        Assert.False(home.Node(Panel).ActiveSelf);
        Assert.True(home.State.CanDragCharacter);
    }

    [Fact]
    public void The_speaker_buttons_mute_and_unmute_and_the_home_screen_opens_muted_after_a_mute()
    {
        using var home = new HomeFixture();
        try
        {
            home.Tap("Canvas/HomeBar/SpeakerButton");
            Assert.True(home.World.SoundController!.isMuted);
            Assert.False(home.Node("Canvas/HomeBar/SpeakerButton").ActiveSelf);
            Assert.True(home.Node("Canvas/HomeBar/MuteSpeaker").ActiveSelf);
            // Muting plays no sound, while unmuting below plays MUTE_DISABLE.
            Assert.Empty(home.Sounds);

            // The mute outlasts a reload of the scene, and the reloaded bar shows the muted
            // button.
            home.World.Scenes.LoadScene(SceneNames.Home);
            home.Host.Run(1.5f);
            Assert.True(home.Node("Canvas/HomeBar/MuteSpeaker").ActiveSelf);

            home.Tap("Canvas/HomeBar/MuteSpeaker");
            Assert.False(home.World.SoundController!.isMuted);
            Assert.True(home.Node("Canvas/HomeBar/SpeakerButton").ActiveSelf);
            Assert.Equal([SoundController.SE.MUTE_DISABLE], home.Sounds);
        }
        finally
        {
            // Unmutes even after a failed assertion, while the world still exists: the using
            // variable is disposed only after this block.
            home.World.SoundController!.Unmute();
        }
    }

    [Fact]
    public void Every_entry_of_the_menu_has_a_caption_from_the_tables_in_both_languages()
    {
        using var home = new HomeFixture(LanguageType.Japanese);
        home.Tap(MenuButton);
        var card = home.Node(Panel + "/Card");
        var entries = card.Children.Where(c => c.GetComponent<ZuvaroButton>() is not null).ToList();
        // ToList reads the captions now; a lazy query would run after the language switch and
        // return the English ones.
        var japanese = entries.Select(e => home.Text(e.Path)).ToList();
        home.Tables.CurrentLanguage = LanguageType.English;
        var english = entries.Select(e => home.Text(e.Path)).ToList();

        // The order is that of the card's children, so moving an entry breaks both lists.
        Assert.Equal(["Close", "Notices", "Alarm", "Timer", "Stopwatch", "Closet", "Language", "Help", "News", "Stamps", "Character", "Profile", "Wallpaper", "Background", "Quit"], english);
        Assert.Equal(["閉じる", "通知", "アラーム", "タイマー", "ストップウォッチ", "着せ替え", "言語", "ヘルプ", "お知らせ", "スタンプ", "キャラクター", "プロフィール", "壁紙", "背景", "終了"], japanese);
    }

    [Fact]
    public void The_clock_shows_the_time_and_the_date_with_the_weekday_of_the_language_in_its_layout()
    {
        // The fixture runs on UTC and has used about two seconds by the time of reading, so the
        // clock still shows 06:07. 1 May 2026 is a Friday, written 金.
        using var home = new HomeFixture(LanguageType.Japanese, start: new DateTimeOffset(2026, 5, 1, 6, 7, 0, TimeSpan.Zero));
        var clock = home.World.FindObjectOfType<TimeManager>()!;
        Assert.Equal(("06:07", "05", "01", "2026", "(金)"), (clock.Hour, clock.Month, clock.Day, clock.Year, clock.Week));
        Assert.Equal("06:07", home.Text("Canvas/Clock/Time/Text"));
        Assert.Equal("2026年05月01日 (金)", home.Text("Canvas/Clock/Date/Text"));
        home.Tables.CurrentLanguage = LanguageType.English;
        // One step lets the clock rewrite its text; the English layout puts the weekday first,
        // then month, day and year.
        home.Host.Step();
        Assert.Equal("(Fri) 05/01/2026", home.Text("Canvas/Clock/Date/Text"));
    }

    [Fact]
    public void Leaving_home_through_its_own_change_lets_the_stage_save_the_character_first()
    {
        using var home = new HomeFixture();
        var saved = 0;
        // Counts how often the event is raised: the tap on News must raise it exactly once.
        home.State.SavingCharacter += () => saved++;
        home.Tap(MenuButton);
        home.Tap(Panel + "/Card/News");
        Assert.Equal(1, saved);
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.News, 10));
    }

    [Fact]
    public void The_menu_fades_in_while_its_card_rises_into_place()
    {
        using var home = new HomeFixture();
        var card = home.Node(Panel + "/Card");
        var rest = card.Position;
        // Host.Tap adds no 1.1 second wait, so the fade is caught partway.
        home.Host.Tap(home.Node(MenuButton));
        var group = home.Node(Panel).GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        // Y grows downward, so a larger Y means a lower card.
        Assert.True(card.Position.Y > rest.Y, "the card starts below its place");
        home.Host.Run(0.3f);
        Assert.Equal((1f, rest), (group.Alpha, card.Position));
    }
}
