/*
 * Checks that FormatCount chooses the wording for a count from the built-in tables, by language
 * and number, and that a key with a single text is simply filled in.
 */
using Dawnbell.Localization;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Localization;

public class PluralTests
{
    /// <summary>
    /// In English only 1 takes the singular; 0 takes the plural, just as 2 does. Japanese uses one
    /// wording for 1 and 5.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.English, 1, "1 alarm is switched on: it will not ring until Dawnbell runs again.")]
    [InlineData(LanguageType.English, 2, "2 alarms are switched on: they will not ring until Dawnbell runs again.")]
    [InlineData(LanguageType.English, 0, "0 alarms are switched on: they will not ring until Dawnbell runs again.")]
    [InlineData(LanguageType.Japanese, 1, "オンのアラームが1件あります。Dawnbellを次に起動するまで鳴りません。")]
    [InlineData(LanguageType.Japanese, 5, "オンのアラームが5件あります。Dawnbellを次に起動するまで鳴りません。")]
    public void TheFormOfTheCountComesFromTheTables(LanguageType language, int count, string expected)
    {
        using var host = new HeadlessHost();
        // The returned set is used because Install hands back the one the world holds.
        var tables = LocalizationMain.Install(host.World, LocalizationMain.LoadBuiltIn(host.Store));
        tables.CurrentLanguage = language;
        Assert.Equal(expected, tables.FormatCount("quit.warning", count));
    }

    [Fact]
    public void AKeyWithoutFormsIsUsedAsItIs()
    {
        using var host = new HeadlessHost();
        var tables = LocalizationMain.Install(host.World, LocalizationMain.LoadBuiltIn(host.Store));
        tables.CurrentLanguage = LanguageType.English;
        Assert.Equal("Alarm 3", tables.FormatCount("alarm.edit.title", 3));
    }
}
