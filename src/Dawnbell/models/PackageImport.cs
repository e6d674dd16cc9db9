using Dawnbell.Engine;

namespace Dawnbell.Models;

/// <summary>
/// One character package brought into the extraction root: unpacked into a hidden staging folder beside its place,
/// then swapped in for the package folder of the same name (that folder kept aside until <see cref="Commit"/> or
/// <see cref="Rollback"/>), so a failed import never leaves a half-written folder where a model is looked for.
/// </summary>
public sealed class PackageImport
{
    public const string ZipExtension = ".zip";

    private const string StagingSuffix = ".importing";
    private const string PreviousSuffix = ".previous";

    private readonly string staging;
    private readonly string previous;

    public PackageImport(string zipPath, string extractionRoot)
    {
        ZipPath = zipPath;
        Name = PackageName(zipPath);
        Destination = Path.Combine(Path.GetFullPath(extractionRoot), Name);
        staging = Path.Combine(Path.GetFullPath(extractionRoot), "." + Name + StagingSuffix);
        previous = Path.Combine(Path.GetFullPath(extractionRoot), "." + Name + PreviousSuffix);
    }

    public string ZipPath { get; }

    /// <summary>The zip's file name without ".zip".</summary>
    public string Name { get; }

    /// <summary>The package folder: extraction root + name.</summary>
    public string Destination { get; }

    /// <summary>The settings file in <see cref="Destination"/> once extracted and swapped in.</summary>
    public string? SettingsFile { get; private set; }

    /// <summary>Share of the extraction done, 0..1; written by the extracting thread.</summary>
    public float Progress => Volatile.Read(ref progress);

    private float progress;

    /// <summary>The zip's file name without its ".zip" ending (or the whole name when it has none).</summary>
    public static string PackageName(string zipPath)
    {
        var file = zipPath[(zipPath.LastIndexOf('/') + 1)..];
        return file.EndsWith(ZipExtension, StringComparison.OrdinalIgnoreCase) ? file[..^ZipExtension.Length] : file;
    }

    /// <summary>
    /// Unpacks into the staging folder and swaps it in (any thread). Throws <see cref="InvalidDataException"/> for a
    /// damaged or oversized archive or one without a settings file, <see cref="IOException"/> when writing fails; the
    /// package folder is then as it was.
    /// </summary>
    public void Extract(long maxUnpackedBytes = PackageExtractor.MaxUnpackedBytes, CancellationToken cancel = default)
    {
        if (Name.Length == 0 || Name is "." or "..")
        {
            throw new InvalidDataException($"{ZipPath} has no usable package name");
        }

        DeleteFolder(staging);
        try
        {
            var staged = PackageExtractor.Extract(ZipPath, staging, p => Volatile.Write(ref progress, p), maxUnpackedBytes, cancel)
                ?? throw new InvalidDataException($"{ZipPath} holds no {PackageExtractor.SettingsSuffix} file");
            DeleteFolder(previous);
            if (Directory.Exists(Destination))
            {
                Directory.Move(Destination, previous);
            }

            Directory.Move(staging, Destination);
            SettingsFile = Path.Combine(Destination, Path.GetRelativePath(staging, staged));
        }
        catch
        {
            DeleteFolder(staging);
            if (!Directory.Exists(Destination) && Directory.Exists(previous))
            {
                Directory.Move(previous, Destination);
            }

            throw;
        }
    }

    /// <summary>The new package stays: the folder it replaced is deleted.</summary>
    public void Commit() => DeleteFolder(previous);

    /// <summary>The new package is unusable: it is deleted and the folder it replaced comes back.</summary>
    public void Rollback()
    {
        try
        {
            DeleteFolder(Destination);
            if (Directory.Exists(previous))
            {
                Directory.Move(previous, Destination);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PackageImport: cannot put {Destination} back: {e.Message}");
        }

        SettingsFile = null;
    }

    /// <summary>
    /// Tidies what an import stopped part-way (the program killed) left in the extraction root: a staging folder
    /// is deleted; a kept-aside package folder means the import never finished, so it is put back in its place
    /// (replacing the unchecked new copy there). Failures are logged and leave the folders as they are.
    /// </summary>
    public static void RecoverUnfinished(string extractionRoot)
    {
        if (!Directory.Exists(extractionRoot))
        {
            return;
        }

        try
        {
            foreach (var folder in Directory.GetDirectories(extractionRoot, ".*"))
            {
                var name = Path.GetFileName(folder);
                if (name.EndsWith(StagingSuffix, StringComparison.Ordinal) && name.Length > StagingSuffix.Length + 1)
                {
                    Log.Warning($"PackageImport: {folder} is left from an import that did not finish; deleted");
                    DeleteFolder(folder);
                }
                else if (name.EndsWith(PreviousSuffix, StringComparison.Ordinal) && name.Length > PreviousSuffix.Length + 1)
                {
                    var destination = Path.Combine(extractionRoot, name[1..^PreviousSuffix.Length]);
                    Log.Warning($"PackageImport: the import into {destination} did not finish; the package it replaced is put back");
                    DeleteFolder(destination);
                    Directory.Move(folder, destination);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PackageImport: cannot tidy {extractionRoot}: {e.Message}");
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
