using System.Globalization;

namespace Dawnbell.Storage;

/// <summary>
/// Every key of the store, each with its type and default. Keys documented as "absent" are tested with
/// <see cref="StoreKey.Exists"/> before they are read. A serialised date is the decimal text of
/// <see cref="DateTime.ToBinary"/>; "0" is 0001-01-01 of unspecified kind.
/// </summary>
public static class SaveKeys
{
    /// <summary>The default of "CurrentTime" and "CurrentTime_news": 0001-01-01, kind unspecified.</summary>
    public const string SerialisedFirstDate = "0";

    /// <summary>The JSON of a fresh stamp card.</summary>
    public const string FreshStampSeatJson = "{\"PushedStampCount\":0,\"PushedCompleteStampCount\":0,\"MaxStampCount\":30,\"MaxCompleteCount\":5}";

    // Profile.
    public static readonly StringKey UserName = new("UserSetting-Name", "");
    public static readonly IntKey CurrentAccentIndex = new("CurrentAccentIndex", -1);
    public static readonly StringKey SuffixKey = new("UserSetting-Suffix_key", "");
    public static readonly IntKey BirthdayYear = new("UserSetting-Birthday_Year", -1);
    public static readonly IntKey BirthdayMonth = new("UserSetting-Birthday_Month", -1);
    public static readonly IntKey BirthdayDay = new("UserSetting-Birthday_Day", -1);
    public static readonly JsonKey<DateTime_JSON> ElapsedDay = new("KEY_ELAPSED_DAY");

    // Languages.
    public static readonly IntKey Menu = new("MENU", 0);
    public static readonly IntKey JimakuHyouji = new("JIMAKU_HYOUJI", 2);
    public static readonly IntKey OnseiNinshikiHyouji = new("ONSEI_NINSHIKI_HYOUJI", 0);
    public static readonly IntKey VoiceRecognitionLanguage = new("VOICE_RECOGNITION_LANGUAGE", 2);

    /// <summary>Written at every change of the current language; not read back at start-up.</summary>
    public static readonly IntKey CurrentLanguage = new("Zuvaro.Localization.CurrentLanguage", 0);

    // Home, tutorial and news.
    public static readonly IntKey Tutorial = new("Tutorial", 0);
    public static readonly IntKey OpenEnglishTutorial = new("OpenEnglishTutorial", 0);
    public static readonly IntKey HomeNews = new("HOME_NEWS", 0);
    public static readonly StringKey NewsList = new("NEWS_LIST", "");
    public static readonly StringKey NewsListKey = new("NEWSLISTKEY", "");
    public static readonly IntKey NewsLanguage = new("NEWSLANGUAGE", -1);
    public static readonly StringKey CurrentTimeNews = new("CurrentTime_news", SerialisedFirstDate);

    // Stamps.
    public static readonly StringKey CurrentTime = new("CurrentTime", SerialisedFirstDate);
    public static readonly StringKey StampSeatInfo = new("STAMP_SEAT_INFO", FreshStampSeatJson);

    // Alarms.
    public static readonly FloatKey AlarmSoundVolume = new("ALARM_SOUND_VOLUME", 1f);
    public static readonly FloatKey StreamAlarm = new("STREAM_ALARM_KEY", 0.5f);

    /// <summary>Absent until the editor's layout was adjusted.</summary>
    public static readonly StringKey AlarmSettingResizer = new("KEY_ALARM_SETTING_RESIZER", "");
    public static readonly IntKey AlarmingId = new("AlarmingId", -1);

    /// <summary>1 once saving an active alarm installed the login start entry (a removed entry is not installed again).</summary>
    public static readonly BoolKey LoginStartInstalled = new("LOGIN_START_INSTALLED", false);

    /// <summary>1 once the alarm list said that Dawnbell starts at login.</summary>
    public static readonly BoolKey LoginStartNoticeShown = new("LOGIN_START_NOTICE_SHOWN", false);

    // Speech.

    /// <summary>Absent until a catalogue was downloaded; readers pass the built-in JSON as the default.</summary>
    public static readonly StringKey SpeakPartBundle = new("SPEAK_PART_BUNDLE_KEY", "");
    public static readonly FloatKey VolumeText = new("VOLUME_TEXT", 1f);
    public static readonly FloatKey VolumeVoice = new("VOLUME_VOICE", 1f);

    // Stage and background.
    public static readonly StringKey ActivePuppixCostume = new("ActivePuppixCostume", "c001_f_costume_kouma");

    /// <summary>The voice set she speaks with: the name of its line bundles without "_ja" or "_en".</summary>
    public static readonly StringKey ActiveVoiceSet = new("ActiveVoiceSet", "vela_pink_lines");

    /// <summary>Absent until the first-run view set-up was done, then 1.</summary>
    public static readonly FloatKey PuppixRawImageSizeY = new("PUPPIX_RAW_IMAGE_SIZE_Y", 0f);
    public static readonly IntKey FirstBackGroundChange = new("FirstBackGroundChange", 0);
    public static readonly StringKey BackGroundPath = new("BackGroundPath", "");
    public static readonly IntKey BackgroundOrientation = new("BackgroundOrientation", 1);
    public static readonly FloatKey MinOrthoSize = new("MIN_ORTHO_SIZE", 0.33f);
    public static readonly FloatKey MaxOrthoSize = new("MAX_ORTHO_SIZE", 1f);
    public static readonly StringKey PuppixModelSaveInformation = new("PUPPIX_MODEL_SAVE_INFORMATION", "");

    // User models.
    public static readonly StringKey ModelFileFullPath = new("ModelFileFullPath", "");
    public static readonly StringKey DestDir = new("DestDir", "");
    public static readonly IntKey IsDefaultCharacter = new("IsDefaultCharacter", 0);
    public static readonly IntKey UserPickCharecter = new("UserPickCharecter", 0);
    public static readonly StringKey PickedZipFilepath = new("PickedZipFilepath", "");

    /// <summary>Written only; nothing reads it back.</summary>
    public static readonly StringKey LastLoadZip = new("LastLoadZip", "");

    /// <summary>Absent until the marketplace model was first saved.</summary>
    public static readonly StringKey BriselModelPositionScale = new("briselModel_localPosition_localScale", "");
    public static readonly StringKey SelectMotionPanelNumber = new("SelectMotionPanelNumber", "");

    // Capture and sound.
    public static readonly IntKey LivePhotoSave = new("LivePhotoSave", 0);
    public static readonly FloatKey AudioListenerVolume = new("AUDIO_LISTENER_VOLUME", 1f);

    // Timer and stopwatch.
    public static readonly JsonKey<DateTime_JSON> TimerStart = new("TIMER_START");
    public static readonly JsonKey<DateTime_JSON> TimerEnd = new("TIMER_END");
    public static readonly BoolKey ThrowNotification = new("THROW_NOTIFICATION", false);
    public static readonly JsonKey<DateTime_JSON> StopwatchStartTime = new("STOPWATCH_START_TIME");
    public static readonly JsonKey<DateTime_JSON> StopwatchElapsedTime = new("STOPWATCH_ELAPSED_TIME");
    public static readonly BoolKey IsStopwatchRunning = new("IS_STOPWATCH_RUNNING", false);

    /// <summary>1 when the stopwatch is cleared; absent counts as cleared (a fresh stopwatch).</summary>
    public static readonly BoolKey IsStopwatchCleared = new("IS_STOPWATCH_CLEARED", true);

    /// <summary>The time a paused timer has left (a span); absent unless the timer is paused.</summary>
    public static readonly JsonKey<DateTime_JSON> TimerPausedRemaining = new("TIMER_PAUSED_REMAINING");

    /// <summary>Seconds the timer was last started with (the "last used" preset); 0 for none.</summary>
    public static readonly IntKey TimerLastSeconds = new("TIMER_LAST_SECONDS", 0);

    /// <summary>The stopwatch's laps: the total time at each, in milliseconds.</summary>
    public static readonly JsonKey<StopwatchLaps> StopwatchLapTotals = new("STOPWATCH_LAPS");

    /// <summary>Sleep mode's brightness, 0.1 to 1.</summary>
    public static readonly FloatKey OyasumiBrightness = new("OYASUMI_BRIGHTNESS", 0.5f);

    /// <summary>The full record of an alarm, with its voice settings ("AlarmInstance_0" to "AlarmInstance_4").</summary>
    public static StringKey AlarmInstance(int id) => new(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "AlarmInstance", id), "");

    /// <summary>Absent unless a snoozed alarm's snooze ring was snoozed again: its regular ring and the ring its clock moved to.</summary>
    public static StringKey SnoozeRegularClock(int id) => new("ALARM_SNOOZE_REGULAR_CLOCK_" + id.ToString(CultureInfo.InvariantCulture), "");

    /// <summary>The information record of a cached content bundle.</summary>
    public static StringKey AssetBundleInfo(string bundleName) => new("ASSET_BUNLDE_INFO_" + bundleName, "");

    /// <summary>The saved system volume of a stream ("STREAM_SYSTEM", "STREAM_RING", "STREAM_MUSIC", "STREAM_ALARM", "STREAM_NOTIFICATION").</summary>
    public static IntKey VolumeData(string streamName) => new("VOLUME_DATA_" + streamName, 0);
}
