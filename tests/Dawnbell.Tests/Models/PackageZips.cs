using System.IO.Compression;

namespace Dawnbell.Tests.Models;

/// <summary>Small character-package zips made by the tests.</summary>
internal static class PackageZips
{
    /// <summary>A zip of the given entries (a null text makes a folder entry).</summary>
    public static string Write(string path, params (string Name, string? Text)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = archive.CreateEntry(name);
            if (text is not null)
            {
                using var writer = new StreamWriter(entry.Open());
                writer.Write(text);
            }
        }

        return path;
    }

    /// <summary>Sets the uncompressed size that every central-directory record of a zip declares.</summary>
    public static void DeclareSize(string path, uint size)
    {
        var bytes = File.ReadAllBytes(path);
        for (var i = 0; i + 46 <= bytes.Length; i++)
        {
            if (bytes[i] == 0x50 && bytes[i + 1] == 0x4B && bytes[i + 2] == 1 && bytes[i + 3] == 2)
            {
                BitConverter.GetBytes(size).CopyTo(bytes, i + 24);
            }
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Cuts a zip to the first part of its bytes.</summary>
    public static void Truncate(string path, double share)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * share)]);
    }
}
