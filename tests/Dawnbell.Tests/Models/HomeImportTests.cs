using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Dialogs;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Stage;
using Dawnbell.Tests.Alarm;

namespace Dawnbell.Tests.Models;

/// <summary>The home screen with the sample character, a marketplace folder and the automation's file picker.</summary>
public sealed class HomeImportTests : IDisposable
{
    private readonly AlarmDirectoryFixture fx = new();
    private readonly AutomationFilePicker picker = new();

    public HomeImportTests()
    {
        var world = fx.Host.World;
        world.Services.Set<IKeyValueStore>(fx.Store);
        world.Services.Set(new DataFolders(Path.Combine(fx.Root, "data"), Path.Combine(fx.Root, "cache")));
        world.Services.Set(new AppSettings { MarketplaceFolder = Market });
        world.Services.Set<IFilePicker>(picker);
        world.Services.Set(new Random(5));
        fx.Store.SetInt(SaveKeys.Tutorial.Name, 1);
        Directory.CreateDirectory(Market);
        File.Copy(Assets.PathOf(SampleCharacter.AssetPath), Path.Combine(Market, "mine.zip"));
        new DawnbellApp().Start(world, SceneNames.Home);
        fx.Host.Run(1);
    }

    private string Market => Path.Combine(fx.Root, "market");

    private World World => fx.Host.World;

    private PuppixStage Stage => PuppixStage.Of(World);

    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_first_start_shows_the_sample_from_the_cache_and_stores_it()
    {
        var settings = Path.Combine(fx.Root, "cache", "vela_pink", "vela_pink.model3.json");
        Assert.Equal(settings, Stage.CharacterPath);
        Assert.Equal(1, fx.Store.GetInt(SaveKeys.IsDefaultCharacter.Name));
        Assert.Equal(settings, fx.Store.GetString(SaveKeys.ModelFileFullPath.Name));

        Directory.Delete(Path.Combine(fx.Root, "cache"), recursive: true);
        Stage.ReleaseCharacter();
        Assert.True(DefaultCharacterLoader.LoadCurrentCharacter(Stage));
        Assert.Equal(settings, Stage.CharacterPath);
    }

    [Fact]
    public void A_package_from_the_list_becomes_the_character_and_answers_a_flick_with_its_sound()
    {
        var list = World.FindObjectOfType<PackageList>()!;
        fx.Host.Tap(World.FindPath("Canvas/HomeBar/MenuButton")!);
        fx.Host.Run(1.1f);
        fx.Host.Tap(World.FindPath("Canvas/MenuPanel/Card/Character")!);
        fx.Host.Run(0.5f);
        Assert.False(World.FindPath("Canvas/MenuPanel")!.ActiveInHierarchy);
        Assert.True(list.Dialog.IsOpen);
        Assert.Equal(["mine.zip"], list.Dialog.Labels);

        var catalogue = new Dawnbell.Alarm.Editor.AlarmSoundEffectManager([]);
        World.Services.Set(catalogue);
        fx.Host.Tap(World.FindPath("Canvas/PackageList/Panel/List/mine.zip")!);
        WaitForImport();

        var settings = Path.Combine(fx.Root, "data", "Dawnbell", "mine", "vela_pink", "vela_pink.model3.json");
        Assert.Equal(settings, Stage.CharacterPath);
        Assert.Equal(settings, fx.Store.GetString(SaveKeys.ModelFileFullPath.Name));
        Assert.Equal(0, fx.Store.GetInt(SaveKeys.IsDefaultCharacter.Name));
        Assert.Equal("mine.zip", fx.Store.GetString(SaveKeys.LastLoadZip.Name));

        Assert.Contains(catalogue.userData, d => d.filepath == Path.Combine(Path.GetDirectoryName(settings)!, "sounds", "flick_up_01.wav") && d.motionName == "flick_up_01");

        Stage.Brisel!.OnFlick(null, Dawnbell.Stage.Gesture.Direction.Up);
        Assert.StartsWith("flick_up_", Stage.Brisel.LastStarted);
        Assert.Equal(Stage.Brisel.LastStarted, Stage.Character!.Model.Motions.Current);
        Assert.Equal(Stage.Brisel.LastStarted, Stage.Voice.Clip?.Name);
    }

    [Fact]
    public void Pick_imports_the_answered_zip_and_a_cancelled_pick_offers_the_sample()
    {
        var list = World.FindObjectOfType<PackageList>()!;
        var loader = World.FindObjectOfType<DefaultCharacterLoader>()!;
        list.Show();
        fx.Host.Tap(World.FindPath("Canvas/PackageList/Panel/Pick")!);
        fx.Host.Run(0.3f);
        Assert.True(picker.IsWaiting);
        picker.AnswerNow(IFilePicker.Canceled);
        fx.Host.Run(0.5f);
        Assert.True(loader.Dialog.IsOpen);
        fx.Host.Tap(World.FindPath("Canvas/SampleCharacterDialog/Panel/NotLoad")!);
        fx.Host.Run(0.5f);
        Assert.False(loader.Dialog.IsOpen);

        var other = Path.Combine(fx.Root, "elsewhere", "other.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.Copy(Path.Combine(Market, "mine.zip"), other);
        Assert.False(picker.AnswerNow(other));
        new ZuvaroFileProvider(World).OnPickZipFile(DefaultCharacterLoader.PickCallback);
        fx.Host.Step();
        WaitForImport();
        Assert.Equal(Path.Combine(fx.Root, "data", "Dawnbell", "other", "vela_pink", "vela_pink.model3.json"), Stage.CharacterPath);
        Assert.Equal(other, fx.Store.GetString(SaveKeys.PickedZipFilepath.Name));
        Assert.Equal(1, fx.Store.GetInt(SaveKeys.UserPickCharecter.Name));
    }

    [Fact]
    public void A_dropped_damaged_zip_shows_the_error_and_the_sample_stays()
    {
        fx.Host.ExpectError("could not be extracted");
        var before = Stage.Character;
        var bad = Path.Combine(fx.Root, "bad.zip");
        File.WriteAllBytes(bad, File.ReadAllBytes(Path.Combine(Market, "mine.zip"))[..5000]);
        Assert.True(PackageList.OnFilesDropped(World, ["/tmp/notes.txt", bad]));
        WaitForImport();
        Assert.Same(before, Stage.Character);
        Assert.True(fx.Host.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal(1, fx.Store.GetInt(SaveKeys.IsDefaultCharacter.Name));
        Assert.False(PackageList.OnFilesDropped(World, ["/tmp/notes.txt"]));
    }

    [Fact]
    public void A_new_character_is_hidden_until_it_stands_at_its_saved_place()
    {
        fx.Store.SetString(SaveKeys.BriselModelPositionScale.Name, "0.000000, -0.250000, 0.000000,1.200000");
        Assert.True(Stage.LoadPackage(Stage.CharacterPath!));
        var view = World.FindObjectOfType<PuppixMain>()!.displayImage;
        Assert.Equal(new System.Numerics.Vector3(0, -0.25f, 0), Stage.ModelPosition);
        Assert.Equal(1.2f, Stage.ModelScale);
        fx.Host.Run(PuppixStage.ShowDelaySeconds);
        Assert.True(view.Hidden);
        fx.Host.Run(0.05f);
        Assert.False(view.Hidden);
    }

    [Fact]
    public void A_missing_motion_file_shows_the_motion_data_dialog_and_the_other_groups_still_play()
    {
        var folder = Path.GetDirectoryName(Stage.CharacterPath)!;
        var settings = Path.Combine(folder, "broken-motion.model3.json");
        File.WriteAllText(settings, """
            {"Version":3,"FileReferences":{"Moc":"vela_pink.puppix.json","Textures":["textures/texture_00.png","textures/texture_01.png"],
             "Motions":{"Idle":[{"File":"motions/idle_01.motion3.json"}],"Tap":[{"File":"motions/missing.motion3.json"}],"Shake":[{"File":"motions/shake_01.motion3.json"}]}}}
            """);
        Assert.True(Stage.LoadPackage(settings));
        fx.Host.Run(0.5f);
        Assert.Equal("Motion data named in the character's settings is missing.", World.MessageDialogManager.Dialog.messageText.Text);
        Assert.Equal("idle_01", Stage.Character!.Model.Motions.Current);
        Assert.True(Stage.Brisel!.TryTrigger(BriselModelData.TRIGGER_SHAKE));
        Assert.Equal("shake_01", Stage.Brisel.LastStarted);
    }

    private void WaitForImport()
    {
        var manager = PuppixModelManager.Of(World);
        manager.Running?.Wait();
        Assert.True(fx.Host.RunUntil(() => !manager.IsImporting, 5));
        fx.Host.Run(0.5f);
    }
}
