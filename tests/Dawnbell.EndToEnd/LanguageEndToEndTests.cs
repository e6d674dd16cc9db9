/*
 * Follows the interface language from the desktop locale at a first start to a change made by hand
 * in the menu. Both tests compare label texts in the UI tree, which hold regardless of how the
 * text is drawn, and take screenshots along the way. The second walks through home, language
 * selection, home again and the alarm list in one process, so each screen has to pick up the new
 * choice without a restart.
 */
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class LanguageEndToEndTests
{
    /// <summary>
    /// No data folder is given, so LANG is what distinguishes the two cases. Each language has a
    /// tutorial node of its own, and the right one must be active.
    /// </summary>
    [DisplayTheory]
    [InlineData("ja_JP.UTF-8", "Tutorial", "メニュー")]
    [InlineData("en_US.UTF-8", "EnglishTutorial", "Menu")]
    public void A_first_run_speaks_the_language_of_the_desktop_locale(string locale, string tutorial, string menu)
    {
        using var program = DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = locale }, null, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        Assert.Equal(true, program.FindNode($"Canvas/{tutorial}")?["active"]?.GetValue<bool>());
        Screenshot.Take(program, $"first-run-{locale[..2]}-tutorial").Dispose();

        program.SkipTutorial();
        // Skipping must remove the node from the tree, not just deactivate it.
        Assert.Null(program.FindNode($"Canvas/{tutorial}"));
        Assert.Equal(menu, program.FindNode("Canvas/HomeBar/MenuButton/Label")?["text"]?.GetValue<string>());
        Screenshot.Take(program, $"first-run-{locale[..2]}-home").Dispose();
        Assert.True(program.Quit());
    }

    /// <summary>
    /// Expects English at the start and Japanese from the moment the choice is tapped.
    /// </summary>
    [DisplayFact]
    public void Switching_the_menu_language_redraws_the_settings_and_the_home_screen_follows()
    {
        using var program = DawnbellProcess.Start(null, "--scene", "HomeScene");
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        program.SkipTutorial();
        program.Tap("Canvas/HomeBar/MenuButton");
        program.Send("wait", ("seconds", 0.4));
        Screenshot.Take(program, "menu-en").Dispose();

        program.Tap("Canvas/MenuPanel/Card/Language");
        Assert.True(program.WaitForScene("LanguageSelectScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.5));
        Assert.Equal("Language", program.FindNode("Canvas/Header/Title/Text")?["text"]?.GetValue<string>());
        Screenshot.Take(program, "language-en").Dispose();

        program.Tap("Canvas/Content/menuNihongo/Button/Choice");
        program.Send("wait", ("seconds", 0.3));
        // No scene change lies between the tap and this check, so the open settings screen itself
        // must have replaced its texts.
        Assert.Equal("言語設定", program.FindNode("Canvas/Header/Title/Text")?["text"]?.GetValue<string>());
        Assert.Equal("セリフの字幕", program.FindNode("Canvas/Content/Jimaku/Heading")?["text"]?.GetValue<string>());
        using (var japanese = Screenshot.Take(program, "language-ja"))
        {
            // The UI tree would report the right text even if nothing were visible; contrast in
            // the title's area shows that something is really drawn there.
            Assert.True(japanese.Contrast(0.45, 0.045, 0.25, 0.035) > 20, "the header's title is drawn");
        }

        program.Send("wait", ("seconds", 1.1));
        program.Send("key", ("key", "Escape"));
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
        Assert.Equal("メニュー", program.FindNode("Canvas/HomeBar/MenuButton/Label")?["text"]?.GetValue<string>());
        // The menu was open when the language screen was entered, and it must be open again on
        // return, now with Japanese labels.
        Assert.Equal(true, program.FindNode("Canvas/MenuPanel")?["active"]?.GetValue<bool>());
        Assert.Equal("アラーム", program.FindNode("Canvas/MenuPanel/Card/Alarm/Label")?["text"]?.GetValue<string>());
        Screenshot.Take(program, "menu-ja").Dispose();

        program.Tap("Canvas/MenuPanel/Card/Alarm");
        Assert.True(program.WaitForScene("Alarm"), program.LogTail());
        program.Send("wait", ("seconds", 1.5));
        Assert.Equal("アラーム", program.FindNode("Canvas/AlarmManager/Header/Title/Text")?["text"]?.GetValue<string>());
        Screenshot.Take(program, "alarm-ja").Dispose();

        Assert.True(program.Quit());
    }
}
