using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Tests.Localization;

/// <summary>The built-in tables in a chosen language for a test's world, so no test depends on the locale it runs under.</summary>
internal static class TestTables
{
    public static LocalizationMain Install(World world, LanguageType language = LanguageType.Japanese)
    {
        var tables = LocalizationMain.Of(world);
        tables.CurrentLanguage = language;
        return tables;
    }
}
