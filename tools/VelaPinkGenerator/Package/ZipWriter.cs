/*
 * Packs a dictionary of file bytes into a zip below one top folder, with entry order and time
 * stamps that don't depend on the input's order or the clock. Paths are first gathered in an
 * ordinally sorted dictionary, where a null value marks a folder, and then written out in that
 * order.
 */
using System.IO.Compression;

namespace VelaPinkGenerator.Package;

/// <summary>Writes the package zip reproducibly: sorted entries, folder entries first, one fixed time stamp.</summary>
internal static class ZipWriter
{
    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Write(string path, string folder, IReadOnlyDictionary<string, byte[]> files)
    {
        var entries = new SortedDictionary<string, byte[]?>(StringComparer.Ordinal) { [folder + "/"] = null };
        foreach (var (name, bytes) in files)
        {
            string full = folder + "/" + name;
            // Adds each parent folder of the file: with folder "m", the name "a/b.png" yields
            // "m/a/", which sorts ahead of "m/a/b.png".
            for (int slash = full.IndexOf('/', folder.Length + 1); slash > 0; slash = full.IndexOf('/', slash + 1))
                entries[full[..(slash + 1)]] = null;
            entries[full] = bytes;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        using (var stream = File.Create(temp))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in entries)
            {
                // PNG data is already deflated, so packing it again would cost time for little
                // gain.
                var entry = zip.CreateEntry(name, bytes is null || name.EndsWith(".png", StringComparison.Ordinal)
                    ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
                entry.LastWriteTime = Stamp;
                if (bytes is null)
                    continue;
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        // The archive's directory is written when the zip is disposed, so the move waits for that;
        // a failure before it leaves an existing package untouched.
        File.Move(temp, path, overwrite: true);
    }
}
