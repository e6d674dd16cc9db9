using System.IO.Compression;
using Dawnbell.Engine;

namespace Dawnbell.Models;

/// <summary>Extracts a character package (a zip) into a folder.</summary>
public static class PackageExtractor
{
    public const string SettingsSuffix = ".model3.json";

    /// <summary>
    /// Writes every entry of <paramref name="zipPath"/> below <paramref name="destination"/>, in archive order; an entry that
    /// would land outside it (an absolute name, ".." segments) is skipped. Each file is written beside its place and then
    /// moved there (two extractions of one package at once each finish whole). Returns the last settings file written, or null when the package has none.
    /// Throws <see cref="InvalidDataException"/> for a damaged archive and <see cref="IOException"/> when a file cannot be written.
    /// </summary>
    public static string? Extract(string zipPath, string destination)
    {
        var root = Path.GetFullPath(destination);
        Directory.CreateDirectory(root);
        string? settings = null;
        using var archive = ZipFile.OpenRead(zipPath);
        foreach (var entry in archive.Entries)
        {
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
                input.CopyTo(output);
            }

            File.Move(temporary, target, overwrite: true);
            if (target.Contains(SettingsSuffix, StringComparison.Ordinal))
            {
                settings = target;
            }
        }

        return settings;
    }

    /// <summary>A file name beside <paramref name="target"/> for writing it aside; unique, so two writers never share one.</summary>
    public static string PartName(string target) => $"{target}.{Guid.NewGuid():N}.part";
}
