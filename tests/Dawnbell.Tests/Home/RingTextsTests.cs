/*
 * Checks the sentences RingTexts makes from a list of alarms, a clock and the language tables,
 * without any screen. The theories pick a named alarm set, fix the time at Tuesday 21:48 and
 * compare the result in English or Japanese. The Alarm and Tables helpers build fresh inputs for
 * each call, so the cases share no state.
 */
using Dawnbell.Alarm;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens.Home;
using AlarmClocks = Dawnbell.Tests.Alarm.Clocks;

namespace Dawnbell.Tests.Home;

public class RingTextsTests
{
    // Now: Tuesday 2026-01-06 21:48 (UTC).
    private const string Now = "2026-01-06 21:48";

    /// <summary>
    /// The names select a list in Alarms. For "once", the 07:00 of Tuesday is already past at
    /// 21:48, so the line names Wednesday. For "snoozing", 21:40 plus 10 minutes gives 21:50, which
    /// comes before Wednesday 07:00 and wins. With no active alarm the line is empty.
    /// </summary>
    public static TheoryData<string, LanguageType, string> UnderClockCases => new()
    {
        { "none", LanguageType.English, string.Empty },
        { "off", LanguageType.English, string.Empty },
        { "off", LanguageType.Japanese, string.Empty },
        { "once", LanguageType.English, "Alarm Wed 07:00" },
        { "once", LanguageType.Japanese, "アラーム 水曜 07:00" },
        { "weekdays", LanguageType.English, "Alarm Wed 06:30" },
        { "weekend", LanguageType.Japanese, "アラーム 土曜 09:00" },
        { "snoozing", LanguageType.English, "Snoozing until 21:50" },
        { "snoozing", LanguageType.Japanese, "スヌーズ中（21:50 まで）" },
    };

    /// <summary>The alarms of a case: none, one switched off, a one-off, repeating ones, one snoozing after its ring at 21:40.</summary>
    private static List<AlarmInstance> Alarms(string name) => name switch
    {
        "none" => [],
        "off" => [Alarm(0, "2026-01-07 07:00", active: false)],
        "once" => [Alarm(0, "2026-01-07 07:00"), Alarm(1, "2026-01-06 07:00")],
        "weekdays" => [Alarm(0, "2026-01-07 06:30", "Monday,Tuesday,Wednesday,Thursday,Friday")],
        "weekend" => [Alarm(0, "2026-01-10 09:00", "Saturday,Sunday"), Alarm(1, "2026-01-07 07:00", active: false)],
        "snoozing" => [Alarm(0, "2026-01-06 21:40", snooze: 10), Alarm(1, "2026-01-07 07:00")],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(UnderClockCases))]
    public void TheLineUnderTheClockNamesTheComingRing(string alarms, LanguageType language, string expected) =>
        Assert.Equal(expected, RingTexts.UnderClock(Alarms(alarms), AlarmClocks.At(Now), Tables(language)));

    /// <summary>
    /// Uses the same alarm sets as the clock line, but the wording differs: with nothing to ring,
    /// this text says so in a sentence where the clock line stays empty.
    /// </summary>
    [Theory]
    [InlineData("once", LanguageType.English, "Next: Wed 07:00")]
    [InlineData("once", LanguageType.Japanese, "次のアラーム: 水曜 07:00")]
    [InlineData("snoozing", LanguageType.English, "Snoozing until 21:50")]
    [InlineData("off", LanguageType.English, "No alarm coming up")]
    [InlineData("none", LanguageType.Japanese, "予定されたアラームはありません")]
    public void WakingUpTellsWhatRingsNext(string alarms, LanguageType language, string expected) =>
        Assert.Equal(expected, RingTexts.AfterWakeUp(Alarms(alarms), AlarmClocks.At(Now), Tables(language)));

    /// <summary>
    /// The alarm keeps its time in both states; only the active flag decides between naming the
    /// ring and saying that the alarm is off.
    /// </summary>
    [Theory]
    [InlineData(true, LanguageType.English, "Alarm set for Wed 07:00")]
    [InlineData(true, LanguageType.Japanese, "水曜 07:00 にアラームをセットしました")]
    [InlineData(false, LanguageType.English, "Alarm saved (off)")]
    public void SavingTellsWhenTheSavedAlarmRings(bool active, LanguageType language, string expected) =>
        Assert.Equal(expected, RingTexts.AfterSave(Alarm(3, "2026-01-07 07:00", active: active), AlarmClocks.At(Now), Tables(language)));

    [Fact]
    public void SnoozingTellsTheSnoozeRingOfThatAlarmNotAnEarlierOne()
    {
        // The alarm rang at 21:45 and snoozes for 5 minutes, so 21:50 is expected, two minutes
        // after the fixed time.
        var snoozed = Alarm(0, "2026-01-06 21:45", snooze: 5);
        Assert.Equal("Snoozing until 21:50", RingTexts.AfterSnooze(snoozed, AlarmClocks.At(Now), Tables(LanguageType.English)));
    }

    /// <summary>
    /// One number sets the whole snooze state: above zero the alarm is snoozing for that many
    /// minutes, zero means it is not. Days are weekday names parted by commas, and the empty
    /// default is used for the one-off alarms.
    /// </summary>
    private static AlarmInstance Alarm(int id, string wall, string days = "", bool active = true, int snooze = 0) => new()
    {
        ID = id,
        isActive = active,
        clock = AlarmInstanceClock.FromDateTime(AlarmClocks.Wall(wall)),
        repeater = AlarmClocks.Days(days),
        isOnSnooze = snooze > 0,
        snoozeTime = snooze,
    };

    private static LocalizationMain Tables(LanguageType language)
    {
        // A new in-memory store for each call keeps a language set by one case from reaching the
        // next.
        var tables = LocalizationMain.LoadBuiltIn(new MemoryKeyValueStore());
        tables.CurrentLanguage = language;
        return tables;
    }
}
