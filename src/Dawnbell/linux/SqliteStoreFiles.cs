using System.Globalization;

namespace Dawnbell.Linux;

/// <summary>Moves a damaged store file, with its write-ahead log and shared-memory files, aside under a timestamped name.</summary>
internal static class SqliteStoreFiles
{
    private static readonly string[] Companions = ["", "-wal", "-shm"];

    /// <summary>Renames <paramref name="path"/> to "path.damaged-yyyyMMdd-HHmmss" (a counter added when taken); returns the new name.</summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Companions.Any(c => File.Exists(aside + c)); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, aside + companion);
            }
        }

        return aside;
    }
}
