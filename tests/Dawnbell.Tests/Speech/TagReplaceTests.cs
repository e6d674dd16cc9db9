/*
 * Checks how tags in braces inside spoken lines become display text, voice pieces or formatted
 * values. The save data fixture supplies a settable clock and the user settings, and Tags builds a
 * fresh processor over them, a small word table and the language field. Tests first set the clock,
 * name, suffix and birthday, then call ReplaceSubTitle for display, ReplaceToVoiceText for the
 * pieces to be voiced, or ReplaceTag for a single named tag. The last tests cover the static
 * helpers and the table's own lookups.
 */
using Dawnbell.Localization;
using Dawnbell.Speech;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Speech;

public sealed class TagReplaceTests : SaveDataFixture
{
    /// <summary>
    /// Pairs a Japanese word with its English one. Minutes have no row, which the English display
    /// test relies on.
    /// </summary>
    private static readonly ReplaceVoice Table = new([new("12月", "December"), new("18日", "18th"), new("金曜日", "Friday")]);

    /// <summary>
    /// Read through a lambda when a processor asks for it, so a test can switch the language by
    /// assigning the field. xUnit makes a new instance per test case, so each case starts in
    /// Japanese.
    /// </summary>
    private LanguageType language = LanguageType.Japanese;

    /// <summary>
    /// Without a provider the processor has no source for the name, which is the fault case tested
    /// below.
    /// </summary>
    private ZuvaroTagReplace Tags(bool withProvider = true) => new(
        Clock, () => language, Table, SaveData.UserSettings, withProvider ? new ProfileInformation(SaveData.UserSettings, () => language) : null);

    /// <summary>
    /// The 12-hour tag counts from 0 to 11, so both midnight and noon give 0時, and only the {ampm}
    /// tag tells them apart. Combined tags join their parts with a space: 15:05 as {hour} becomes
    /// 午後 3時. Tags without a display form, unknown ones and doubled braces come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("今日は{month_day_dayofweek}です", 15, 5, "今日は12月 18日 金曜日です")]
    [InlineData("{month}{day}", 15, 5, "12月18日")]
    [InlineData("{hour_12h}", 0, 30, "0時")]
    [InlineData("{hour_12h}", 12, 30, "0時")]
    [InlineData("{ampm}", 0, 30, "午前")]
    [InlineData("{ampm}", 12, 30, "午後")]
    [InlineData("{hour}", 15, 5, "午後 3時")]
    [InlineData("{hour_min}", 9, 5, "午前 9時 5分")]
    [InlineData("{dayofweek}", 9, 5, "金曜日")]
    [InlineData("{year}と{week}と{sec}と{age}", 9, 5, "{year}と{week}と{sec}と{age}")]
    [InlineData("{weather}は{Unknown}", 9, 5, "{weather}は{Unknown}")]
    [InlineData("{Pieces}", 9, 5, "0個")]
    [InlineData("{{month}}", 9, 5, "{{month}}")]
    public void Display_text_replaces_each_tag_by_its_words(string text, int hour, int minute, string shown)
    {
        SetNow(2026, 12, 18, hour, minute);
        Assert.Equal(shown, Tags().ReplaceSubTitle(text));
    }

    /// <summary>
    /// The stored suffix key is turned into a call name by display language: San in English is
    /// appended as -san, while Kun in Japanese becomes くん. Nashi and an empty key both leave the
    /// bare name.
    /// </summary>
    [Theory]
    [InlineData("Kun", LanguageType.Japanese, "ゆうきくん、おはよう")]
    [InlineData("Sama", LanguageType.Japanese, "ゆうきさま、おはよう")]
    [InlineData("Nashi", LanguageType.Japanese, "ゆうき、おはよう")]
    [InlineData("", LanguageType.Japanese, "ゆうき、おはよう")]
    [InlineData("San", LanguageType.English, "ゆうき-san、おはよう")]
    [InlineData("Nashi", LanguageType.English, "ゆうき、おはよう")]
    public void The_name_tag_shows_the_name_with_its_call_name_in_the_display_language(string suffix, LanguageType display, string shown)
    {
        SaveData.UserSettings.UserName = "ゆうき";
        SaveData.UserSettings.SuffixKey = suffix;
        language = display;
        Assert.Equal(shown, Tags().ReplaceSubTitle("{name}、おはよう"));
    }

    [Fact]
    public void Without_a_name_provider_the_name_is_empty_and_the_fault_is_logged()
    {
        using var log = new LogCapture();
        SaveData.UserSettings.UserName = "ゆうき";
        // A missing provider must not throw: the tag becomes empty, the rest of the text stays,
        // and the log carries the message.
        Assert.Equal("、おはよう", Tags(withProvider: false).ReplaceSubTitle("{name}、おはよう"));
        Assert.Contains(log.Lines, l => l.Contains(BaseTagReplace.NoProviderLog, StringComparison.Ordinal));
    }

    [Fact]
    public void English_display_takes_the_table_words_and_keeps_japanese_where_the_table_has_none()
    {
        SetNow(2026, 12, 18, 9, 5);
        language = LanguageType.English;
        // Month and day are found in the table and translated, but 5分 has no row and so stays
        // Japanese inside the English sentence.
        Assert.Equal("Today is December 18th, 5分", Tags().ReplaceSubTitle("Today is {month} {day}, {min}"));
    }

    /// <summary>
    /// Voice pieces differ from display text: {hour} is the 24-hour 15時 here, not 午後 3時, and
    /// {year}, {week} and {sec} do get a value. {month_day} splits into two tags that are still
    /// unreplaced, while {hour_min} and {weather} come back as they are. With a birthday of 3 July
    /// 2001 and a clock at 18 December 2026, the age is 25 and the next one 26.
    /// </summary>
    [Theory]
    [InlineData("{hour}", "15時")]
    [InlineData("{month}", "12月")]
    [InlineData("{day}", "18日")]
    [InlineData("{year}", "2026年")]
    [InlineData("{week}", "金曜日")]
    [InlineData("{min}", "5分")]
    [InlineData("{sec}", "7秒")]
    [InlineData("{name}", "ゆうきちゃん")]
    [InlineData("{age}", "25歳")]
    [InlineData("{next_age}", "26歳")]
    [InlineData("{B_year}", "2001年")]
    [InlineData("{B_month}", "7月")]
    [InlineData("{B_day}", "3日")]
    [InlineData("{hour_min}", "{hour_min}")]
    [InlineData("{weather}", "{weather}")]
    [InlineData("{ampm}", "午後")]
    [InlineData("{month_day}", "{month}|{day}")]
    public void Voice_pieces_of_the_profile_and_time_tags(string tag, string pieces)
    {
        // Sets the clock directly because {sec} needs a seconds value, here 7.
        Clock.SetUtcNow(new DateTimeOffset(2026, 12, 18, 15, 5, 7, TimeSpan.Zero));
        SaveData.UserSettings.UserName = "ゆうき";
        SaveData.UserSettings.SuffixKey = "Chan";
        (SaveData.UserSettings.Birthday_Year, SaveData.UserSettings.Birthday_Month, SaveData.UserSettings.Birthday_Day) = (2001, 7, 3);
        Assert.Equal(pieces, string.Join('|', Tags().ReplaceToVoiceText(tag, "全文")));
    }

    [Fact]
    public void The_base_processor_voices_the_hour_as_two_pieces_and_a_script_as_the_whole_text()
    {
        SetNow(2026, 12, 18, 15, 5);
        var basic = new BaseTagReplace(Clock, () => LanguageType.Japanese, Table);
        // The base class splits the hour into a half-day tag and a 12-hour tag, where the derived
        // class gives one finished word.
        Assert.Equal(["{ampm}", "{hour_12h}"], basic.ReplaceToVoiceText("{hour}", ""));
        // The second argument is the whole text of the line, and {script} is the tag that asks for
        // it.
        Assert.Equal(["全文"], basic.ReplaceToVoiceText("{script}", "全文"));
        Assert.Equal(["{hour_min}"], basic.ReplaceToVoiceText("{hour_min}", ""));
    }

    [Fact]
    public void A_set_date_time_drives_the_display_and_not_the_profile_voice()
    {
        SetNow(2026, 12, 18, 15, 5);
        var tags = Tags();
        // The set date replaces the clock for display only, so the voice call below still answers
        // December from the clock.
        tags.SetDateTime(new DateTime(2025, 3, 4, 8, 0, 0));
        Assert.Equal("3月4日", tags.ReplaceSubTitle("{month}{day}"));
        Assert.Equal(["12月"], tags.ReplaceToVoiceText("{month}", ""));
    }

    /// <summary>
    /// ReplaceTag gives bare numbers without a unit word, padded to two digits for hour and minute:
    /// 9:05 yields 09 and 05. The name is joined to its suffix by a hyphen, and Nashi drops both.
    /// Text without the tag, or with a tag it does not fill, is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("{min}", "{min}", 9, 5, "", "05")]
    [InlineData("{hour}時", "{hour}", 9, 5, "", "09時")]
    [InlineData("{name}です", "{name}", 9, 5, "San", "ゆうき-さんです")]
    [InlineData("{name}です", "{name}", 9, 5, "Nashi", "ゆうきです")]
    [InlineData("{age}", "{age}", 9, 5, "", "25")]
    [InlineData("{weather}", "{weather}", 9, 5, "", "{weather}")]
    [InlineData("no tag", "{min}", 9, 5, "", "no tag")]
    public void Replace_tag_fills_one_tag_everywhere(string input, string tag, int hour, int minute, string suffix, string output)
    {
        SetNow(2026, 12, 18, hour, minute);
        SaveData.UserSettings.UserName = "ゆうき";
        SaveData.UserSettings.SuffixKey = suffix;
        // With subtitle setting 0 the San suffix is written in kana; the next test uses 1 and gets
        // the lower-case Latin form. The language field stays Japanese in both, so here the
        // setting decides.
        SaveData.UserSettings.SaveDataLanguageSetting.JimakuHyouji = 0;
        (SaveData.UserSettings.Birthday_Year, SaveData.UserSettings.Birthday_Month, SaveData.UserSettings.Birthday_Day) = (2001, 7, 3);
        Assert.Equal(output, Tags().ReplaceTag(input, tag));
    }

    [Fact]
    public void Replace_tag_lower_cases_the_suffix_with_english_subtitles_and_formats_dates()
    {
        SetNow(2026, 12, 18, 9, 5);
        SaveData.UserSettings.UserName = "Yuki";
        SaveData.UserSettings.SuffixKey = "San";
        SaveData.UserSettings.SaveDataLanguageSetting.JimakuHyouji = 1;
        (SaveData.UserSettings.Birthday_Year, SaveData.UserSettings.Birthday_Month, SaveData.UserSettings.Birthday_Day) = (2001, 7, 3);
        var tags = Tags();
        Assert.Equal("Yuki-san", tags.ReplaceTag("{name}", "{name}"));
        // The two extra arguments are a .NET date format and a culture name; the culture supplies
        // the month name in the next check.
        Assert.Equal("2001/07/03", tags.ReplaceTag("{Birthday}", "{Birthday}", "yyyy/MM/dd", "ja-JP"));
        Assert.Equal("December 18", tags.ReplaceTag("{Today}", "{Today}", "MMMM d", "en-US"));
    }

    /// <summary>
    /// Only outermost groups are returned, with nested braces kept inside them: a{b{c}d}e{f} gives
    /// b{c}d and f. A brace that never closes gives no group, and neither does input that begins
    /// with a closing one.
    /// </summary>
    [Theory]
    [InlineData("a{b{c}d}e{f}", false, "b{c}d|f")]
    [InlineData("a{b{c}d}e{f}", true, "{b{c}d}|{f}")]
    [InlineData("}{a}", false, "")]
    [InlineData("{open", false, "")]
    [InlineData("plain", false, "")]
    public void Get_tag_returns_the_top_level_groups(string input, bool includeBracket, string groups)
    {
        Assert.Equal(groups, string.Join('|', ZuvaroTagReplace.GetTag(input, '{', '}', includeBracket)));
    }

    /// <summary>
    /// Parts that are zero are left out, and the last joiner stands only before the final part: 1,
    /// 2 and 3 give 1時間、2分と3秒, while 0, 2 and 3 give 2分と3秒.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "1時間、2分と3秒")]
    [InlineData(0, 2, 3, "2分と3秒")]
    [InlineData(1, 0, 0, "1時間")]
    [InlineData(0, 0, 0, "")]
    public void Duration_text_joins_the_positive_parts(int hours, int minutes, int seconds, string text)
    {
        Assert.Equal(text, ZuvaroTagReplace.GetStopwatchStoppedTimeOrTimerSettedTime(hours, minutes, seconds, "時間", "分", "秒", "、", "と"));
    }

    [Fact]
    public void Days_of_the_week_and_the_table_refuse_what_is_not_theirs()
    {
        Assert.Equal("金", BaseTagReplace.DayOfWeekToString(DayOfWeek.Friday));
        // DayOfWeek ends at 6 for Saturday, so 7 is the first value outside it. The parameter name
        // is checked too, which ties the exception to the right argument.
        Assert.Equal("dayofweek", Assert.Throws<ArgumentOutOfRangeException>(() => BaseTagReplace.DayOfWeekToString((DayOfWeek)7)).ParamName);
        Assert.Equal("lang", Assert.Throws<ArgumentOutOfRangeException>(() => Table.Find("x", (LanguageType)5)).ParamName);
        Assert.Equal("toLang", Assert.Throws<ArgumentOutOfRangeException>(() => Table.Translator("12月", LanguageType.Japanese, (LanguageType)5)).ParamName);
        Assert.Equal("December", Table.Translator("12月", LanguageType.Japanese, LanguageType.English));
        // The reverse lookup returns a list of Japanese words for the given English one.
        Assert.Equal(["12月"], Table.Maches("December", LanguageType.English));
    }
}
