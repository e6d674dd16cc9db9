/*
 * Runs the home screen in a headless world and checks which character it loads, where a stored
 * path or a failure leads, and when place and scale are saved. The nested Home class builds the
 * world with its store, data folder and three screens, and Open loads a screen and steps one
 * frame. Without DeferReads the character is there after that step; with it, the read stays queued
 * until RunQueued, and a following Step takes the result in. Stored values are set before Open.
 */
using Dawnbell.Linux;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;
using Dawnbell.Tests.Models;

namespace Dawnbell.Tests.Stage;

public class HomeStageTests
{
    /// <summary>A screen that shows the character without loading her itself.</summary>
    private const string Ringing = "Ringing";

    [Fact]
    public void TheFirstRunMakesThePackageFolderAndShowsTheSampleCharacter()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var home = new Home(folder.Path);
        home.Open();
        Assert.True(Directory.Exists(Path.Combine(folder.Path, HomeStage.PackageFolderName)));
        Assert.Equal(1, log.Count("フォルダないので作る"));
        Assert.Equal(1, log.Count("移動"));
        Assert.EndsWith("vela_pink.model3.json", PuppixStage.Of(home.Host.World).CharacterPath, StringComparison.Ordinal);

        // Leaving for a screen without the stage and coming back builds the home stage again, and
        // this time the folder is found.
        home.Open(StageFixture.Plain);
        home.Open();
        Assert.Equal(1, log.Count("フォルダあり"));
    }

    [Fact]
    public void AStoredModelIsShownAndOneThatFailsShowsTheErrorDialogAndTheSampleInItsPlace()
    {
        using var folder = new TempFolder();
        using var home = new Home(folder.Path);
        home.Store.SetString(SaveKeys.ModelFileFullPath.Name, RenderFixture.SettingsFile);
        home.Open();
        Assert.Equal(RenderFixture.SettingsFile, PuppixStage.Of(home.Host.World).CharacterPath);

        home.Open(StageFixture.Plain);
        home.Store.SetString(SaveKeys.ModelFileFullPath.Name, Path.Combine(folder.Path, "gone.model3.json"));
        home.Host.ExpectError("no model settings file");
        home.Host.ExpectError("could not be loaded");
        home.Open();
        Assert.EndsWith("vela_pink.model3.json", PuppixStage.Of(home.Host.World).CharacterPath, StringComparison.Ordinal);
        // The failed path stays in the store: the sample only takes its place on screen and does
        // not replace the stored choice.
        Assert.Equal(Path.Combine(folder.Path, "gone.model3.json"), home.Store.GetString(SaveKeys.ModelFileFullPath.Name));
        Assert.Equal(
            Dawnbell.Localization.LocalizationMain.Of(home.Host.World).GetValue(Dawnbell.Models.PuppixModelManager.LoadFailedKey),
            home.Host.World.MessageDialogManager.Dialog.messageText.Text);
    }

    [Fact]
    public void ThePlaceAndScaleAreSavedWhenTheWindowHidesAndWhenTheHomeScreenIsLeft()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var home = new Home(folder.Path);
        home.Store.SetString(SaveKeys.ModelFileFullPath.Name, RenderFixture.SettingsFile);
        home.Open();
        var stage = PuppixStage.Of(home.Host.World);
        stage.ModelScale = 1.5f;
        home.Host.SetWindowVisible(false);
        home.Host.Step();
        Assert.Equal(1, log.Count(PuppixStage.SavePositionLog));
        // The text holds x, y, z and then the scale, each with six decimals.
        Assert.Equal("0.000000, 0.000000, 0.000000,1.500000", home.Store.GetString(SaveKeys.BriselModelPositionScale.Name));

        home.Host.SetWindowVisible(true);
        home.Host.Step();
        stage.ModelScale = 0.5f;
        home.Host.World.StackSceneManager.SceneChange(StageFixture.Plain);
        // The test steps until Plain is active, since the save is only checked once the home
        // screen has been left.
        Assert.True(home.Host.RunUntil(() => home.Host.World.Scenes.ActiveScene == StageFixture.Plain, 5));
        Assert.True(log.Count(PuppixStage.SavePositionLog) > 1);
        Assert.EndsWith(",0.500000", home.Store.GetString(SaveKeys.BriselModelPositionScale.Name), StringComparison.Ordinal);
    }

    [Fact]
    public void TheHomeScreenShowsBeforeTheCharacterIsReadAndSheComesInTheFrameThatFindsHerRead()
    {
        using var folder = new TempFolder();
        using var home = new Home(folder.Path);
        // Must come before Open, so that the read started there goes into the queue.
        var reads = home.DeferReads();
        home.Open();
        var stage = PuppixStage.Of(home.Host.World);
        var view = home.Host.World.FindObjectOfType<PuppixMain>()!.displayImage;
        Assert.Equal(SceneNames.Home, home.Host.World.Scenes.ActiveScene);
        Assert.True(stage.IsReading);
        Assert.Null(stage.Character);
        Assert.Null(view.Model);

        // A whole second of frames changes nothing while the read is queued.
        home.Host.Run(1);
        Assert.Null(stage.Character);

        reads.RunQueued();
        // RunQueued only ends the read; the character reaches the stage in the next frame.
        home.Host.Step();
        Assert.False(stage.IsReading);
        Assert.EndsWith("vela_pink.model3.json", stage.CharacterPath, StringComparison.Ordinal);
        Assert.Equal(stage.CharacterPath, home.Store.GetString(SaveKeys.ModelFileFullPath.Name));
        // The view stays hidden for a delay after the character comes, so the wait allows one
        // second more than ShowDelaySeconds.
        Assert.True(home.Host.RunUntil(() => !view.Hidden && view.Model is not null, PuppixStage.ShowDelaySeconds + 1));
    }

    [Fact]
    public void AScreenThatNeedsTheCharacterAtOnceWaitsForTheReadUnderWayInsteadOfReadingHerAgain()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        using var home = new Home(folder.Path);
        var reads = home.DeferReads();
        home.Open();
        home.Open(Ringing);
        Assert.True(PuppixStage.Of(home.Host.World).IsReading);

        // The read ends on another thread while the screen waits for it.
        var worker = new Thread(() =>
        {
            // The pause gives the main thread time to start waiting, so the read ends during the
            // wait and not before it.
            Thread.Sleep(100);
            reads.RunQueued();
        });
        // The worker has to be started before the call below: this thread blocks there and can't
        // run the queue itself, so the wait would never end.
        worker.Start();
        Assert.True(DefaultCharacterLoader.LoadCurrentCharacter(PuppixStage.Of(home.Host.World)));
        worker.Join();
        Assert.EndsWith("vela_pink.model3.json", PuppixStage.Of(home.Host.World).CharacterPath, StringComparison.Ordinal);
        // One start message for both screens shows that the second took over the first read.
        Assert.Equal(1, log.Count("モデルロード開始"));
    }

    [Fact]
    public void ACharacterReadWhileAnotherOneCameIsLetGoAndTheOtherStays()
    {
        using var folder = new TempFolder();
        using var home = new Home(folder.Path);
        var reads = home.DeferReads();
        home.Open();
        var stage = PuppixStage.Of(home.Host.World);
        // This load is direct while the sample's read is still queued, so the older read finishes
        // last and must not replace the newer character.
        Assert.True(stage.LoadPackage(RenderFixture.SettingsFile));
        reads.RunQueued();
        home.Host.Step();
        Assert.False(stage.IsReading);
        Assert.Equal(RenderFixture.SettingsFile, stage.CharacterPath);
    }

    /// <summary>A headless world with a store, a data folder, the home stage on "HomeScene" and a screen without it.</summary>
    private sealed class Home : IDisposable
    {
        public Home(string dataFolder)
        {
            // Store has its value already, because property initialisers run before the
            // constructor body.
            Host = new HeadlessHost(store: Store);
            Host.World.Services.Set(DataFolders.UnderDirectory(dataFolder));
            ScreenRegistry.Register(Host.World, SceneNames.Home, canvas => HomeStage.Build(canvas));
            ScreenRegistry.Register(Host.World, StageFixture.Plain, canvas => canvas.AddChild("Nothing"));
            // This loader reports success without loading, so the screen leaves the stage's
            // character and a read under way alone.
            ScreenRegistry.Register(Host.World, Ringing, canvas => PuppixMain.Build(canvas, stage => true));
        }

        public HeadlessHost Host { get; }

        public MemoryKeyValueStore Store { get; } = new();

        public void Dispose() => Host.Dispose();

        /// <summary>From now on the world's background reads wait until the test runs them.</summary>
        public DeferredWork DeferReads()
        {
            var reads = new DeferredWork();
            Host.World.Services.Set<IBackgroundWork>(reads);
            return reads;
        }

        public void Open(string scene = SceneNames.Home)
        {
            Host.World.Scenes.LoadScene(scene);
            Host.Step();
        }
    }
}
