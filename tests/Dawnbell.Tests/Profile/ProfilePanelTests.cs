/*
 * Tests the profile panel by tapping and typing through the running app, from the home scene's
 * menu to the values left in the store. OpenPanel and Type do the common steps, and each test then
 * reads the texts on the card, the panel's own state and the stored keys. The panel works on a
 * draft: nothing entered is stored until OK accepts it, and Back drops it. The suffix menu, date
 * input and accent editor are separate dialogs that hand their choice back to that draft.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Profile;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Speech;
using Dawnbell.Stage;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Profile;

public sealed class ProfilePanelTests
{
    private const string Card = "Canvas/UserSetting/Card";

    /// <summary>
    /// Goes through the menu as a user would. Anything the panel should show as stored has to be in
    /// the store before this call.
    /// </summary>
    private static UserSetting OpenPanel(HomeFixture home)
    {
        home.Tap("Canvas/HomeBar/MenuButton");
        home.Tap("Canvas/MenuPanel/Card/Profile");
        var panel = home.World.FindObjectOfType<UserSetting>()!;
        Assert.True(panel.IsOpen);
        return panel;
    }

    /// <summary>
    /// The tap gives the field focus, the text is queued as input, and one step lets the field
    /// receive it. Without that step an assertion would still see the old text.
    /// </summary>
    private static void Type(HomeFixture home, string text)
    {
        home.Host.Tap(home.Node(Card + "/Name"));
        home.Host.Inject(InputEvent.Typed(text));
        home.Host.Step();
    }

    [Fact]
    public void A_name_typed_with_a_call_name_and_birthday_is_stored_on_ok_and_the_character_comes_back()
    {
        // The fixed start time matters twice: it supplies the month and day the date input opens
        // with, and it is the date the age is counted to.
        using var home = new HomeFixture(LanguageType.Japanese, start: new DateTimeOffset(2026, 12, 18, 9, 0, 0, TimeSpan.Zero));
        var panel = OpenPanel(home);
        // The character is hidden while the panel is open and has to be back once OK closes it.
        Assert.False(PuppixStage.Of(home.World).ModelEnabled);
        Assert.Equal("ユーザー名", panel.Field.placeholder);
        Type(home, "ゆうき");
        home.Tap(Card + "/Suffix");
        home.Tap("Canvas/SuffixMenu/Card/Chan");
        home.Tap("Canvas/SuffixMenu/Card/OK");
        Assert.Equal("ちゃん", home.Text(Card + "/Suffix/Value/Text"));
        home.Tap(Card + "/Birthday");
        var date = home.World.FindObjectOfType<DateInput>()!;
        // The drum is set directly instead of being dragged, so its change handler is called by
        // hand. Month and day stay at 12 and 18, which gives 2001/12/18 and an age of 2026 - 2001
        // = 25.
        date.year.SetValue(2001);
        date.OnYearChanged();
        home.Tap("Canvas/DateInput/Card/OK");
        Assert.Equal("2001/12/18", home.Text(Card + "/Birthday/Value/Text"));
        Assert.Equal("25歳", home.Text(Card + "/Age/Text"));
        home.Tap(Card + "/OK");

        Assert.False(panel.IsOpen);
        Assert.True(PuppixStage.Of(home.World).ModelEnabled);
        // The suffix is stored by its key, "Chan", and not by the Japanese text shown on the card,
        // so it does not depend on the language.
        Assert.Equal(("ゆうき", "Chan", 2001, 12, 18), (home.Store.GetString("UserSetting-Name"), home.Store.GetString("UserSetting-Suffix_key"),
            home.Store.GetInt("UserSetting-Birthday_Year"), home.Store.GetInt("UserSetting-Birthday_Month"), home.Store.GetInt("UserSetting-Birthday_Day")));
    }

    [Fact]
    public void Back_forgets_the_visit_and_the_next_opening_shows_what_is_stored()
    {
        using var home = new HomeFixture(LanguageType.English);
        home.Store.SetString("UserSetting-Suffix_key", "San");
        var panel = OpenPanel(home);
        Type(home, "Yuki");
        home.Tap(Card + "/Suffix");
        home.Tap("Canvas/SuffixMenu/Card/Sama");
        home.Tap("Canvas/SuffixMenu/Card/OK");
        Assert.Equal("-sama", home.Text(Card + "/Suffix/Value/Text"));
        // Escape acts as Back: the panel closes, no name key appears, and the suffix stored before
        // the visit is still San.
        home.Host.Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(home.Store.HasKey("UserSetting-Name"));
        Assert.Equal("San", home.Store.GetString("UserSetting-Suffix_key"));

        home.Host.Run(1.1f);
        // The menu is still open behind the closed panel, so Profile can be tapped again without
        // the menu button.
        home.Tap("Canvas/MenuPanel/Card/Profile");
        Assert.Equal(("", "-san"), (panel.Field.text, home.Text(Card + "/Suffix/Value/Text")));
    }

    [Fact]
    public void A_birthday_never_chosen_is_not_stored_so_she_never_wishes_a_happy_birthday_on_the_day_of_the_name()
    {
        using var home = new HomeFixture(LanguageType.English);
        OpenPanel(home);
        // Opening the panel must not fill in today's date as if it had been chosen.
        Assert.Equal(("Not set", ""), (home.Text(Card + "/Birthday/Value/Text"), home.Text(Card + "/Age/Text")));
        Type(home, "Yuki");
        home.Tap(Card + "/OK");
        Assert.Equal("Yuki", home.Store.GetString("UserSetting-Name"));
        // The year key must be missing altogether. A stored default of today would make the
        // greeting treat the day the name was entered as the birthday.
        Assert.False(home.Store.HasKey("UserSetting-Birthday_Year"));
        Assert.NotEqual(CharacterLines.BirthdayUseDescription, HomeGreeting.Situation(home.World.Services.Get<CharacterLines>(), home.World.SaveData.UserSettings, home.World.Clock.GetLocalNow().DateTime));
    }

    [Theory]
    [InlineData("ゆうき2", NameError.NumberIsNotAllowed)]
    [InlineData("ゆ☆き", NameError.HiraganaKatakana)]
    [InlineData("", NameError.NameIsEmpty)]
    public void A_refused_name_shows_its_dialog_and_stores_nothing(string name, NameError error)
    {
        using var home = new HomeFixture(LanguageType.Japanese);
        var panel = OpenPanel(home);
        // For the empty case the field is left untouched, so OK meets a name that was never typed.
        if (name.Length > 0)
        {
            Type(home, name);
        }

        // The refusal is expected to log an error, which has to be announced to the host before
        // the tap causes it.
        home.Host.ExpectError(string.Empty);
        home.Tap(Card + "/OK");
        Assert.Equal(error, panel.LastError);
        Assert.True(panel.IsOpen);
        Assert.True(home.World.MessageDialogManager.Dialog.IsOpen);
        Assert.False(home.Store.HasKey("UserSetting-Name"));
    }

    [Fact]
    public void Typing_fifteen_characters_leaves_thirteen_while_editing_and_ten_when_editing_ends()
    {
        using var home = new HomeFixture(LanguageType.Japanese);
        var panel = OpenPanel(home);
        Type(home, "あいうえおかきくけこさしすせそ");
        Assert.Equal(13, panel.Field.text.Length);
        // Tab takes the focus away and so ends editing, which is when the shorter limit of ten
        // applies. Until then thirteen of the fifteen characters remain.
        home.Host.Press(Key.Tab);
        Assert.Equal("あいうえおかきくけこ", panel.Field.text);
    }

    [Fact]
    public void The_accent_editor_marks_one_character_of_a_hiragana_name_and_refuses_other_names()
    {
        using var home = new HomeFixture(LanguageType.Japanese);
        var panel = OpenPanel(home);
        Type(home, "たろう");
        home.Tap(Card + "/Accent");
        var accent = home.World.FindObjectOfType<ChangeAccentMenu>()!;
        Assert.Equal(3, accent.Boxes.Count);
        // Three characters fit in the first row, so the second one is hidden.
        Assert.False(home.Node("Canvas/AccentMenu/Card/Row2").ActiveSelf);
        // Characters are numbered from 0. The second tap replaces the first, so the accent ends on
        // Char1, the "ろ", and there is one mark and not two.
        home.Tap("Canvas/AccentMenu/Card/Row1/Char2");
        home.Tap("Canvas/AccentMenu/Card/Row1/Char1");
        home.Tap("Canvas/AccentMenu/Card/Kakutei");
        // The card shows the narrow "^", while the name kept for later use carries the full-width
        // "＾" checked after OK.
        Assert.Equal((1, "たろ^う"), (panel.AccentIndex, home.Text(Card + "/Accent/Value/Text")));
        home.Tap(Card + "/OK");
        Assert.Equal("たろ＾う", home.World.SaveData.UserSettings.AccentedUserName);

        home.Tap("Canvas/MenuPanel/Card/Profile");
        home.Host.Tap(home.Node(Card + "/Name"));
        // Adding katakana means the name is no longer all hiragana. The accent editor must refuse
        // it, and the accent set earlier is dropped to -1 because it belonged to another name.
        home.Host.Inject(InputEvent.Typed("ロウ"));
        home.Host.Step();
        home.Host.ExpectError(string.Empty);
        home.Tap(Card + "/Accent");
        Assert.Equal(NameError.HiraganaKatakana, panel.LastError);
        Assert.Equal(-1, panel.AccentIndex);
    }

    [Fact]
    public void Tab_moves_to_the_name_field_typed_text_goes_in_and_enter_confirms()
    {
        using var home = new HomeFixture(LanguageType.English);
        var panel = OpenPanel(home);
        home.Host.Press(Key.Tab);
        Assert.True(panel.Field.isFocused);
        home.Host.Inject(InputEvent.Typed("Aoi"));
        home.Host.Step();
        // The second Tab leaves the field before Enter is pressed, so Enter confirms the panel
        // while no text is being edited.
        home.Host.Press(Key.Tab);
        Assert.False(panel.Field.isFocused, "focused after the second tab: " + home.World.Input.GetKeyDown(Key.Tab));
        home.Host.Press(Key.Enter);
        Assert.False(panel.IsOpen);
        Assert.Equal("Aoi", home.Store.GetString("UserSetting-Name"));
    }

    [Fact]
    public void The_name_test_speaks_the_name_with_the_japanese_honorific()
    {
        using var home = new HomeFixture(LanguageType.English);
        home.Store.SetInt("JIMAKU_HYOUJI", 1);
        OpenPanel(home);
        Type(home, "Yuki");
        home.Tap(Card + "/Suffix");
        home.Tap("Canvas/SuffixMenu/Card/Sama");
        home.Tap("Canvas/SuffixMenu/Card/OK");
        home.Tap(Card + "/NameTest");
        var lines = home.World.Services.Get<CharacterLines>();
        Assert.Equal("{script}", lines.Current!.PhraseList[0].Tag);
        // The screen language is English, where this suffix is shown as "-sama", but the spoken
        // line has to use the Japanese form. The typed name is used although OK has not been
        // tapped.
        Assert.Equal("Yukiさま", lines.Current.Text);
    }
}
