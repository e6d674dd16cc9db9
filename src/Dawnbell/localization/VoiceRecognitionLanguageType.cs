namespace Dawnbell.Localization;

/// <summary>The speech recogniser's language, stored under "VOICE_RECOGNITION_LANGUAGE".</summary>
public enum VoiceRecognitionLanguageType
{
    Nihongo = 0,
    Eigo_US = 1,
    Eigo_IE = 2,
    Eigo_CA = 3,
    Eigo_SG = 4,
    Eigo_NZ = 5,
    Eigo_ZA = 6,
    Eigo_AU = 7,
    Eigo_ID = 8,
    Eigo_GB = 9,
}
