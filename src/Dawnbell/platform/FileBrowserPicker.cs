using System.IO.Enumeration;
using Dawnbell.Engine;
using Dawnbell.Screens.Dialogs;

namespace Dawnbell.Platform;

/// <summary>
/// The file picker of our own, for desktops without a file dialog: a list dialog on the current screen showing the
/// folders ("[name]") and the files that match the filter in one folder. Choosing a folder opens it, "Up" goes to the
/// parent folder (so does Backspace), "Cancel" or Escape answers <see cref="IFilePicker.Canceled"/>. Hidden files are not shown.
/// </summary>
public sealed class FileBrowserPicker(World world) : IFilePicker
{
    public const string DialogName = "FileBrowser";

    private ListDialog? dialog;
    private Action<string>? waiting;
    private string title = string.Empty;
    private FileFilter filter = new("*", ["*"]);

    /// <summary>The folder shown.</summary>
    public string Folder { get; private set; } = string.Empty;

    public bool IsOpen => dialog is { IsDestroyed: false, IsOpen: true };

    public void PickFile(string title, string startFolder, FileFilter filter, Action<string> answer)
    {
        Answer(IFilePicker.Canceled);
        this.title = title;
        this.filter = filter;
        waiting = answer;
        Open(Directory.Exists(startFolder) ? startFolder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The entries of a folder as the browser lists them: folders ("[name]") then matching files, each group in name order.</summary>
    public static List<(string Label, string Path, bool IsFolder)> Entries(string folder, FileFilter filter)
    {
        var entries = new List<(string, string, bool)>();
        try
        {
            var info = new DirectoryInfo(folder);
            var visible = info.EnumerateFileSystemInfos().Where(e => !e.Name.StartsWith('.')).ToList();
            entries.AddRange(visible.OfType<DirectoryInfo>().OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase).Select(d => ($"[{d.Name}]", d.FullName, true)));
            entries.AddRange(visible.OfType<FileInfo>()
                .Where(f => filter.Patterns.Any(p => FileSystemName.MatchesSimpleExpression(p, f.Name, ignoreCase: true)))
                .OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase)
                .Select(f => (f.Name, f.FullName, false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"FileBrowserPicker - cannot read {folder}: {e.Message}");
        }

        return entries;
    }

    private void Open(string folder)
    {
        Folder = Path.GetFullPath(folder);
        if (dialog is not { IsDestroyed: false })
        {
            var parent = world.FindNode(Screens.ScreenRegistry.CanvasName) ?? world.SceneRoot;
            dialog = ListDialog.Create(
                parent,
                DialogName,
                ("Up", "picker.browser.up", _ => GoUp()),
                ("Cancel", "picker.browser.cancel", _ => Cancel()));
            dialog.onAfterClose = () => Answer(IFilePicker.Canceled);
            dialog.Node.AddComponent<BrowserKeys>().Picker = this;
        }

        var choices = Entries(Folder, filter).Select(e => (e.Label, (Action)(() => Choose(e.Path, e.IsFolder))));
        dialog.Show(title, Folder, choices);
    }

    internal void GoUp()
    {
        if (Directory.GetParent(Folder) is { } parent)
        {
            Open(parent.FullName);
        }
    }

    private void Choose(string path, bool isFolder)
    {
        if (isFolder)
        {
            Open(path);
            return;
        }

        var answer = waiting;
        waiting = null;
        dialog?.Close();
        answer?.Invoke(path);
    }

    private void Cancel() => dialog?.Close();

    private void Answer(string path)
    {
        var answer = waiting;
        waiting = null;
        answer?.Invoke(path);
    }

    /// <summary>Backspace goes up a folder while the browser is open.</summary>
    private sealed class BrowserKeys : Component
    {
        public FileBrowserPicker? Picker { get; set; }

        protected internal override void Update()
        {
            if (Picker is { IsOpen: true } picker && World.Input.GetKeyDown(Key.Backspace))
            {
                picker.GoUp();
            }
        }
    }
}
