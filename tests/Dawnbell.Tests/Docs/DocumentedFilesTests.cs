using System.Text.RegularExpressions;

namespace Dawnbell.Tests.Docs;

/// <summary>Every source file README.md and docs/*.md name in backticks is in the tree, so a rename cannot leave the docs pointing nowhere.</summary>
public sealed partial class DocumentedFilesTests
{
    /// <summary>Where a named path may lie, most likely first; the glossary names files below src/Dawnbell/.</summary>
    private static readonly string[] Bases = ["", "src/Dawnbell", "src", "tests", "tools"];

    public static TheoryData<string> Documents()
    {
        var documents = new TheoryData<string>("README.md");
        foreach (var path in Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            documents.Add("docs/" + Path.GetFileName(path));
        }

        return documents;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_source_file_the_document_names_exists(string document)
    {
        var text = File.ReadAllText(Path.Combine(Root, document));
        var missing = SourcePath().Matches(text).Select(m => m.Groups[1].Value).Distinct().Where(p => !Exists(p)).ToList();
        Assert.True(missing.Count == 0, $"{document} names files that are not in the tree: {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData("`stage/PuppixMain.cs`", true)]
    [InlineData("`localization/*.cs`", true)]
    [InlineData("`WorldAccess.cs`", true)]
    [InlineData("`frame/ScreenStack.cs`", false)]
    [InlineData("`stage/NoSuchFile.cs`", false)]
    public void A_named_file_is_found_where_the_docs_may_mean_it(string text, bool found)
    {
        var path = SourcePath().Match(text).Groups[1].Value;
        Assert.Equal(found, Exists(path));
    }

    private static string Root
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Dawnbell.slnx")))
            {
                folder = folder.Parent;
            }

            return folder?.FullName ?? throw new InvalidOperationException("no Dawnbell.slnx above the tests");
        }
    }

    /// <summary>
    /// A file named in backticks: a path below one of <see cref="Bases"/> (a pattern with "*" there matches a file), or a
    /// file of the tree whose path ends so (a bare file name, a path within the assets).
    /// </summary>
    private static bool Exists(string path)
    {
        if (!path.Contains('*') && Directory.EnumerateFiles(Root, Path.GetFileName(path), SearchOption.AllDirectories)
            .Any(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal) && ("/" + Path.GetRelativePath(Root, f)).EndsWith("/" + path, StringComparison.Ordinal)))
        {
            return true;
        }

        foreach (var root in Bases.Select(b => Path.Combine(Root, b)))
        {
            var folder = Path.Combine(root, Path.GetDirectoryName(path)!);
            if (Directory.Exists(folder) && Directory.EnumerateFiles(folder, Path.GetFileName(path)).Any())
            {
                return true;
            }
        }

        return false;
    }

    [GeneratedRegex(@"`([\w./*-]+\.(?:cs|csv|md|sh))`")]
    private static partial Regex SourcePath();
}
