using Dawnbell.Localization;

namespace Dawnbell.Alarm;

/// <summary>The ringing screen's and the stamp card's texts in both languages, until they move into the language tables.</summary>
public static class AlarmJikanTexts
{
    public static string WakeUp => Pick("起きる", "Wake up");

    public static string Snooze => Pick("スヌーズ", "Snooze");

    /// <summary>"Voice 2 of 5" while a slot plays.</summary>
    public static string PlayingSlot(int slot) => Pick($"ボイス {slot} / 5", $"Voice {slot} of 5");

    public static string NoVoice => Pick("ボイスなし", "No voice");

    public static string VoicesDone => Pick("おはよう！", "Good morning!");

    public static string Pick(string japanese, string english) =>
        LocalizationMain.CurrentLanguage == LanguageType.English ? english : japanese;
}
