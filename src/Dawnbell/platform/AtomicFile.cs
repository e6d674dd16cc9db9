using System.Text;

namespace Dawnbell.Platform;

/// <summary>
/// Whole-file writes that never leave a torn or empty file: the text goes to a temporary file beside the
/// target, is flushed to disk, then renamed over it, so readers see either the old or the new content.
/// </summary>
public static class AtomicFile
{
    /// <summary>Names of the temporary files start with this; listings of data folders skip them.</summary>
    public const string TempPrefix = ".tmp-";

    /// <summary>A temporary file this long untouched was left by a write that never finished (a killed program).</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    public static bool IsTempFile(string path) => Path.GetFileName(path).StartsWith(TempPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Deletes the temporary files of writes that never finished, in the folders and below them (links to other folders
    /// are not followed): only names this class makes, untouched for <see cref="LeftoverAge"/>. The number deleted.
    /// </summary>
    public static int RemoveLeftovers(IEnumerable<string> folders, TimeProvider clock)
    {
        var before = clock.GetUtcNow().UtcDateTime - LeftoverAge;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        var removed = 0;
        foreach (var folder in folders.Where(Directory.Exists).Distinct(StringComparer.Ordinal))
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, TempPrefix + "*", options).Where(IsOurs))
                {
                    if (File.GetLastWriteTimeUtc(file) <= before && TryDelete(file))
                    {
                        removed++;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"AtomicFile - leftover temporary files in {folder} cannot be removed: {e.Message}");
            }
        }

        return removed;
    }

    public static void WriteAllText(string path, string text)
    {
        var temp = TempPathBeside(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A fresh temporary name beside <paramref name="path"/> (its folder is created), for a write that is renamed over the
    /// target once complete; a leftover of a killed program is removed by <see cref="RemoveLeftovers"/>.
    /// </summary>
    public static string TempPathBeside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"{TempPrefix}{Path.GetFileName(path)}-{Guid.NewGuid():N}");
    }

    // Our temporary names end in "-" and 32 hexadecimal digits, so a clean-up never takes a user's file that merely starts like one.
    private static bool IsOurs(string path)
    {
        var name = Path.GetFileName(path);
        return name.Length > TempPrefix.Length + 33 && name[^33] == '-' && name[^32..].All(char.IsAsciiHexDigitLower);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
