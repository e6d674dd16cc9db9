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

    public static bool IsTempFile(string path) => Path.GetFileName(path).StartsWith(TempPrefix, StringComparison.Ordinal);

    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $"{TempPrefix}{Path.GetFileName(path)}-{Guid.NewGuid():N}");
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
