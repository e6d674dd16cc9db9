using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Platform;

namespace Dawnbell.Alarm;

/// <summary>
/// The directory of alarm files: one file per alarm named by its decimal ID, no extension, holding the plain
/// record's JSON. An empty directory path means the directory is unknown: reads find nothing and writes fail.
/// </summary>
internal static class AlarmFiles
{
    /// <summary>The files of the directory, sorted by name; none when it is unknown or missing.</summary>
    public static string[] List(string directory)
    {
        if (directory.Length == 0 || !Directory.Exists(directory))
        {
            return [];
        }

        try
        {
            var files = Directory.GetFiles(directory).Where(f => !AtomicFile.IsTempFile(f)).ToArray();
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AlarmFiles.List - {directory}: {e.Message}");
            return [];
        }
    }

    public static string Name(int alarmID) => alarmID.ToString(CultureInfo.InvariantCulture);

    /// <summary>The files whose name without extension is the ID; the one without extension first.</summary>
    public static IEnumerable<string> Matching(string directory, int alarmID) =>
        List(directory)
            .Where(f => Path.GetFileNameWithoutExtension(f) == Name(alarmID))
            .OrderBy(f => Path.GetFileName(f) == Name(alarmID) ? 0 : 1);

    public static string? Find(string directory, int alarmID) => Matching(directory, alarmID).FirstOrDefault();

    /// <summary>The record in a file, or null (logged) when it cannot be read or does not parse.</summary>
    public static T? Read<T>(string file)
        where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AlarmFiles.Read - {file}: {e.Message}");
            return null;
        }

        var record = PlainJson.Deserialize<T>(text);
        if (record is null)
        {
            Log.Warning($"AlarmFiles.Read - {file} is not an alarm record");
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

    /// <summary>Deletes every file of the ID; true if one was deleted.</summary>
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
}
