using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>
    /// The list of alarms, stored twice: the plain record as a file in the alarm service's directory, and
    /// the full record with its voice settings under "AlarmInstance_{ID}" in the store. The file decides
    /// the plain fields; only <c>extraSetting</c> comes from the store entry.
    /// </summary>
    public sealed class AlarmData
    {
        public const int MAX_ALARM_NUMBER = 5;
        public const string KEY_ALARM_INSTANCE = "AlarmInstance";

        private readonly IKeyValueStore store;
        private readonly Func<string> directory;

        internal AlarmData(SaveData owner, Func<string> directory)
        {
            store = owner.Store;
            this.directory = directory;
        }

        private string Directory => directory();

        /// <summary>Number of alarm files in the alarm directory (files of other names are not alarms).</summary>
        public int GetAlarmNumber() => AlarmFiles.List(Directory).Length;

        /// <summary>
        /// The smallest ID from 0 up not used by a stored alarm. An ID whose file is there but unreadable, or whose
        /// name something other than a file holds (a folder), is not free either, so a new alarm never overwrites it.
        /// </summary>
        public int GetFreeSlotID()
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
        public bool Save(AlarmInstance alarm) => AlarmFiles.Write(Directory, alarm);

        /// <summary>Deletes the alarm's file; false when it had none.</summary>
        public bool Delete(AlarmInstance alarm) => AlarmFiles.Delete(Directory, alarm.ID);

        /// <summary>
        /// The alarm of that ID with its voice settings, or null when it has no file, the file does not parse or its
        /// clock is no date and time (hour 99). Without a voice settings entry the record gets empty voice settings.
        /// </summary>
        public AlarmInstance<AlarmInstanceExtra>? Load(int alarmID) =>
            AlarmFiles.Find(Directory, alarmID) is { } file ? Complete(AlarmFiles.ReadAlarm(file)) : null;

        /// <summary>Every alarm that parses and whose clock is a date and time, with its voice settings, sorted by ID.</summary>
        public List<AlarmInstance<AlarmInstanceExtra>> LoadAll()
        {
            var alarms = new List<AlarmInstance<AlarmInstanceExtra>>();
            foreach (var file in AlarmFiles.List(Directory))
            {
                if (File.Exists(file) && Complete(AlarmFiles.ReadAlarm(file)) is { } alarm)
                {
                    alarms.Add(alarm);
                }
            }

            alarms.Sort((a, b) => a.ID.CompareTo(b.ID));
            return alarms;
        }

        /// <summary>The full record stored under the ID's voice settings key, or null when absent or unparsable.</summary>
        public AlarmInstance<AlarmInstanceExtra>? LoadAlarmVoiceSettings(int id)
        {
            var key = SaveKeys.AlarmInstance(id);
            var text = key.Get(store);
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

        public List<AlarmInstance<AlarmInstanceExtra>> LoadAllAlarmVoiceSettings() =>
            [.. Enumerable.Range(0, MAX_ALARM_NUMBER).Select(LoadAlarmVoiceSettings).OfType<AlarmInstance<AlarmInstanceExtra>>()];

        public void SaveAlarmVoiceSettings(AlarmInstance<AlarmInstanceExtra> alarm)
        {
            alarm.extraSetting.FillAbsentStrings();
            SaveKeys.AlarmInstance(alarm.ID).Set(store, PlainJson.Serialize(alarm));
        }

        public void DeleteAlarmVoiceSettings(int id)
        {
            var key = SaveKeys.AlarmInstance(id);
            if (key.Exists(store))
            {
                key.Delete(store);
            }
        }

        /// <summary>Empties every stored alarm's ten voice slot strings (a new character was picked); music paths stay.</summary>
        public void ClearAllVoiceSlots()
        {
            foreach (var alarm in LoadAll())
            {
                alarm.extraSetting.ClearVoiceSlots();
                Save(alarm);
                SaveAlarmVoiceSettings(alarm);
            }
        }

        private AlarmInstance<AlarmInstanceExtra>? Complete(AlarmInstance? plain)
        {
            if (plain is null)
            {
                return null;
            }

            // Such a clock never rings; the list shows the alarm as unreadable, to be deleted.
            if (!plain.clock.IsValid())
            {
                Log.Warning($"SaveData.Alarm - alarm {plain.ID}: its clock {plain.clock} is no date and time; it is unreadable");
                return null;
            }

            var extra = LoadAlarmVoiceSettings(plain.ID)?.extraSetting ?? new AlarmInstanceExtra();
            return new AlarmInstance<AlarmInstanceExtra>(plain) { extraSetting = extra };
        }
    }
}
