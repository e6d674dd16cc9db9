using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;

namespace Dawnbell.Stage;

/// <summary>
/// The character and background of the home screen: ensures the "Brisel" package folder, shows the background
/// picture and the stage with zoom and drag, reads the stored model (or on first run the built-in sample) off the main
/// thread (the screen shows before she does), and saves the character's place and scale when the window hides, the
/// program quits, or the home screen changes to another.
/// </summary>
public sealed class HomeStage : Component, IScreenLifecycle
{
    public const string PackageFolderName = "Brisel";

    private long savedFrame = -1;

    public PuppixMain Main { get; private set; } = null!;

    public PickerController Background { get; private set; } = null!;

    /// <summary>Builds the home screen's background and stage on its canvas, beneath what the screen adds later.</summary>
    public static HomeStage Build(Node canvas)
    {
        var world = canvas.World;
        EnsurePackageFolder(world);
        var background = PickerController.Build(canvas);
        var main = PuppixMain.Build(canvas, DefaultCharacterLoader.ReadCurrentCharacter, zoomPan: true);
        PackageList.Build(canvas);
        var home = main.Node.AddComponent<HomeStage>();
        home.Main = main;
        home.Background = background;
        HomeState.For(world).SavingCharacter += home.Save;
        return home;
    }

    /// <summary>The folder under the data folder where character packages are put for import.</summary>
    public static string? PackageFolder(World world) =>
        world.Services.TryGet<DataFolders>() is { } folders ? Path.Combine(folders.Data, PackageFolderName) : null;

    /// <summary>Saves the character's place when the program quits on the home screen.</summary>
    public static void SaveOnQuit(World world) => world.FindObjectOfType<HomeStage>()?.Save();

    /// <summary>Before the home screen is left for another (the ringing screen is not asked).</summary>
    public bool OnExiting(string nextScene)
    {
        Save();
        return true;
    }

    /// <summary>The window was hidden.</summary>
    public void OnSuspending() => Save();

    protected override void OnDestroy() => HomeState.For(World).SavingCharacter -= Save;

    private static void EnsurePackageFolder(World world)
    {
        if (PackageFolder(world) is not { } folder)
        {
            return;
        }

        if (Directory.Exists(folder))
        {
            Log.Info("フォルダあり");
            return;
        }

        Log.Info("フォルダないので作る");
        Log.Info(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"HomeStage: cannot create {folder}: {e.Message}");
        }
    }

    /// <summary>Saves the view and the character's place, once a frame however many roads ask.</summary>
    private void Save()
    {
        if (savedFrame == Time.FrameCount)
        {
            return;
        }

        savedFrame = Time.FrameCount;
        Main.Zoom?.SaveData();
        Main.Stage.StorePositionAndScale();
    }
}
