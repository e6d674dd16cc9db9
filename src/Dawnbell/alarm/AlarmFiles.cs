using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>
/// The directory of alarm files: one file per alarm named by its decimal ID (0 to 4), no extension, holding the
/// plain record's JSON. Files of other names (an editor's backup "0~", "3.json", "..1") are not alarms.
/// Anything else that bears an alarm's name (a folder "0", a FIFO) holds that ID as an unreadable alarm.
/// An empty directory path means the directory is unknown: reads find nothing and writes fail.
/// </summary>
internal static class AlarmFiles
{
    /// <summary>An alarm record takes about 300 bytes; a larger file than this is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The entries of the directory named as alarms, sorted by name: the alarm files and whatever else stands in
    /// their place (a folder); none when the directory is unknown or missing.
    /// </summary>
    public static string[] List(string directory) => [.. Listing(directory, Directory.GetFileSystemEntries).Where(f => IsAlarmFileName(Path.GetFileName(f)))];

    /// <summary>The files of the directory that are neither alarm files nor temporary files of an atomic write.</summary>
    public static string[] Others(string directory) =>
        [.. AllFiles(directory).Where(f => !IsAlarmFileName(Path.GetFileName(f)) && !AtomicFile.IsTempFile(f))];

    /// <summary>True for the names of alarm files: the decimal ID, "0" to "4".</summary>
    public static bool IsAlarmFileName(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
        && id < SaveData.AlarmData.MAX_ALARM_NUMBER && name == Name(id);

    public static string Name(int alarmID) => alarmID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The alarm file of the ID, or null when there is none.</summary>
    public static string? Find(string directory, int alarmID) =>
        List(directory).FirstOrDefault(f => Path.GetFileName(f) == Name(alarmID));

    /// <summary>The alarm record in an alarm file, its ID taken from the file name; null (logged) when it cannot be read or does not parse.</summary>
    public static AlarmInstance? ReadAlarm(string file)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AlarmFiles.Read - {file}: {e.Message}");
            return null;
        }

        var record = PlainJson.Deserialize<AlarmInstance>(text);
        if (record is null)
        {
            Log.Warning($"AlarmFiles.Read - {file} is not an alarm record");
            return null;
        }

        var id = int.Parse(Path.GetFileName(file), NumberStyles.None, CultureInfo.InvariantCulture);
        if (record.ID != id)
        {
            Log.Warning($"AlarmFiles.Read - {file} says ID {record.ID}; the file name decides: {id}");
            record.ID = id;
        }

        return record;
    }

    /// <summary>
    /// Replaces the alarm's file atomically with the plain record and removes other files of its ID
    /// (the ID with an extension). False (logged) when the directory is unknown or the write failed.
    /// </summary>
    public static bool Write(string directory, AlarmInstance alarm)
    {
        if (directory.Length == 0)
        {
            Log.Error($"AlarmFiles.Write - no alarm directory; alarm {alarm.ID} not saved");
            return false;
        }

        var target = Path.Combine(directory, Name(alarm.ID));
        try
        {
            AtomicFile.WriteAllText(target, PlainJson.Serialize(new AlarmInstance(alarm)));
            foreach (var other in Matching(directory, alarm.ID).Where(f => Path.GetFileName(f) != Name(alarm.ID)))
            {
                File.Delete(other);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AlarmFiles.Write - {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes every file of the ID (with or without an extension); true if one was deleted.</summary>
    public static bool Delete(string directory, int alarmID)
    {
        var deleted = false;
        foreach (var file in Matching(directory, alarmID).ToList())
        {
            try
            {
                File.Delete(file);
                deleted = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"AlarmFiles.Delete - {file}: {e.Message}");
            }
        }

        return deleted;
    }

    /// <summary>The files whose name without extension is the ID: the alarm file and stale copies such as "3.json".</summary>
    private static IEnumerable<string> Matching(string directory, int alarmID) =>
        AllFiles(directory).Where(f => Path.GetFileNameWithoutExtension(f) == Name(alarmID) && !AtomicFile.IsTempFile(f));

    /// <summary>
    /// Removes what stands under an alarm's name and could not be read: a file (or link), or an empty folder.
    /// False (logged) when it could not be removed; a folder with something in it is never removed.
    /// </summary>
    public static bool RemoveUnreadable(string path)
    {
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Delete(path, recursive: false);
            }
            else
            {
                File.Delete(path);
            }

            Log.Info($"AlarmFiles - removed the unreadable alarm {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AlarmFiles - the unreadable alarm {path} cannot be removed: {e.Message}");
            return false;
        }
    }

    private static string[] AllFiles(string directory) => Listing(directory, Directory.GetFiles);

    private static string[] Listing(string directory, Func<string, string[]> list)
    {
        if (directory.Length == 0 || !Directory.Exists(directory))
        {
            return [];
        }

        try
        {
            var files = list(directory);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AlarmFiles.List - {directory}: {e.Message}");
            return [];
        }
    }
}
