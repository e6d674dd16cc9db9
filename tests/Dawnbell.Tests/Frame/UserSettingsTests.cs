/*
 * Checks how the user's name, accent, suffix, birthday and elapsed-day count travel between
 * SaveData.UserSettings and the key-value store. Many tests write through one side and read
 * through the other, which pins down both the stored keys and the value handed back. The settings
 * cache values, so ResetCaches is called where the next read has to come from the store. SetNow
 * moves the clock for the values that depend on the date.
 */
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Frame;

public sealed class UserSettingsTests : SaveDataFixture
{
    private const string NameMissing = "ユーザー名がロードできませんでした。";

    /// <summary>
    /// An index is valid from 0 to length minus 1, and the mark goes after the character at that
    /// index: for "abc", 1 gives "ab＾c" and 2 gives "abc＾", while 3 is past the end and reads as -1
    /// with no mark.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, -1, "abc")]
    [InlineData("abc", 1, 1, "ab＾c")]
    [InlineData("abc", 0, 0, "a＾bc")]
    [InlineData("abc", 2, 2, "abc＾")]
    [InlineData("abc", -1, -1, "abc")]
    [InlineData("abc", -3, -1, "abc")]
    [InlineData("", 0, -1, "")]
    public void The_accent_must_fall_inside_the_name(string name, int storedIndex, int index, string accented)
    {
        Store.SetString("UserSetting-Name", name);
        Store.SetInt("CurrentAccentIndex", storedIndex);
        Assert.Equal(index, SaveData.UserSettings.AccentIndex);
        Assert.Equal(accented, SaveData.UserSettings.AccentedUserName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writing_the_same_name_keeps_the_accent_and_a_new_name_clears_it(bool freshStart)
    {
        SaveData.UserSettings.UserName = "あいう";
        SaveData.UserSettings.AccentIndex = 1;
        if (freshStart)
        {
            // With the caches dropped, the next write has to recognise the name as unchanged from
            // the store.
            SaveData.ResetCaches();
        }

        SaveData.UserSettings.UserName = "あいう";
        Assert.Equal(1, Store.GetInt("CurrentAccentIndex"));

        SaveData.UserSettings.UserName = "かきく";
        Assert.Equal(-1, Store.GetInt("CurrentAccentIndex"));
        Assert.Equal("かきく", Store.GetString("UserSetting-Name"));
        Assert.Equal("かきく", SaveData.UserSettings.UserName);
    }

    [Fact]
    public void The_name_is_cached_and_an_empty_name_logs_on_every_read()
    {
        using var log = new LogCapture();
        // An empty result is not kept: both reads look again and log, hence the count of 2.
        Assert.Equal("", SaveData.UserSettings.UserName);
        Assert.Equal("", SaveData.UserSettings.UserName);
        Assert.Equal(2, log.Count(NameMissing));

        Store.SetString("UserSetting-Name", "Mio");
        Assert.Equal("Mio", SaveData.UserSettings.UserName);
        // The store changes underneath, yet the name read before still comes back, since a
        // non-empty name is cached.
        Store.SetString("UserSetting-Name", "changed behind the cache");
        Assert.Equal("Mio", SaveData.UserSettings.UserName);
        Assert.Equal(2, log.Count(NameMissing));
    }

    /// <summary>
    /// Setting 0 turns the four known keys into kana, 1 and 2 return the key itself, and Nashi
    /// gives an empty suffix under 0 and 2 alike. Keys are case-sensitive, so "kun" matches nothing
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData("Kun", 0, "くん")]
    [InlineData("Chan", 0, "ちゃん")]
    [InlineData("Sama", 0, "さま")]
    [InlineData("San", 0, "さん")]
    [InlineData("Kun", 1, "Kun")]
    [InlineData("Kun", 2, "Kun")]
    [InlineData("San", 2, "San")]
    [InlineData("Nashi", 0, "")]
    [InlineData("Nashi", 2, "")]
    [InlineData("", 0, "")]
    [InlineData("kun", 0, "")]
    public void The_suffix_is_kana_only_with_japanese_subtitles(string key, int jimaku, string suffix)
    {
        SaveData.UserSettings.SuffixKey = key;
        SaveData.UserSettings.SaveDataLanguageSetting.JimakuHyouji = jimaku;
        Assert.Equal(suffix, SaveData.UserSettings.Suffix);
    }

    [Fact]
    public void The_suffix_follows_the_default_subtitle_setting_of_none()
    {
        // JimakuHyouji is left unset here; getting the key rather than ちゃん shows that its default
        // is not 0.
        SaveData.UserSettings.SuffixKey = "Chan";
        Assert.Equal("Chan", SaveData.UserSettings.Suffix);
    }

    [Fact]
    public void Missing_birthday_fields_read_minus_one_and_log_each_read()
    {
        using var log = new LogCapture();
        // Two rounds show that -1 is not cached: the second read logs again, giving 2 lines for
        // each field.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(-1, SaveData.UserSettings.Birthday_Year);
            Assert.Equal(-1, SaveData.UserSettings.Birthday_Month);
            Assert.Equal(-1, SaveData.UserSettings.Birthday_Day);
        }

        Assert.Equal(2, log.Count("誕生日の年がロードできませんでした。"));
        Assert.Equal(2, log.Count("誕生日の月がロードできませんでした。"));
        Assert.Equal(2, log.Count("誕生日の日がロードできませんでした。"));
    }

    [Fact]
    public void Birthday_fields_are_stored_and_cached()
    {
        SaveData.UserSettings.Birthday_Year = 2000;
        SaveData.UserSettings.Birthday_Month = 2;
        SaveData.UserSettings.Birthday_Day = 29;
        Assert.Equal((2000, 2, 29), (Store.GetInt("UserSetting-Birthday_Year"), Store.GetInt("UserSetting-Birthday_Month"), Store.GetInt("UserSetting-Birthday_Day")));

        SaveData.ResetCaches();
        Assert.Equal((2000, 2, 29), (SaveData.UserSettings.Birthday_Year, SaveData.UserSettings.Birthday_Month, SaveData.UserSettings.Birthday_Day));
        // By the rule for 29 February in the age rows below, 21 holds only while the fixture's
        // clock is between 2021-02-28 and 2022-02-27.
        Assert.Equal(21, SaveData.UserSettings.Age);
    }

    /// <summary>
    /// A year counts once the birthday is reached: born 10 May 2000, the age is 20 on 9 May 2021
    /// and 21 the next day. A 29 February birthday counts from 28 February, even in the leap year
    /// 2024. Values that form no date, such as month 13 or 29 February 2001, give 0.
    /// </summary>
    [Theory]
    [InlineData(2000, 2, 29, 2021, 2, 28, 21)]
    [InlineData(2000, 2, 29, 2021, 2, 27, 20)]
    [InlineData(2000, 2, 29, 2024, 2, 28, 24)]
    [InlineData(2000, 5, 10, 2021, 5, 9, 20)]
    [InlineData(2000, 5, 10, 2021, 5, 10, 21)]
    [InlineData(2000, 5, 10, 2021, 4, 30, 20)]
    [InlineData(2000, 12, 31, 2021, 1, 1, 20)]
    [InlineData(-1, -1, -1, 2021, 2, 28, 0)]
    [InlineData(2001, 2, 29, 2021, 2, 28, 0)]
    [InlineData(2000, 13, 1, 2021, 2, 28, 0)]
    public void Age_counts_whole_years(int year, int month, int day, int nowYear, int nowMonth, int nowDay, int age)
    {
        Assert.Equal(age, ProfileDates.Age(year, month, day, new DateTime(nowYear, nowMonth, nowDay, 9, 0, 0)));
    }

    [Fact]
    public void Elapsed_day_is_minus_one_until_initialised_then_counts_calendar_days()
    {
        Assert.Equal(-1, SaveData.UserSettings.ElapsedDay);

        SetNow(2021, 2, 28, hour: 23);
        SaveData.UserSettings.InitializeElapsedDay();
        Assert.Equal(1, SaveData.UserSettings.ElapsedDay);
        Assert.Equal("{\"year\":2021,\"month\":2,\"day\":28,\"hour\":23,\"minute\":0,\"second\":0,\"milliSecond\":0}", Store.GetString("KEY_ELAPSED_DAY"));

        // Only 9 hours have passed since 23:00 on 28 February, but the count goes by calendar date
        // and starts at 1, so 1 March is day 2 and 30 March is day 31.
        SetNow(2021, 3, 1, hour: 8);
        Assert.Equal(2, SaveData.UserSettings.ElapsedDay);
        SetNow(2021, 3, 30, hour: 23, minute: 59);
        Assert.Equal(31, SaveData.UserSettings.ElapsedDay);

        // Forces the start date to be read back from the stored JSON.
        SaveData.ResetCaches();
        Assert.Equal(31, SaveData.UserSettings.ElapsedDay);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"year\":2021,\"month\":2,\"day\":30}")]
    [InlineData("{}")]
    public void A_stored_elapsed_day_that_forms_no_date_is_minus_one(string stored)
    {
        Store.SetString("KEY_ELAPSED_DAY", stored);
        Assert.Equal(-1, SaveData.UserSettings.ElapsedDay);
    }

    [Fact]
    public void InitDefault_clears_the_name_and_sets_today_as_birthday()
    {
        SaveData.UserSettings.UserName = "Mio";
        SaveData.UserSettings.AccentIndex = 1;
        SetNow(2026, 12, 23);

        SaveData.UserSettings.InitDefault();

        // The fallback "absent" tells a stored empty name from a missing key.
        Assert.Equal("", Store.GetString("UserSetting-Name", "absent"));
        Assert.Equal(-1, Store.GetInt("CurrentAccentIndex"));
        Assert.Equal("Nashi", Store.GetString("UserSetting-Suffix_key"));
        Assert.Equal((2026, 12, 23), (SaveData.UserSettings.Birthday_Year, SaveData.UserSettings.Birthday_Month, SaveData.UserSettings.Birthday_Day));
        Assert.Equal(0, SaveData.UserSettings.Age);
    }
}
