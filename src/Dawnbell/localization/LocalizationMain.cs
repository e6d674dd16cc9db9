using Dawnbell.Frame;

namespace Dawnbell.Localization;

/// <summary>The language tables and the current language of the interface.</summary>
public sealed partial class LocalizationMain
{
    private static LanguageType currentLanguage = LanguageType.Japanese;

    /// <summary>Raised with the new language after every change of <see cref="CurrentLanguage"/>.</summary>
    public static event Action<LanguageType>? OnLanguageChanged;

    /// <summary>
    /// The current language; starts as Japanese. A change is written to the store first, then raised;
    /// setting the language it already has does nothing.
    /// </summary>
    public static LanguageType CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            if (value == currentLanguage)
            {
                return;
            }

            SaveKeys.CurrentLanguage.Set((int)value);
            currentLanguage = value;
            OnLanguageChanged?.Invoke(value);
        }
    }
}
