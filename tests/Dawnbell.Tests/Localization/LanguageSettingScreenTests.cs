/*
 * Tests the language screen, where each group of choices (menus, subtitles, recognition display,
 * recognition language) has one stored number and one check mark. Open builds a home fixture, lets
 * a test alter the store, then loads the screen. The tests tap choices and compare three things
 * that must agree: the value in the store, the index from Marked and the visible check nodes. They
 * also follow the menu language into the shown texts and back to the home screen.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Localization;

public sealed class LanguageSettingScreenTests
{
    /// <summary>
    /// The callback runs before the scene loads, because the screen must find the prepared values
    /// when it opens. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (HomeFixture Home, LanguageSetting Screen) Open(Action<HomeFixture>? before = null)
    {
        var home = new HomeFixture(LanguageType.Japanese);
        before?.Invoke(home);
        home.World.Scenes.LoadScene(SceneNames.LanguageSelect);
        home.Host.Run(1.5f);
        return (home, home.World.FindObjectOfType<LanguageSetting>()!);
    }

    [Fact]
    public void A_fresh_store_marks_japanese_menus_no_subtitles_japanese_display_and_english_ireland()
    {
        var (home, screen) = Open();
        using var _ = home;
        Assert.Equal((0, 2, 0, 2), (screen.Marked("Menu"), screen.Marked("Jimaku"), screen.Marked("OnseiNinshiki"), screen.Marked("RecognitionLanguage")));
        // Marked gives an index; the check nodes show that the picture agrees with it, one shown
        // and its neighbour hidden.
        Assert.True(home.Node("Canvas/Content/jimakuNashi/Button/Choice/Check").ActiveSelf);
        Assert.False(home.Node("Canvas/Content/jimakuEigo/Button/Choice/Check").ActiveSelf);
    }

    [Fact]
    public void English_menus_are_stored_and_every_shown_text_changes_at_once()
    {
        var (home, screen) = Open();
        using var _ = home;
        // The Japanese texts are asserted first, so the English ones below prove a change on the
        // open screen, with no reload in between.
        Assert.Equal("言語設定", home.Text("Canvas/Header/Title/Text"));
        Assert.Equal("セリフの字幕", home.Text("Canvas/Content/Jimaku/Heading"));

        home.Host.Tap(home.Node("Canvas/Content/menuEigo/Button/Choice"));
        Assert.Equal(1, home.Store.GetInt("MENU"));
        Assert.Equal(LanguageType.English, home.Tables.CurrentLanguage);
        Assert.Equal("Language", home.Text("Canvas/Header/Title/Text"));
        Assert.Equal("Subtitles of the character's speech", home.Text("Canvas/Content/Jimaku/Heading"));
        Assert.Equal("Back", home.Text("Canvas/Header/BackButton"));
        Assert.Equal(1, screen.Marked("Menu"));
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);

        screen.OnClick_Back();
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Home, 10));
        home.Host.Run(1);
        // Home is a newly loaded scene by now, so its English button shows that the choice
        // outlives the language screen.
        Assert.Equal("Menu", home.Text("Canvas/HomeBar/MenuButton"));
    }

    [Theory]
    [InlineData("recognitionLanguageEnglish_SG", "VOICE_RECOGNITION_LANGUAGE", 4)]
    [InlineData("recognitionLanguageJapanese", "VOICE_RECOGNITION_LANGUAGE", 0)]
    [InlineData("jimakuEigo", "JIMAKU_HYOUJI", 1)]
    [InlineData("onseiNinshikiNashi", "ONSEI_NINSHIKI_HYOUJI", 2)]
    public void A_choice_is_stored_at_once_and_marked_alone_in_its_group(string choice, string key, int value)
    {
        var (home, screen) = Open();
        using var _ = home;
        home.Host.Tap(home.Node($"Canvas/Content/{choice}/Button/Choice"));
        // The default of -1 matters for recognitionLanguageJapanese, whose value is 0: a key that
        // was never written would otherwise look correctly stored.
        Assert.Equal(value, home.Store.GetInt(key, -1));
        var group = LanguageSetting.Groups.Single(g => g.Choices.Any(c => c.Name == choice));
        Assert.Equal(value, screen.Marked(group.Name));
        // Counts visible checks within the group alone, as the other groups keep marks of their
        // own.
        Assert.Single(group.Choices, c => home.Node($"Canvas/Content/{c.Name}/Button/Choice/Check").ActiveSelf);
        // These groups must leave the menu language as it was when the screen opened.
        Assert.Equal(LanguageType.Japanese, home.Tables.CurrentLanguage);
    }

    [Fact]
    public void Stored_values_outside_their_groups_mark_nothing_and_stay_stored()
    {
        // 5 and -3 lie outside the groups, one above and one below. Marked answers -1 for both,
        // and the second check makes sure that opening the screen doesn't overwrite them with a
        // default.
        var (home, screen) = Open(h =>
        {
            h.Store.SetInt("JIMAKU_HYOUJI", 5);
            h.Store.SetInt("VOICE_RECOGNITION_LANGUAGE", -3);
        });
        using var _ = home;
        Assert.Equal((-1, -1), (screen.Marked("Jimaku"), screen.Marked("RecognitionLanguage")));
        Assert.Equal((5, -3), (home.Store.GetInt("JIMAKU_HYOUJI"), home.Store.GetInt("VOICE_RECOGNITION_LANGUAGE")));
    }

    [Fact]
    public void The_back_key_goes_home_with_the_back_sound()
    {
        var (home, _) = Open();
        using var fixture = home;
        // Escape goes through the host as real key input, unlike the direct OnClick_Back call
        // above, so the key's route to the screen is tested as well.
        home.Host.Press(Key.Escape);
        Assert.Equal(SoundController.SE.BUTTON_BACK, home.Sounds[^1]);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Home, 10));
    }
}
