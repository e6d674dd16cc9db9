using Dawnbell.Localization;

namespace Dawnbell.Frame;

public static partial class SaveData
{
    public static partial class UserSettings
    {
        /// <summary>The language choices, as the stored numbers of their enumerations.</summary>
        public static class SaveDataLanguageSetting
        {
            /// <summary>The menu language (<see cref="MenuHyouji"/>).</summary>
            public static int menyHyouji => SaveKeys.Menu.Get();

            /// <summary>Stores the menu language, first setting <paramref name="tables"/>' current language to the same number.</summary>
            public static void SetMenyHyouji(LocalizationMain tables, int value)
            {
                if (Enum.IsDefined((LanguageType)value))
                {
                    tables.CurrentLanguage = (LanguageType)value;
                }

                SaveKeys.Menu.Set(value);
            }

            /// <summary>The subtitle language (<see cref="Localization.JimakuHyouji"/>).</summary>
            public static int JimakuHyouji
            {
                get => SaveKeys.JimakuHyouji.Get();
                set => SaveKeys.JimakuHyouji.Set(value);
            }

            /// <summary>The recognised-speech display language (<see cref="Localization.OnseiNinshikiHyouji"/>); 0 when absent.</summary>
            public static int OnseiNinshikiHyouji
            {
                get => SaveKeys.OnseiNinshikiHyouji.Get();
                set => SaveKeys.OnseiNinshikiHyouji.Set(value);
            }

            /// <summary>The recogniser language (<see cref="VoiceRecognitionLanguageType"/>).</summary>
            public static int VoiceRecognitionLanguage
            {
                get => SaveKeys.VoiceRecognitionLanguage.Get();
                set => SaveKeys.VoiceRecognitionLanguage.Set(value);
            }
        }
    }
}
