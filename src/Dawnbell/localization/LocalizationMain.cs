using Dawnbell.Frame;
using Dawnbell.Platform;

namespace Dawnbell.Localization;

/// <summary>The language tables and the current language of the interface; one per world (<c>World.Localization</c>).</summary>
public sealed partial class LocalizationMain
{
    private readonly IKeyValueStore store;
    private LanguageType currentLanguage = LanguageType.Japanese;

    public LocalizationMain(IKeyValueStore store) => this.store = store;

    /// <summary>Raised with the new language after every change of <see cref="CurrentLanguage"/>.</summary>
    public event Action<LanguageType>? OnLanguageChanged;

    /// <summary>
    /// The current language; starts as Japanese. A change is written to the store first, then raised;
    /// setting the language it already has does nothing.
    /// </summary>
    public LanguageType CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            if (value == currentLanguage)
            {
                return;
            }

            SaveKeys.CurrentLanguage.Set(store, (int)value);
            currentLanguage = value;
            OnLanguageChanged?.Invoke(value);
        }
    }
}
