/*
 * Tests the two ways a file filter is expressed and the built-in file browser. Filter flags are
 * turned into a MIME list by ToMimeFilter and into file name patterns by ToPatterns. The browser
 * test builds a small folder tree on disk, checks the listing directly through Entries, then
 * drives the same tree by taps in the running app. PickFile reports through a callback, and the
 * collected answers show that each call gives exactly one.
 */
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Tests.Alarm;
using static Dawnbell.Platform.ZuvaroFileProvider;
using Flags = Dawnbell.Platform.ZuvaroFileProvider.FileFilter;

namespace Dawnbell.Tests.Platform;

public sealed class FilePickTests : IDisposable
{
    private readonly AlarmDirectoryFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The order of the result follows the flags and not the way they are written: Audio with Zip
    /// gives the zip type first. LivePhoto adds no type of its own, so beside Image it changes
    /// nothing, and alone it falls back to everything, just as no flag does.
    /// </summary>
    [Theory]
    [InlineData(Flags.Image, "image/*")]
    [InlineData(Flags.Image | Flags.Movie, "image/*,video/*")]
    [InlineData(Flags.Audio | Flags.Zip, "application/zip,audio/*")]
    [InlineData(Flags.Image | Flags.LivePhoto, "image/*")]
    [InlineData(Flags.LivePhoto, "*/*")]
    [InlineData((Flags)0, "*/*")]
    public void Filters_become_the_mime_types_of_their_flags_in_flag_order(Flags filter, string mime) =>
        Assert.Equal(mime, ToMimeFilter(filter));

    [Fact]
    public void Filters_become_file_patterns()
    {
        Assert.Equal(["*.zip"], ToPatterns(Flags.Zip).Patterns);
        Assert.Contains("*.mp4", ToPatterns(Flags.Image | Flags.Movie).Patterns);
        Assert.Contains("*.png", ToPatterns(Flags.Image | Flags.Movie).Patterns);
        // A filter that yields no pattern must match all files rather than none.
        Assert.Equal(["*"], ToPatterns(Flags.LivePhoto).Patterns);
    }

    [Fact]
    public void The_file_browser_lists_folders_then_matching_files_opens_folders_goes_up_and_answers_once()
    {
        var root = Path.Combine(fx.Root, "browse");
        Directory.CreateDirectory(Path.Combine(root, "b-folder", "inner"));
        Directory.CreateDirectory(Path.Combine(root, "A-folder"));
        Directory.CreateDirectory(Path.Combine(root, ".hidden"));
        // The names cover the listing rules: an upper-case extension, a type that does not match,
        // a hidden file that would match, and a matching file one level down.
        foreach (var name in new[] { "z.zip", "a.ZIP", "notes.txt", ".secret.zip", "b-folder/inside.zip" })
        {
            File.WriteAllText(Path.Combine(root, name), "x");
        }

        // The full name is needed because the static using also brings in the FileFilter nested in
        // ZuvaroFileProvider.
        var filter = new Dawnbell.Platform.FileFilter("Character packages", ["*.zip"]);
        // Folders come first in brackets, and both groups sort without regard to case, so A-folder
        // precedes b-folder. Hidden entries, notes.txt and the nested inside.zip are absent, and
        // a.ZIP matches "*.zip".
        Assert.Equal(["[A-folder]", "[b-folder]", "a.ZIP", "z.zip"], FileBrowserPicker.Entries(root, filter).Select(e => e.Label));

        new DawnbellApp().Start(fx.Host.World, SceneNames.Home);
        fx.Host.Run(1);
        var picker = new FileBrowserPicker(fx.Host.World);
        var answers = new List<string>();
        picker.PickFile("Choose", root, filter, answers.Add);
        fx.Host.Run(0.5f);
        Assert.True(picker.IsOpen);
        // Tapping a folder moves the browser into it without answering; a tap on a file answers
        // and closes.
        fx.Host.Tap(fx.Host.World.FindPath("Canvas/FileBrowser/Panel/List/[b-folder]")!);
        fx.Host.Run(0.5f);
        Assert.Equal(Path.Combine(root, "b-folder"), picker.Folder);
        fx.Host.Tap(fx.Host.World.FindPath("Canvas/FileBrowser/Panel/Up")!);
        fx.Host.Run(1.1f);
        Assert.Equal(root, picker.Folder);
        fx.Host.Tap(fx.Host.World.FindPath("Canvas/FileBrowser/Panel/List/z.zip")!);
        fx.Host.Run(0.5f);
        Assert.Equal([Path.Combine(root, "z.zip")], answers);
        Assert.False(picker.IsOpen);

        // The same picker is used again after closing. Escape must add one Canceled answer and
        // must not repeat the earlier path.
        picker.PickFile("Choose", root, filter, answers.Add);
        fx.Host.Run(0.5f);
        fx.Host.Press(Dawnbell.Engine.Key.Escape);
        fx.Host.Run(0.5f);
        Assert.Equal([Path.Combine(root, "z.zip"), IFilePicker.Canceled], answers);
    }
}
