/*
 * Exercises the help screen: the page buttons, the log lines for unset addresses, the licence view
 * and the version text. Open builds a home fixture with the given settings, puts a
 * RecordingBrowser in the services before the Help scene is loaded, and hands back the fixture,
 * the screen's manager and the browser. Tests then tap rows and look at what the browser was
 * given, the last interface sound, the log or the message dialog.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.Help;
using Dawnbell.Sound;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Home;

public sealed class HelpScreenTests
{
    /// <summary>
    /// Loads the help scene over a fresh fixture and runs 1.5 seconds for it to settle. The caller
    /// takes over the returned fixture and has to dispose it, which is why the tests bind it to a
    /// using variable.
    /// </summary>
    private static (HomeFixture Home, HelpViewsManager Help, RecordingBrowser Browser) Open(AppSettings settings, LanguageType language = LanguageType.English)
    {
        var home = new HomeFixture(language, settings: settings);
        var browser = new RecordingBrowser();
        home.World.Services.Set<IBrowser>(browser);
        home.World.Scenes.LoadScene(SceneNames.Help);
        home.Host.Run(1.5f);
        return (home, home.World.FindObjectOfType<HelpViewsManager>()!, browser);
    }

    private static readonly AppSettings Pages = new()
    {
        HelpHowToUseAndroid = "https://example.org/how",
        HelpTermsOfService = "https://example.org/terms",
        HelpPrivacyPolicy = "http://example.org/privacy",
        HelpLegalNotice = "https://example.org/legal",
        HelpOfficialPage = "https://example.org/",
    };

    [Theory]
    [InlineData("AppUse", "https://example.org/how")]
    [InlineData("TermsOfService", "https://example.org/terms")]
    [InlineData("PrivacyPolicy", "http://example.org/privacy")]
    [InlineData("Tokusho", "https://example.org/legal")]
    [InlineData("OfficialPage", "https://example.org/")]
    public void Each_page_opens_its_address_in_the_browser_with_the_confirm_sound(string row, string address)
    {
        var (home, _, browser) = Open(Pages);
        using var _ = home;
        home.Tap($"Canvas/Pages/{row}/Button");
        Assert.Equal([new Uri(address)], browser.Opened);
        Assert.Equal(SoundController.SE.BUTTON_OK, home.Sounds[^1]);
    }

    /// <summary>
    /// None of these is an http or https address: nothing at all, a file URI, text shaped like a
    /// command-line option, and a script URI.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    public void A_page_without_a_web_address_is_never_handed_to_the_browser_and_says_why(string address)
    {
        var (home, _, browser) = Open(new AppSettings { HelpTermsOfService = address });
        using var _ = home;
        // Capturing starts after Open, so the count covers the tap and not the lines logged as the
        // screen came up.
        using var log = new LogCapture();
        home.Tap("Canvas/Pages/TermsOfService/Button");
        Assert.Empty(browser.Opened);
        Assert.Equal(1, log.Count(HelpViewsManager.NoViewObject));
        Assert.True(home.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal("Page not available", home.World.MessageDialogManager.Dialog.titleText.Text);
    }

    [Fact]
    public void Missing_addresses_are_logged_when_the_screen_opens()
    {
        // Must begin before Open, because the lines are written while the screen loads.
        using var log = new LogCapture();
        var (home, _, _) = Open(new AppSettings { HelpHowToUseAndroid = "https://example.org/how" });
        using var _ = home;
        // The address that is set logs nothing; the terms and the legal notice, both unset, log
        // once each.
        Assert.Equal(0, log.Count("使い方説明URL(Android)が設定されていません。"));
        Assert.Equal(1, log.Count("利用規約表示オブジェクトが設定されていません。"));
        Assert.Equal(1, log.Count("特定商取引法に基づく表記オブジェクトが設定されていません。"));
    }

    [Fact]
    public void The_licence_view_lists_every_shipped_component_and_closes_with_the_back_key()
    {
        var (home, help, _) = Open(Pages, LanguageType.Japanese);
        using var _ = home;
        home.Tap("Canvas/Pages/Licence/Button");
        Assert.True(help.licenceView.Node.ActiveSelf);
        foreach (var id in LicenceView.Components)
        {
            foreach (var part in new[] { "name", "licence", "notice" })
            {
                Assert.True(home.Tables.ContainsKey($"licence.{id}.{part}"), $"licence.{id}.{part}");
            }
        }

        var names = LicenceView.Components.Select(id => home.Text($"Canvas/LicenceView/Card/{id}/Name/Text")).ToList();
        // A list fixed in the test catches a component dropped from LicenceView.Components, which
        // the loop above would pass over. Names need only start with the text, so more may follow
        // it.
        foreach (var shipped in new[] { "M+ FONTS", "raylib", "Raylib-cs", "SQLite", "SQLitePCLRaw", "Microsoft.Data.Sqlite", "NVorbis", "NLayer", ".NET" })
        {
            Assert.Contains(names, n => n.StartsWith(shipped, StringComparison.Ordinal));
        }

        Assert.True(File.Exists(Assets.PathOf("licences/THIRD-PARTY-NOTICES.txt")));
        // With the licence view open, Escape closes just that view; the second Escape, half a
        // second later, leaves for home.
        home.Host.Press(Key.Escape);
        Assert.False(help.licenceView.Node.ActiveSelf);
        Assert.Equal(SoundController.SE.BUTTON_BACK, home.Sounds[^1]);
        Assert.Equal("アプリバージョン：" + HelpViewsManager.AppVersion(), home.Text("Canvas/Version/Text"));

        home.Host.Run(0.5f);
        home.Host.Press(Key.Escape);
        Assert.True(home.Host.RunUntil(() => home.World.Scenes.ActiveScene == SceneNames.Home, 10));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_reported()
    {
        var (home, _, browser) = Open(Pages);
        using var _ = home;
        browser.Works = false;
        home.Tap("Canvas/Pages/AppUse/Button");
        Assert.Equal(SoundController.SE.ERROR, home.Sounds[^1]);
        // The dialog carries the address itself, so it can still be read when no browser starts.
        Assert.Contains("https://example.org/how", home.World.MessageDialogManager.Dialog.messageText.Text);
    }
}
