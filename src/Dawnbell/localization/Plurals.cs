namespace Dawnbell.Localization;

/// <summary>
/// Texts that say a number of things: the tables hold one row per plural form, "KEY.one" and "KEY.other" (English
/// says "1 alarm", "2 alarms"; Japanese has one form, in "KEY.other"). A form missing from the tables falls back to
/// "KEY.other", then to "KEY".
/// </summary>
public static class Plurals
{
    /// <summary>The plural form of <paramref name="key"/> for <paramref name="count"/> in a language.</summary>
    public static string FormKey(string key, long count, LanguageType language) =>
        language == LanguageType.English && count == 1 ? key + ".one" : key + ".other";

    extension(LocalizationMain tables)
    {
        /// <summary>The text of <paramref name="key"/> for <paramref name="count"/> things, with the count as "{0}" and <paramref name="arguments"/> after it.</summary>
        public string FormatCount(string key, long count, params object[] arguments)
        {
            var form = FormKey(key, count, tables.CurrentLanguage);
            var chosen = tables.ContainsKey(form) ? form : tables.ContainsKey(key + ".other") ? key + ".other" : key;
            return tables.Format(chosen, [count, .. arguments]);
        }
    }
}
