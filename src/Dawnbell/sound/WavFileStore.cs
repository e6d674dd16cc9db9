using Dawnbell.Engine;

namespace Dawnbell.Sound;

/// <summary>The folder of WAV copies of clips: one file per clip name, written once and reused, deleted together.</summary>
public static class WavFileStore
{
    public const string Extension = ".wav";

    /// <summary>The clip's file name: its name, or its hash code in decimal when it has none, plus ".wav"; path separators become "_".</summary>
    public static string FileNameOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var stem = clip.Name.Length == 0 ? clip.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) : clip.Name;
        var invalid = Path.GetInvalidFileNameChars();
        return new string([.. stem.Select(c => c == '/' || c == '\\' || invalid.Contains(c) ? '_' : c)]) + Extension;
    }

    /// <summary>Writes the clip into <paramref name="folder"/> unless its file exists; returns the path, or empty on failure.</summary>
    public static string Write(string folder, AudioClip clip)
    {
        if (!TryCreate(folder))
        {
            Log.Error("WriteWavAsync() -> Failed to create new directory. Path : " + folder);
            return string.Empty;
        }

        var path = Path.Combine(folder, FileNameOf(clip));
        Log.Info("WriteWav -> Write path : " + path);
        if (File.Exists(path))
        {
            Log.Info("File is exist at path : " + path);
            return path;
        }

        byte[] bytes;
        try
        {
            bytes = WavEncoder.Encode(clip);
        }
        catch (Exception e) when (e is OverflowException or ArgumentException or OutOfMemoryException)
        {
            Log.Error("WriteWavAsync() -> Failed to create data from AudioClip.");
            Log.Error("Error Message : " + e.Message);
            return string.Empty;
        }

        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (File.Exists(path))
            {
                return path;
            }

            Log.Error("WriteWavAsync() -> Failed to write data to wav file.");
            Log.Error("Error Message : " + e.Message);
            return string.Empty;
        }

        return path;
    }

    /// <summary>Deletes every file of the folder, each on a worker thread, and waits for all; failures are ignored.</summary>
    public static void DeleteAll(string folder)
    {
        if (folder.Length == 0 || !Directory.Exists(folder))
        {
            return;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        Task.WaitAll([.. files.Select(f => Task.Run(() => TryDelete(f)))]);
    }

    private static bool TryCreate(string folder)
    {
        if (folder.Length == 0)
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be deleted stays; the next clean-up tries again.
        }
    }
}
