using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Localization;

/// <summary>
/// The language the interface starts in: the stored menu language, or on a first run the desktop's locale, which the
/// composition root reads from the environment (<see cref="FromEnvironment"/>) and hands to the world.
/// </summary>
public static class DesktopLocale
{
    /// <summary>The locale variables, most binding first, as the C library reads them for messages.</summary>
    public static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Japanese when the first locale variable that is set begins with "ja", otherwise English.</summary>
    public static LanguageType FromEnvironment(Func<string, string?> environment)
    {
        foreach (var name in Variables)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return value.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? LanguageType.Japanese : LanguageType.English;
            }
        }

        return LanguageType.English;
    }

    /// <summary>
    /// The stored menu language when there is one that names a language; with none stored (a first run)
    /// <paramref name="locale"/>, the language of the desktop's locale, which is then stored as the menu language so
    /// the choice stays.
    /// </summary>
    public static LanguageType StartLanguage(IKeyValueStore store, LanguageType locale)
    {
        if (store.HasKey(SaveKeys.Menu.Name))
        {
            var stored = (LanguageType)store.GetInt(SaveKeys.Menu.Name, SaveKeys.Menu.Default);
            return Enum.IsDefined(stored) ? stored : LanguageType.Japanese;
        }

        store.SetInt(SaveKeys.Menu.Name, (int)locale);
        return locale;
    }
}
