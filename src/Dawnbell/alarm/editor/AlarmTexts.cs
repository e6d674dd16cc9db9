/*
 * Holds the string keys under which the alarm list and editor look up their texts, so that screens
 * never spell a key themselves. A caller passes a constant to the language table's GetValue or
 * Format, or to an AlarmScreen helper that shows the text in the current language. Each key has to
 * match its entry in the language tables exactly, so a key and its entries change together.
 */
namespace Dawnbell.Alarm.Editor;

/// <summary>The keys of the alarm list's and editor's texts in the language tables.</summary>
public static class AlarmTexts
{
    /// <summary>
    /// Title and message of the dialog that Alarm_List.OnClickAdd shows instead of the editor while
    /// the overlay permission is missing.
    /// </summary>
    public const string OverlayTitle = "alarm.list.overlayTitle";
    public const string OverlayMessage = "alarm.list.overlayMessage";
    /// <summary>
    /// Used twice by Alarm_List: as the header caption, and as the title of the dialog that reports
    /// a failed delete.
    /// </summary>
    public const string Title = "alarm.list.title";
    public const string Add = "alarm.list.button.add";
    public const string NoAlarm = "alarm.list.empty";
    public const string NoAlarmHint = "alarm.list.emptyHint";
    public const string Volume = "alarm.list.volume";
    /// <summary>
    /// Filled through Format with the bare file name, as is DeleteFailed, so the table text needs a
    /// place for one argument.
    /// </summary>
    public const string Unreadable = "alarm.list.unreadable";
    public const string DeleteFailed = "alarm.list.deleteFailed";
    public const string NextRing = "alarm.list.nextRing";
    public const string NextRingNone = "alarm.list.nextRingNone";
    public const string InDays = "alarm.list.inDays";
    public const string InHours = "alarm.list.inHours";
    public const string InMinutes = "alarm.list.inMinutes";
    /// <summary>
    /// The message of the limit dialog; LimitTitle is its heading and goes first in the ShowDialog
    /// call.
    /// </summary>
    public const string Limit = "alarm.list.limit";
    public const string LimitTitle = "alarm.list.limitTitle";
    public const string LoginStart = "alarm.list.loginStart";
    public const string StatusOff = "alarm.list.statusOff";
    public const string StatusNoTime = "alarm.list.statusNoTime";
    public const string StatusSilent = "alarm.list.statusSilent";
    public const string StatusSkips = "alarm.list.statusSkips";
    /// <summary>
    /// Skip and UndoSkip caption the same row button: Alarm_Instance takes UndoSkip when a ring is
    /// already being skipped, otherwise Skip if the alarm can skip one.
    /// </summary>
    public const string Skip = "alarm.list.button.skip";
    public const string UndoSkip = "alarm.list.button.undoSkip";
    public const string Deleted = "alarm.list.deleted";
    public const string UndoDelete = "alarm.list.button.undoDelete";
    public const string SettingTitle = "alarm.edit.title";
    /// <summary>
    /// In a list row this caption is followed by two spaces and the snooze value.
    /// </summary>
    public const string Snooze = "alarm.edit.snooze";
    public const string SnoozeNone = "alarm.edit.snoozeNone";
    public const string SnoozeMinutes = "alarm.edit.snoozeMinutes";
    public const string SnoozeUnit = "alarm.edit.snoozeUnit";
    public const string Repeat = "alarm.edit.repeat";
    public const string RepeatNone = "alarm.edit.repeatNone";

    /// <summary>A key of the format table: the text between two repeat days (none in Japanese).</summary>
    public const string RepeatSeparator = "repeatSeparator";
    public const string PresetWeekdays = "alarm.edit.presetWeekdays";
    public const string PresetWeekend = "alarm.edit.presetWeekend";
    public const string PresetEveryDay = "alarm.edit.presetEveryDay";
    public const string TypeHint = "alarm.edit.typeHint";
    public const string Label = "alarm.edit.label";
    public const string LabelNone = "alarm.edit.labelNone";
    public const string VoiceSlot = "alarm.edit.voiceSlot";
    public const string VoicePanelHeader = "alarm.voice.header";
    public const string VoiceRow = "alarm.voice.row";
    public const string VoiceClear = "alarm.voice.button.clear";
    public const string Play = "alarm.voice.button.play";
    public const string Select = "alarm.voice.button.select";
    public const string Music = "alarm.edit.music";
    public const string MusicNone = "alarm.edit.musicNone";
    public const string MusicMissing = "alarm.edit.musicMissing";
    public const string MusicPickerTitle = "alarm.edit.musicPickerTitle";
    public const string NoFilePicker = "alarm.edit.noFilePicker";
    public const string Save = "alarm.edit.button.save";
    public const string Cancel = "alarm.edit.button.cancel";
    /// <summary>
    /// Despite its "edit" prefix, this also captions the button on the list's rows for unreadable
    /// files.
    /// </summary>
    public const string Delete = "alarm.edit.button.delete";
    public const string SameTime = "alarm.edit.sameTime";
    public const string SaveFailed = "alarm.edit.saveFailed";
    public const string Back = "common.button.back";
    public const string Ok = "common.button.ok";
    public const string Close = "common.button.close";

    /// <summary>The key of a weekday's short name, Sunday 0.</summary>
    public static string Day(int day) => "alarm.day." + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
