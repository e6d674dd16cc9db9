/*
 * Checks AppSettings.Load with a settings file that is absent, edited by hand or damaged. Load
 * answers with default settings when it cannot use the file, and neither creates nor changes it.
 * xUnit makes a new instance for each test case, so each has its own temporary folder, disposed of
 * afterwards.
 */
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class AppSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string SettingsPath => folder.File("settings.json");

    [Fact]
    public void Without_a_file_every_address_is_empty()
    {
        var settings = AppSettings.Load(SettingsPath);
        Assert.Equal(new AppSettings(), settings);
        Assert.All(Addresses(settings), a => Assert.Equal("", a));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Members_are_read_by_name_and_unknown_ones_ignored()
    {
        // Holds a comment, a trailing comma, names in both casings and an unknown nested member;
        // none of these may stop the two known addresses from being read.
        File.WriteAllText(SettingsPath, """
            {
              // hand-edited
              "connectivityProbe": "http://127.0.0.1:8080/probe.txt",
              "NewsServer": "http://127.0.0.1:8080",
              "somethingElse": { "nested": [1, 2] },
            }
            """);
        var settings = AppSettings.Load(SettingsPath);
        Assert.Equal("http://127.0.0.1:8080/probe.txt", settings.ConnectivityProbe);
        Assert.Equal("http://127.0.0.1:8080", settings.NewsServer);
        Assert.Equal("", settings.ContentServerRoot);
    }

    /// <summary>
    /// Broken JSON, a wrong root, and members of the wrong type. The text "null" is valid JSON but
    /// holds no object, so it counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("{ \"connectivityProbe\": ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"connectivityProbe\": 5 }")]
    [InlineData("{ \"connectivityProbe\": null }")]
    public void A_damaged_file_is_logged_ignored_and_kept(string text)
    {
        File.WriteAllText(SettingsPath, text);
        // Opened before Load, since the line it must catch is written during that call.
        using var log = new LogCapture();

        var settings = AppSettings.Load(SettingsPath);

        Assert.Equal(new AppSettings(), settings);
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        // One line must have all three: the error level, the path of the file and the word that
        // says defaults are used.
        Assert.Contains(log.Lines, l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains(SettingsPath, StringComparison.Ordinal) && l.Contains("defaults", StringComparison.Ordinal));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Listed by hand, so an address added to AppSettings is checked only once it is added here.
    /// </summary>
    private static string[] Addresses(AppSettings s) =>
    [
        s.ContentServerRoot, s.NewsServer, s.TimeService, s.VersionFileRelease, s.VersionFileStaging, s.ConnectivityProbe,
        s.HelpHowToUseAndroid, s.HelpHowToUseIos, s.HelpTermsOfService, s.HelpPrivacyPolicy, s.HelpLegalNotice, s.HelpOfficialPage,
    ];
}
