/*
 * Checks how the language settings are stored. Three of them are plain integers under their own
 * keys, while the menu language also switches the current language of LocalizationMain. Tables
 * works on the same Store as the settings, so the tests can read the raw keys and see what was
 * written, and in which order.
 */
using Dawnbell.Localization;

namespace Dawnbell.Tests.Frame;

public sealed class LanguageSettingTests : SaveDataFixture
{
    /// <summary>
    /// Created on first use and then kept, so a listener added in a test hears the changes made
    /// later through the same object.
    /// </summary>
    private LocalizationMain Tables => field ??= new LocalizationMain(Store, [], string.Empty);

    private Dawnbell.Storage.SaveData.LanguageSettingData Settings => SaveData.UserSettings.SaveDataLanguageSetting;

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        // Two of the defaults are 2, so a missing key does not mean the same as a stored 0.
        Assert.Equal((0, 2, 0, 2), (Settings.menyHyouji, Settings.JimakuHyouji, Settings.OnseiNinshikiHyouji, Settings.VoiceRecognitionLanguage));
    }

    [Fact]
    public void Plain_settings_are_stored_under_their_keys()
    {
        Settings.JimakuHyouji = (int)JimakuHyouji.Eigo;
        Settings.OnseiNinshikiHyouji = (int)OnseiNinshikiHyouji.Nashi;
        Settings.VoiceRecognitionLanguage = (int)VoiceRecognitionLanguageType.Eigo_SG;
        Assert.Equal((1, 2, 4), (Store.GetInt("JIMAKU_HYOUJI"), Store.GetInt("ONSEI_NINSHIKI_HYOUJI"), Store.GetInt("VOICE_RECOGNITION_LANGUAGE")));
    }

    [Fact]
    public void The_menu_language_sets_the_current_language_before_it_is_stored()
    {
        var seen = new List<(LanguageType Language, int StoredMenu)>();
        // Reads the store at the moment of the event; -1 shows that MENU has not been written yet.
        Tables.OnLanguageChanged += language => seen.Add((language, Store.GetInt("MENU", -1)));
        Settings.SetMenyHyouji(Tables, (int)MenuHyouji.Eigo);

        Assert.Equal([(LanguageType.English, -1)], seen);
        Assert.Equal(LanguageType.English, Tables.CurrentLanguage);
        Assert.Equal(1, Store.GetInt("MENU"));
        Assert.Equal(1, Store.GetInt("Zuvaro.Localization.CurrentLanguage", -1));
    }

    [Fact]
    public void Setting_the_current_language_again_raises_nothing_and_writes_nothing()
    {
        var raised = 0;
        Tables.OnLanguageChanged += _ => raised++;
        // Japanese is already the current language of a fresh store, so neither this line nor menu
        // value 0 changes it. Only MENU is written.
        Tables.CurrentLanguage = LanguageType.Japanese;
        Settings.SetMenyHyouji(Tables, 0);

        Assert.Equal(0, raised);
        Assert.False(Store.HasKey("Zuvaro.Localization.CurrentLanguage"));
        Assert.Equal(0, Store.GetInt("MENU", -1));
    }

    [Fact]
    public void A_menu_value_that_is_no_language_is_stored_but_leaves_the_current_language()
    {
        // No language matches 7, yet the number is stored as given.
        Settings.SetMenyHyouji(Tables, 7);
        Assert.Equal(7, Store.GetInt("MENU"));
        Assert.Equal(LanguageType.Japanese, Tables.CurrentLanguage);
    }
}
