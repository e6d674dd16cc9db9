using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>One ring registered with the system's scheduler: which alarm, and when its ring and its snooze ring are.</summary>
public sealed class iOSAlarmQueue
{
    public const string QUEUE_FILE_NAME = "iOSAlarmQueue";

    public int alarmID;
    public bool isActive;

    /// <summary>The alarm has a snooze (<c>snoozeTime</c> &gt; 0).</summary>
    public bool willThisAlarmSnooze;
    public bool isAlarmRepeating;

    /// <summary>The ring's local date-time.</summary>
    public AlarmInstanceClock alarmRingClock;

    /// <summary>The snooze ring's local date-time; the ring's own without a snooze.</summary>
    public AlarmInstanceClock snoozeRingClock;

    /// <summary>The queue file of a data folder: "AlarmLibrary/iOSAlarmQueue".</summary>
    public static string FilePath(string dataFolder) =>
        Path.Combine(dataFolder, AppToMyAlarmManager.ALARM_LIBRARY_FOLDER, QUEUE_FILE_NAME);

    /// <summary>The entries of the queue file; none when it is missing, unreadable or damaged (logged).</summary>
    public static List<iOSAlarmQueue> Load(string file)
    {
        if (!File.Exists(file))
        {
            return [];
        }

        string text;
        try
        {
            text = RegularFile.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"iOSAlarmQueue.Load - {file}: {e.Message}");
            return [];
        }

        if (PlainJson.Deserialize<Items>(text) is not { items: { } items })
        {
            Log.Warning($"iOSAlarmQueue.Load - {file} does not parse; read as empty");
            return [];
        }

        return [.. items.OfType<iOSAlarmQueue>()];
    }

    /// <summary>Replaces the queue file (atomically, so a reader never finds it missing or torn); false when it could not be written (logged).</summary>
    public static bool Save(string file, List<iOSAlarmQueue> entries)
    {
        try
        {
            AtomicFile.WriteAllText(file, PlainJson.Serialize(new Items { items = entries }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"iOSAlarmQueue.Save - {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's wrapper object: its one member <c>items</c>.</summary>
    public sealed class Items
    {
        public List<iOSAlarmQueue> items = [];
    }
}
