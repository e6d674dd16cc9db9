using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens.Dialogs;

namespace Dawnbell.Models;

/// <summary>
/// The home screen's character packages: a list dialog ("PackageList") of the marketplace folder's top-level ".zip"
/// files, read each time it opens; a name imports that package, "Pick" opens the file picker for a package anywhere,
/// and a file dropped on the window imports it too.
/// </summary>
public sealed class PackageList : Component
{
    public const string DialogName = "PackageList";

    public ListDialog Dialog { get; private set; } = null!;

    public static PackageList Build(Node canvas)
    {
        DefaultCharacterLoader.Build(canvas);
        var list = canvas.AddChild("PackageListController").AddComponent<PackageList>();
        list.Dialog = ListDialog.Create(
            canvas,
            DialogName,
            ("Pick", "model.list.pick", _ => list.OnClickPick()),
            ("Close", "common.button.close", d => d.Close()));
        return list;
    }

    /// <summary>Imports the first ".zip" of files dropped on the window; other files are ignored (logged).</summary>
    public static bool OnFilesDropped(World world, IReadOnlyList<string> paths)
    {
        foreach (var path in paths.Where(p => !p.EndsWith(PackageImport.ZipExtension, StringComparison.OrdinalIgnoreCase)))
        {
            Log.Info($"PackageList - {path} dropped; not a character package");
        }

        if (paths.FirstOrDefault(p => p.EndsWith(PackageImport.ZipExtension, StringComparison.OrdinalIgnoreCase)) is not { } zip)
        {
            return false;
        }

        world.FindObjectOfType<PackageList>()?.Dialog.Close();
        PuppixModelManager.Of(world).OnPickedCharacterZipFile(zip);
        return true;
    }

    /// <summary>Opens the list with the packages now in the marketplace folder.</summary>
    public void Show()
    {
        var manager = PuppixModelManager.Of(World);
        var folder = manager.MarketplaceFolder;
        var names = PuppixModelManager.ListPackages(folder);
        var texts = LocalizationMain.Of(World);
        Dialog.Show(
            texts.GetValue("model.list.title"),
            names.Count == 0 ? texts.Format("model.list.empty", folder) : folder,
            names.Select(name => (name, (Action)(() =>
            {
                Dialog.Close();
                manager.OnClick(name);
            }))));
    }

    private void OnClickPick()
    {
        Dialog.Close();
        new ZuvaroFileProvider(World).OnPickZipFile(DefaultCharacterLoader.PickCallback);
    }
}
