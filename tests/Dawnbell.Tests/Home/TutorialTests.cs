/*
 * Exercises the tutorial that covers the home screen until it has been read. Each test opens a
 * home screen with an unread tutorial in one menu language, turns pages by taps or by MoveOn, and
 * checks page panels, dots, stored flags and character dragging. AssertPage holds the shared check
 * of what one page shows. The last two tests need no screen: they read the tutorial texts straight
 * from the language tables.
 */
using Dawnbell.Localization;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;

namespace Dawnbell.Tests.Home;

public sealed class TutorialTests
{
    [Theory]
    [InlineData(LanguageType.Japanese, "Tutorial", "EnglishTutorial", 3)]
    [InlineData(LanguageType.English, "EnglishTutorial", "Tutorial", 4)]
    public void The_first_visit_shows_the_tutorial_of_the_menu_language_and_locks_dragging(LanguageType language, string shown, string gone, int pages)
    {
        using var home = new HomeFixture(language, tutorialRead: false);
        var tutorial = home.Node("Canvas/" + shown).GetComponent<Tutorial>()!;
        // The tutorial of the other language must be absent from the scene, not merely hidden.
        Assert.Null(home.World.FindPath("Canvas/" + gone));
        Assert.Equal(pages, tutorial.PageCount);
        Assert.False(home.State.CanDragCharacter);
        Assert.Equal(language == LanguageType.English ? 2 : 0, home.Store.GetInt("OpenEnglishTutorial"));
        AssertPage(home, shown, 0, pages);
    }

    [Theory]
    [InlineData(LanguageType.Japanese, "Tutorial", 3)]
    [InlineData(LanguageType.English, "EnglishTutorial", 4)]
    public void Next_turns_every_page_with_its_dot_and_does_nothing_on_the_last(LanguageType language, string name, int pages)
    {
        using var home = new HomeFixture(language, tutorialRead: false);
        // Page 0 is already open, so the loop taps one time fewer than there are pages: with 3
        // pages it checks pages 1 and 2.
        for (var page = 1; page < pages; page++)
        {
            home.Tap($"Canvas/{name}/Card/Next");
            AssertPage(home, name, page, pages);
        }

        Assert.False(home.Node($"Canvas/{name}/Card/Next").ActiveSelf);
        // Next is hidden on the last page and can't be tapped, so MoveOn is called directly to
        // prove that the page number doesn't run past the end.
        home.Node("Canvas/" + name).GetComponent<Tutorial>()!.MoveOn();
        AssertPage(home, name, pages - 1, pages);
    }

    /// <summary>
    /// One row for each page of each language: the page count comes first, then the page to leave
    /// from, counted from zero. A tutorial that gains a page needs a new row and a new count here.
    /// </summary>
    public static TheoryData<LanguageType, string, int, int> EveryPage => new()
    {
        { LanguageType.Japanese, "Tutorial", 3, 0 },
        { LanguageType.Japanese, "Tutorial", 3, 1 },
        { LanguageType.Japanese, "Tutorial", 3, 2 },
        { LanguageType.English, "EnglishTutorial", 4, 0 },
        { LanguageType.English, "EnglishTutorial", 4, 1 },
        { LanguageType.English, "EnglishTutorial", 4, 2 },
        { LanguageType.English, "EnglishTutorial", 4, 3 },
    };

    [Theory]
    [MemberData(nameof(EveryPage))]
    public void Ok_on_any_page_marks_the_tutorial_read_removes_it_and_unlocks_dragging(LanguageType language, string name, int pages, int page)
    {
        using var home = new HomeFixture(language, tutorialRead: false);
        var tutorial = home.Node("Canvas/" + name).GetComponent<Tutorial>()!;
        for (var i = 0; i < page; i++)
        {
            tutorial.MoveOn();
        }

        // The button that closes the tutorial is Ok on the last page and Skip before it: of 3
        // pages, page 2 uses Ok, pages 0 and 1 use Skip. Both must have the same effects.
        home.Tap($"Canvas/{name}/Card/{(page == pages - 1 ? "Ok" : "Skip")}");
        Assert.Null(home.World.FindPath("Canvas/" + name));
        Assert.Equal(1, home.Store.GetInt("Tutorial"));
        Assert.True(home.State.CanDragCharacter);
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);

        // Loading home again shows that the stored flag is honoured, not just that the node was
        // removed once. The wait gives the new scene time to build before the search.
        home.World.Scenes.LoadScene(Dawnbell.Screens.SceneNames.Home);
        home.Host.Run(1.5f);
        Assert.Null(home.World.FindPath("Canvas/" + name));
    }

    [Fact]
    public void Every_tutorial_page_has_its_texts_in_both_languages()
    {
        var tables = LocalizationMain.LoadBuiltIn(new Dawnbell.Platform.MemoryKeyValueStore());
        // Both page lists are checked in both languages, so a key filled in for just one language
        // fails. The minimum of 40 characters catches a body text that exists but holds only a few
        // words.
        foreach (var (title, text) in Tutorial.JapanesePages.Concat(Tutorial.EnglishPages))
        {
            foreach (var language in LanguageTypes.All)
            {
                Assert.NotEmpty(tables.GetValuesFromLanguage(title, language));
                Assert.True(tables.GetValuesFromLanguage(text, language).Length > 40, $"{text} in {language} teaches something");
            }
        }
    }

    /// <summary>
    /// The same mouse lesson sits on a different page in each tutorial, page 2 of the Japanese and
    /// page 3 of the English one, so both keys are read in both languages.
    /// </summary>
    [Theory]
    [InlineData("tutorial.ja.page2.text", LanguageType.English)]
    [InlineData("tutorial.en.page3.text", LanguageType.English)]
    [InlineData("tutorial.ja.page2.text", LanguageType.Japanese)]
    [InlineData("tutorial.en.page3.text", LanguageType.Japanese)]
    public void The_mouse_page_teaches_the_wheel_and_ctrl_drag_not_a_left_drag_that_moves_her(string key, LanguageType language)
    {
        var text = LocalizationMain.LoadBuiltIn(new Dawnbell.Platform.MemoryKeyValueStore()).GetValuesFromLanguage(key, language);
        Assert.Contains("Ctrl", text, StringComparison.Ordinal);
        Assert.DoesNotContain("to move her", text, StringComparison.Ordinal);
        Assert.DoesNotContain("ドラッグすると移動", text, StringComparison.Ordinal);
        Assert.DoesNotContain("ドラッグで移動", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Page numbers count from zero but node names from one: page 0 is Tutorial1 with PageDot1. The
    /// loop visits every page, so a panel left visible or a second highlighted dot fails too.
    /// </summary>
    private static void AssertPage(HomeFixture home, string name, int page, int pages)
    {
        var tutorial = home.Node("Canvas/" + name).GetComponent<Tutorial>()!;
        Assert.Equal(page, tutorial.PageNum);
        for (var i = 0; i < pages; i++)
        {
            Assert.Equal(i == page, home.Node($"Canvas/{name}/Card/Tutorial{i + 1}").ActiveSelf);
            var dot = home.Node($"Canvas/{name}/Card/PageDot{i + 1}").GetComponent<Dawnbell.Engine.Image>()!;
            Assert.Equal(i == page ? Tutorial.DotCurrent : Tutorial.DotOther, dot.Color);
        }
    }
}
