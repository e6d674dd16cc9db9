using System.IO.Compression;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Models;

/// <summary>
/// Extracts a character package (a zip) into a folder. Guards: entries that would land outside the folder are
/// skipped, and a package that unpacks to more than <see cref="MaxUnpackedBytes"/> or holds more than
/// <see cref="MaxEntries"/> entries is refused (by the sizes its directory declares, and again by the bytes really
/// written, since a declared size can lie).
/// </summary>
public static class PackageExtractor
{
    public const string SettingsSuffix = ".model3.json";

    /// <summary>The most a package may unpack to: 1 GiB.</summary>
    public const long MaxUnpackedBytes = 1L << 30;

    public const int MaxEntries = 20_000;

    /// <summary>
    /// Writes every entry of <paramref name="zipPath"/> below <paramref name="destination"/>, in archive order; an entry that
    /// would land outside it (an absolute name, ".." segments) is skipped. Each file is written beside its place and then
    /// moved there (two extractions of one package at once each finish whole). <paramref name="progress"/> hears the share of bytes written (0..1). Returns the last settings file written,
    /// or null when the package has none. Throws <see cref="InvalidDataException"/> for a damaged or oversized archive,
    /// <see cref="IOException"/> when a file cannot be written and <see cref="OperationCanceledException"/> when cancelled.
    /// </summary>
    public static string? Extract(string zipPath, string destination, Action<float>? progress = null, long maxUnpackedBytes = MaxUnpackedBytes, CancellationToken cancel = default)
    {
        var root = Path.GetFullPath(destination);
        // Only a regular file is opened: a FIFO or device named ".zip" would block the read for ever.
        using var archive = new ZipArchive(RegularFile.OpenRead(zipPath), ZipArchiveMode.Read);
        var entries = archive.Entries;
        if (entries.Count > MaxEntries)
        {
            throw new InvalidDataException($"the package holds {entries.Count} entries; at most {MaxEntries} are accepted");
        }

        var declared = entries.Sum(e => e.Length);
        if (declared > maxUnpackedBytes)
        {
            throw new InvalidDataException($"the package would unpack to {declared} bytes; at most {maxUnpackedBytes} are accepted");
        }

        Directory.CreateDirectory(root);
        string? settings = null;
        var buffer = new byte[81920];
        long written = 0;
        foreach (var entry in entries)
        {
            cancel.ThrowIfCancellationRequested();
            var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
            if (Path.IsPathRooted(entry.FullName) || !target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Warning($"PackageExtractor: {entry.FullName} in {zipPath} is outside the package folder; not written");
                continue;
            }

            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(target);
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var temporary = PartName(target);
            using (var input = entry.Open())
            using (var output = File.Create(temporary))
            {
                int read;
                while ((read = input.Read(buffer)) > 0)
                {
                    written += read;
                    if (written > maxUnpackedBytes)
                    {
                        throw new InvalidDataException($"the package unpacks to more than {maxUnpackedBytes} bytes");
                    }

                    output.Write(buffer, 0, read);
                    progress?.Invoke(declared > 0 ? Math.Min(1, (float)written / declared) : 1);
                    cancel.ThrowIfCancellationRequested();
                }
            }

            File.Move(temporary, target, overwrite: true);
            if (target.Contains(SettingsSuffix, StringComparison.Ordinal))
            {
                settings = target;
            }
        }

        progress?.Invoke(1);
        return settings;
    }

    /// <summary>A file name beside <paramref name="target"/> for writing it aside; unique, so two writers never share one.</summary>
    public static string PartName(string target) => $"{target}.{Guid.NewGuid():N}.part";
}
