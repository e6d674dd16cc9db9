using Dawnbell.Localization;
using Dawnbell.Platform;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>The language choices, as the stored numbers of their enumerations.</summary>
    public sealed class LanguageSettingData(IKeyValueStore store)
    {
        /// <summary>The menu language (<see cref="MenuHyouji"/>).</summary>
        public int menyHyouji => SaveKeys.Menu.Get(store);

        /// <summary>The subtitle language (<see cref="Localization.JimakuHyouji"/>).</summary>
        public int JimakuHyouji
        {
            get => SaveKeys.JimakuHyouji.Get(store);
            set => SaveKeys.JimakuHyouji.Set(store, value);
        }

        /// <summary>The recognised-speech display language (<see cref="Localization.OnseiNinshikiHyouji"/>); 0 when absent.</summary>
        public int OnseiNinshikiHyouji
        {
            get => SaveKeys.OnseiNinshikiHyouji.Get(store);
            set => SaveKeys.OnseiNinshikiHyouji.Set(store, value);
        }

        /// <summary>The recogniser language (<see cref="VoiceRecognitionLanguageType"/>).</summary>
        public int VoiceRecognitionLanguage
        {
            get => SaveKeys.VoiceRecognitionLanguage.Get(store);
            set => SaveKeys.VoiceRecognitionLanguage.Set(store, value);
        }

        /// <summary>Stores the menu language, first setting <paramref name="tables"/>' current language to the same number.</summary>
        public void SetMenyHyouji(LocalizationMain tables, int value)
        {
            if (Enum.IsDefined((LanguageType)value))
            {
                tables.CurrentLanguage = (LanguageType)value;
            }

            SaveKeys.Menu.Set(store, value);
        }
    }
}
