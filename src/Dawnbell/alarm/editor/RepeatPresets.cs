namespace Dawnbell.Alarm.Editor;

/// <summary>The repeat presets the editor offers beside the day buttons.</summary>
public static class RepeatPresets
{
    public static readonly AlarmInstanceRepeater Weekdays =
        AlarmInstanceRepeater.Of(DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday);

    public static readonly AlarmInstanceRepeater Weekend = AlarmInstanceRepeater.Of(DayOfWeek.Saturday, DayOfWeek.Sunday);

    public static readonly AlarmInstanceRepeater EveryDay = AlarmInstanceRepeater.Of(Enum.GetValues<DayOfWeek>());

    /// <summary>The presets in the order shown, with their node names and text keys.</summary>
    public static readonly (string Name, string Key, AlarmInstanceRepeater Days)[] All =
    [
        ("Weekdays", AlarmTexts.PresetWeekdays, Weekdays),
        ("Weekend", AlarmTexts.PresetWeekend, Weekend),
        ("EveryDay", AlarmTexts.PresetEveryDay, EveryDay),
    ];

    public static bool Same(AlarmInstanceRepeater a, AlarmInstanceRepeater b) => a.GetRepeatDayOfWeeks().SequenceEqual(b.GetRepeatDayOfWeeks());

    /// <summary>What a preset button makes of the days: the preset, or no repeat when the days already are the preset.</summary>
    public static AlarmInstanceRepeater Toggle(AlarmInstanceRepeater current, AlarmInstanceRepeater preset) =>
        Same(current, preset) ? AlarmInstanceRepeater.NoRepeat : preset;
}
