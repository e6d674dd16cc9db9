using System.IO.Compression;
using Puppix;
using VelaPinkGenerator.Preview;

namespace VelaPinkGenerator.Tests;

/// <summary>The committed sample package, read once, and a freshly generated one to compare with it.</summary>
public sealed class PackagedCharacter
{
    public PackagedCharacter()
    {
        Root = Program.RepositoryRoot();
        Entries = ReadZip(Path.Combine(Root, Program.PackagedZip));
        Files = Entries.Where(e => !e.Key.EndsWith('/'))
            .ToDictionary(e => e.Key[(Package.PackageLayout.Folder.Length + 1)..], e => e.Value!, StringComparer.Ordinal);
    }

    public string Root { get; }

    /// <summary>Zip entries by full name (folders end in '/', with null content).</summary>
    public SortedDictionary<string, byte[]?> Entries { get; }

    /// <summary>Files relative to the settings file's folder.</summary>
    public Dictionary<string, byte[]> Files { get; }

    public PuppixModel Load(out IReadOnlyList<string> errors) => PreviewSheet.Load(Files, out errors);

    public static SortedDictionary<string, byte[]?> ReadZip(string path)
    {
        var entries = new SortedDictionary<string, byte[]?>(StringComparer.Ordinal);
        using var zip = ZipFile.OpenRead(path);
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                entries[entry.FullName] = null;
                continue;
            }
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            entries[entry.FullName] = copy.ToArray();
        }
        return entries;
    }
}
