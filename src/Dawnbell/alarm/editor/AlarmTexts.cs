using Dawnbell.Localization;

namespace Dawnbell.Alarm.Editor;

/// <summary>The texts of the alarm list and editor, one row per key: Japanese, then English.</summary>
public static class AlarmTexts
{
    public const string Title = "alarm_title";
    public const string Add = "alarm_add";
    public const string Back = "alarm_back";
    public const string NoAlarm = "alarm_no_alarm";
    public const string NoAlarmHint = "alarm_no_alarm_hint";
    public const string Volume = "alarm_volume";
    public const string SettingTitle = "alarm_setting_title";
    public const string Time = "alarm_time";
    public const string Snooze = "alarm_snooze";
    public const string SnoozeNone = "alarm_snooze_none";
    public const string SnoozeMinutes = "alarm_snooze_minutes";
    public const string SnoozeUnit = "alarm_snooze_unit";
    public const string Repeat = "alarm_repeat";
    public const string RepeatNone = "alarm_repeat_none";
    public const string RepeatSeparator = "alarm_repeat_separator";
    public const string VoiceSlot = "alarm_voice_slot";
    public const string VoicePanelHeader = "alarm_voice_panel_header";
    public const string VoiceRow = "alarm_voice_row";
    public const string VoiceEmpty = "alarm_voice_empty";
    public const string Play = "alarm_play";
    public const string Select = "alarm_select";
    public const string Music = "alarm_music";
    public const string MusicNone = "alarm_music_none";
    public const string MusicMissing = "alarm_music_missing";
    public const string MusicPickerTitle = "alarm_music_picker_title";
    public const string NoFilePicker = "alarm_no_file_picker";
    public const string Save = "alarm_save";
    public const string Cancel = "alarm_cancel";
    public const string Delete = "alarm_delete";
    public const string Ok = "alarm_ok";
    public const string Close = "alarm_close";
    public const string SameTime = "alarm_same_time";
    public const string Limit = "alarm_limit";
    public const string LimitTitle = "alarm_limit_title";
    public const string SaveFailed = "alarm_save_failed";
    public const string Unreadable = "alarm_unreadable";
    public const string NextRing = "alarm_next_ring";
    public const string NextRingNone = "alarm_next_ring_none";
    public const string InDays = "alarm_in_days";
    public const string InHours = "alarm_in_hours";
    public const string InMinutes = "alarm_in_minutes";
    public const string ShortDays = "alarm_short_days";

    private static readonly Dictionary<string, string[]> Rows = new()
    {
        [Title] = ["アラーム", "Alarms"],
        [Add] = ["追加", "Add"],
        [Back] = ["戻る", "Back"],
        [NoAlarm] = ["アラームがありません", "No alarms yet"],
        [NoAlarmHint] = ["「追加」で最初のアラームを作りましょう", "Tap Add to set your first alarm"],
        [Volume] = ["アラーム音量", "Alarm volume"],
        [SettingTitle] = ["アラーム設定", "Alarm "],
        [Time] = ["時刻", "Time"],
        [Snooze] = ["スヌーズ", "Snooze"],
        [SnoozeNone] = ["なし", "None"],
        [SnoozeMinutes] = ["{0}分後", "{0} min"],
        [SnoozeUnit] = ["分後", "min"],
        [Repeat] = ["繰り返し", "Repeat"],
        [RepeatNone] = ["繰り返さない", "Never"],
        [RepeatSeparator] = ["", " "],
        [VoiceSlot] = ["ボイス {0}", "Voice {0}"],
        [VoicePanelHeader] = ["アラーム音 ", "Alarm voice "],
        [VoiceRow] = ["ボイス {0}", "Voice {0}"],
        [VoiceEmpty] = ["なし", "None"],
        [Play] = ["再生", "Play"],
        [Select] = ["選択", "Select"],
        [Music] = ["音楽", "Music"],
        [MusicNone] = ["なし", "None"],
        [MusicMissing] = ["{0}（見つかりません）", "{0} (missing)"],
        [MusicPickerTitle] = ["アラームの音楽を選択", "Choose the alarm music"],
        [NoFilePicker] = ["ファイル選択ダイアログを開けません。zenity をインストールしてください。", "No file dialog is available. Install zenity to choose music."],
        [Save] = ["保存", "Save"],
        [Cancel] = ["キャンセル", "Cancel"],
        [Delete] = ["削除", "Delete"],
        [Ok] = ["OK", "OK"],
        [Close] = ["閉じる", "Close"],
        [SameTime] = ["同じ時刻のアラームがすでにあります。", "Another alarm is already set for this time."],
        [Limit] = ["アラームは5件まで設定できます。", "You can set up to five alarms."],
        [LimitTitle] = ["アラームの上限", "Alarm limit"],
        [SaveFailed] = ["アラームを保存できませんでした。", "The alarm could not be saved."],
        [Unreadable] = ["読み込めないアラーム（{0}）", "Unreadable alarm ({0})"],
        [NextRing] = ["次のアラーム: {0} {1}（あと{2}）", "Next: {0} {1}, in {2}"],
        [NextRingNone] = ["オンのアラームはありません", "No alarm is on"],
        [InDays] = ["{0}日{1}時間", "{0} d {1} h"],
        [InHours] = ["{0}時間{1}分", "{0} h {1} min"],
        [InMinutes] = ["{0}分", "{0} min"],
        [ShortDays] = ["日,月,火,水,木,金,土", "Sun,Mon,Tue,Wed,Thu,Fri,Sat"],
    };

    public static IEnumerable<string> Keys => Rows.Keys;

    public static string Get(string key) => Get(key, LocalizationMain.CurrentLanguage);

    public static string Get(string key, LanguageType language) =>
        Rows.TryGetValue(key, out var row) && (int)language < row.Length ? row[(int)language] : string.Empty;
}
