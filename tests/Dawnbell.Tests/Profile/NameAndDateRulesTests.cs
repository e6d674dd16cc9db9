/*
 * Tests the rules for the user's name and birthday as pure functions, without starting the app.
 * The name tests cover the check and its error order, the two length limits, and placing the
 * accent mark. The date tests cover the ranges offered by the year, month and day drums, clamping
 * a date into them, and age and birthday for someone born on 29 February. Today's date is passed
 * in, so the results do not depend on the clock.
 */
using Dawnbell.Profile;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Profile;

public sealed class NameAndDateRulesTests
{
    /// <summary>
    /// The blank entry between the commas must not become a forbidden word. If it did, the name
    /// with a space in the list below would be refused.
    /// </summary>
    private static readonly IReadOnlyList<string> NgWords = UserNameRules.ParseNgWords("ばか, ,死ね");

    /// <summary>
    /// The first unacceptable character decides the error: "2☆" is refused for the number and "☆2"
    /// for the symbol. Letters, kanji and katakana are accepted but clear the all-hiragana flag,
    /// while the long vowel mark and a space keep it. Forbidden words match exactly as written, so
    /// "ばカ" passes although "ばか" is listed.
    /// </summary>
    [Theory]
    [InlineData("ゆうき", NameError.None, true)]
    [InlineData("ゆーき", NameError.None, true)]
    [InlineData("ゆう き", NameError.None, true)]
    [InlineData("ユウキ", NameError.None, false)]
    [InlineData("Yuki", NameError.None, false)]
    [InlineData("ＹＵＫＩ", NameError.None, false)]
    [InlineData("優希", NameError.None, false)]
    [InlineData("ゆヴき", NameError.None, false)]
    [InlineData("ゆ・き", NameError.None, false)]
    [InlineData("ｱｲ", NameError.None, false)]
    [InlineData("", NameError.NameIsEmpty, false)]
    [InlineData("　 ", NameError.NameIsEmpty, false)]
    [InlineData("ゆうき2", NameError.NumberIsNotAllowed, false)]
    [InlineData("ゆうき２", NameError.NumberIsNotAllowed, false)]
    [InlineData("ゆうき①", NameError.NumberIsNotAllowed, false)]
    [InlineData("2☆", NameError.NumberIsNotAllowed, false)]
    [InlineData("☆2", NameError.HiraganaKatakana, false)]
    [InlineData("ゆ☆き", NameError.HiraganaKatakana, false)]
    [InlineData("yuki!", NameError.HiraganaKatakana, false)]
    [InlineData("ばかです", NameError.NGWord, false)]
    [InlineData("ばカ", NameError.None, false)]
    public void Names_are_checked_in_the_order_empty_characters_spaces_forbidden_words(string name, NameError error, bool allHiragana)
    {
        var check = UserNameRules.Check(name, NgWords);
        Assert.Equal(error, check.Error);
        Assert.Equal(allHiragana, check.IsAllHiragana);
    }

    [Theory]
    [InlineData("あいうえおかきくけこさしすせ", "あいうえおかきくけこさしす", "あいうえおかきくけこ")]
    [InlineData("あいうえおかきくけこさしす", "あいうえおかきくけこさしす", "あいうえおかきくけこ")]
    [InlineData("あいうえおかきくけこ", "あいうえおかきくけこ", "あいうえおかきくけこ")]
    public void Long_names_are_cut_to_thirteen_while_typed_and_ten_when_done(string typed, string editing, string done)
    {
        Assert.Equal(editing, UserNameRules.WhileEditing(typed));
        // The end rule is applied to the result of the typing rule, as happens in the field: 14
        // characters become 13 and then 10.
        Assert.Equal(done, UserNameRules.AtEditEnd(UserNameRules.WhileEditing(typed)));
    }

    /// <summary>
    /// The index counts from 0 and the mark goes after that character, so 1 puts it behind "ろ". An
    /// index of -1 means no accent, 3 lies past the last character of a three-character name, and a
    /// katakana name takes no mark; all three return the name unchanged.
    /// </summary>
    [Theory]
    [InlineData("たろう", 1, "たろ＾う")]
    [InlineData("たろう", -1, "たろう")]
    [InlineData("たろう", 3, "たろう")]
    [InlineData("タロウ", 1, "タロウ")]
    public void The_accent_mark_follows_the_accented_character_of_a_hiragana_name(string name, int index, string accented) =>
        Assert.Equal(accented, UserNameRules.ApplyAccent2(name, index));

    /// <summary>
    /// Today is 18 December 2026, so that month stops at 18. Every other row gets the full length
    /// of its month, with 29 days for February 2024 and 28 for 2023.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 12, 18)]
    [InlineData(2026, 11, 12, 30)]
    [InlineData(2025, 12, 12, 31)]
    [InlineData(2024, 2, 12, 29)]
    [InlineData(2023, 2, 12, 28)]
    [InlineData(2023, 4, 12, 30)]
    public void The_drums_offer_no_future_day_and_no_day_the_month_lacks(int year, int month, int maxMonth, int maxDay)
    {
        var today = new DateTime(2026, 12, 18);
        Assert.Equal(maxMonth, BirthdayRanges.MaxMonth(year, today));
        Assert.Equal(maxDay, BirthdayRanges.MaxDay(year, month, today));
    }

    [Fact]
    public void Every_date_the_drums_can_reach_is_a_real_day_not_after_today()
    {
        var today = new DateTime(2026, 3, 10);
        var (minYear, maxYear) = BirthdayRanges.Years(today);
        // Covers the current year and the five before it, which includes the leap year 2024 and
        // the shortened current year.
        for (var year = maxYear - 5; year <= maxYear; year++)
        {
            for (var month = 1; month <= BirthdayRanges.MaxMonth(year, today); month++)
            {
                // Checking the last day is enough, since the earlier days of a month are real and
                // not after today whenever the last one is.
                var last = BirthdayRanges.MaxDay(year, month, today);
                Assert.True(DateTime_JSON.IsDate(year, month, last), $"{year}/{month}/{last}");
                Assert.True(new DateTime(year, month, last) <= today, $"{year}/{month}/{last}");
            }
        }

        Assert.Equal(today.Year - BirthdayRanges.YearsBack, minYear);
        Assert.Equal((2024, 2, 29), BirthdayRanges.Clamp(2024, 2, 31, today));
        // The year is narrowed first, and the month and day follow from it: 2030 becomes 2026,
        // then 12 becomes 3, then 31 becomes 10.
        Assert.Equal((2026, 3, 10), BirthdayRanges.Clamp(2030, 12, 31, today));
    }

    /// <summary>
    /// Birth date is 29 February 2000. In 2025 the age rises from 24 to 25 on 28 February, not on 1
    /// March, and 1 March is no longer the birthday. In the leap year 2028 it falls on the 29th
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(2025, 2, 28, 25, true)]
    [InlineData(2025, 2, 27, 24, false)]
    [InlineData(2025, 3, 1, 25, false)]
    [InlineData(2028, 2, 29, 28, true)]
    public void A_birthday_on_29_february_is_kept_on_28_february_in_other_years(int year, int month, int day, int age, bool birthday)
    {
        var now = new DateTime(year, month, day, 9, 0, 0);
        Assert.Equal(age, ProfileDates.Age(2000, 2, 29, now));
        Assert.Equal(birthday, ProfileDates.IsBirthday(2, 29, now));
    }
}
