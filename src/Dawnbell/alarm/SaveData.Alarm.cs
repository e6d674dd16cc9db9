using Dawnbell.Alarm;
using Dawnbell.Engine;

namespace Dawnbell.Frame;

public static partial class SaveData
{
    /// <summary>
    /// The list of alarms, stored twice: the plain record as a file in the alarm service's directory, and
    /// the full record with its voice settings under "AlarmInstance_{ID}" in the store. The file decides
    /// the plain fields; only <c>extraSetting</c> comes from the store entry.
    /// </summary>
    public static class Alarm
    {
        public const int MAX_ALARM_NUMBER = 5;
        public const string KEY_ALARM_INSTANCE = "AlarmInstance";

        private static string Directory => AppToMyAlarmManager.AlarmSaveDataPath;

        /// <summary>Number of files in the alarm directory, whatever their names.</summary>
        public static int GetAlarmNumber() => AlarmFiles.List(Directory).Length;

        /// <summary>
        /// The smallest ID from 0 up not used by a stored alarm. An ID whose file is there but unreadable is not
        /// free either, so a new alarm never overwrites it.
        /// </summary>
        public static int GetFreeSlotID()
        {
            var k = 0;
            foreach (var alarm in LoadAll())
            {
                if (alarm.ID != k)
                {
                    break;
                }

                k++;
            }

            while (AlarmFiles.Find(Directory, k) is not null)
            {
                k++;
            }

            return k;
        }

        /// <summary>Writes the alarm's file (replacing any file of its ID); false when it could not be written.</summary>
        public static bool Save(AlarmInstance alarm) => AlarmFiles.Write(Directory, alarm);

        /// <summary>Deletes the alarm's file; false when it had none.</summary>
        public static bool Delete(AlarmInstance alarm) => AlarmFiles.Delete(Directory, alarm.ID);

        /// <summary>
        /// The alarm of that ID with its voice settings, or null when it has no file or the file does not parse.
        /// Without a voice settings entry the record gets empty voice settings.
        /// </summary>
        public static AlarmInstance<AlarmInstanceExtra>? Load(int alarmID) =>
            AlarmFiles.Find(Directory, alarmID) is { } file ? Complete(AlarmFiles.Read<AlarmInstance>(file)) : null;

        /// <summary>Every alarm that parses, with its voice settings, sorted by ID.</summary>
        public static List<AlarmInstance<AlarmInstanceExtra>> LoadAll()
        {
            var alarms = new List<AlarmInstance<AlarmInstanceExtra>>();
            foreach (var file in AlarmFiles.List(Directory))
            {
                if (File.Exists(file) && Complete(AlarmFiles.Read<AlarmInstance>(file)) is { } alarm)
                {
                    alarms.Add(alarm);
                }
            }

            alarms.Sort((a, b) => a.ID.CompareTo(b.ID));
            return alarms;
        }

        /// <summary>The full record stored under the ID's voice settings key, or null when absent or unparsable.</summary>
        public static AlarmInstance<AlarmInstanceExtra>? LoadAlarmVoiceSettings(int id)
        {
            var key = SaveKeys.AlarmInstance(id);
            var text = key.Get();
            if (text.Length == 0)
            {
                return null;
            }

            var record = PlainJson.Deserialize<AlarmInstance<AlarmInstanceExtra>>(text);
            if (record is null)
            {
                Log.Warning($"SaveData.Alarm.LoadAlarmVoiceSettings - {key.Name} does not parse");
                return null;
            }

            record.extraSetting ??= new AlarmInstanceExtra();
            record.extraSetting.FillAbsentStrings();
            return record;
        }

        public static List<AlarmInstance<AlarmInstanceExtra>> LoadAllAlarmVoiceSettings() =>
            [.. Enumerable.Range(0, MAX_ALARM_NUMBER).Select(LoadAlarmVoiceSettings).OfType<AlarmInstance<AlarmInstanceExtra>>()];

        public static void SaveAlarmVoiceSettings(AlarmInstance<AlarmInstanceExtra> alarm)
        {
            alarm.extraSetting.FillAbsentStrings();
            SaveKeys.AlarmInstance(alarm.ID).Set(PlainJson.Serialize(alarm));
        }

        public static void DeleteAlarmVoiceSettings(int id)
        {
            var key = SaveKeys.AlarmInstance(id);
            if (key.Exists)
            {
                key.Delete();
            }
        }

        /// <summary>Empties every stored alarm's ten voice slot strings (a new character was picked); music paths stay.</summary>
        public static void ClearAllVoiceSlots()
        {
            foreach (var alarm in LoadAll())
            {
                alarm.extraSetting.ClearVoiceSlots();
                Save(alarm);
                SaveAlarmVoiceSettings(alarm);
            }
        }

        private static AlarmInstance<AlarmInstanceExtra>? Complete(AlarmInstance? plain)
        {
            if (plain is null)
            {
                return null;
            }

            var extra = LoadAlarmVoiceSettings(plain.ID)?.extraSetting ?? new AlarmInstanceExtra();
            return new AlarmInstance<AlarmInstanceExtra>(plain) { extraSetting = extra };
        }
    }
}
