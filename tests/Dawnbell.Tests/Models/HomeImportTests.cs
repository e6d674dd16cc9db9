/*
 * Drives the home screen through the ways a character arrives: the sample on a first start, the
 * package list, the file picker, dropped files and a direct load by the stage. The constructor
 * registers the services and starts the app, so each test begins with the sample on show and one
 * package in the marketplace folder. Imports work on a background task and finish on the frame
 * loop, so tests call WaitForImport before they look at the result. The outcome is read from the
 * stage, the stored keys, the folders on disk and the message dialog.
 */
using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Tests.Alarm;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Models;

/// <summary>The home screen with the sample character, a marketplace folder and the automation's file picker.</summary>
public sealed class HomeImportTests : IDisposable
{
    private readonly AlarmDirectoryFixture fx = new();
    private readonly AutomationFilePicker picker = new();

    public HomeImportTests()
    {
        var world = fx.Host.World;
        // The services are set before the app starts, because the start itself already unpacks the
        // sample into the cache folder named here and writes to this store.
        world.Services.Set<IKeyValueStore>(fx.Store);
        world.Services.Set(new DataFolders(Path.Combine(fx.Root, "data"), Path.Combine(fx.Root, "cache")));
        world.Services.Set(new AppSettings { MarketplaceFolder = Market });
        world.Services.Set<IFilePicker>(picker);
        world.Services.Set(new Random(5));
        fx.Store.SetInt(SaveKeys.Tutorial.Name, 1);
        Directory.CreateDirectory(Market);
        // The package is the sample under another name. An import of it therefore ends in a folder
        // called "mine", while the character folder inside is still vela_pink, and this tells it
        // apart from the cached sample.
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

        // With the cache gone the stored path points to nothing, so loading the current character
        // has to unpack the sample again. It must end at the same path as before.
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

        // A new, empty catalogue replaces the app's just before the import, so the user sounds
        // found in it later must come from this package.
        var catalogue = new Dawnbell.Alarm.Editor.AlarmSoundEffectManager([]);
        World.Services.Set(catalogue);
        fx.Host.Tap(World.FindPath("Canvas/PackageList/Panel/List/mine.zip")!);
        WaitForImport();

        // The target is the data folder, then Dawnbell, then the zip's name without its extension,
        // then the folder inside the zip.
        var settings = Path.Combine(fx.Root, "data", "Dawnbell", "mine", "vela_pink", "vela_pink.model3.json");
        Assert.Equal(settings, Stage.CharacterPath);
        Assert.Equal(settings, fx.Store.GetString(SaveKeys.ModelFileFullPath.Name));
        Assert.Equal(0, fx.Store.GetInt(SaveKeys.IsDefaultCharacter.Name));
        Assert.Equal("mine.zip", fx.Store.GetString(SaveKeys.LastLoadZip.Name));

        // The import adds the package's sounds to the alarm catalogue and ties each checked file
        // to the motion it belongs to, here flick_up_01.
        Assert.Contains(catalogue.userData, d => d.filepath == Path.Combine(Path.GetDirectoryName(settings)!, "sounds", "flick_up_01.wav") && d.motionName == "flick_up_01");

        Stage.Brisel!.OnFlick(null, Dawnbell.Stage.Gesture.Direction.Up);
        Assert.StartsWith("flick_up_", Stage.Brisel.LastStarted);
        // The name that was started, the motion being played and the clip of the voice must agree,
        // which shows that the sound was really loaded and not only asked for.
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
        // The picker stays open until the test answers it. Cancelling imports nothing and leads to
        // the dialog that offers the sample.
        picker.AnswerNow(IFilePicker.Canceled);
        fx.Host.Run(0.5f);
        Assert.True(loader.Dialog.IsOpen);
        fx.Host.Tap(World.FindPath("Canvas/SampleCharacterDialog/Panel/NotLoad")!);
        fx.Host.Run(0.5f);
        Assert.False(loader.Dialog.IsOpen);

        var other = Path.Combine(fx.Root, "elsewhere", "other.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.Copy(Path.Combine(Market, "mine.zip"), other);
        // No pick is open at this moment, so AnswerNow returns false. The answer is kept for the
        // next pick, which the following line starts and which takes it at once.
        Assert.False(picker.AnswerNow(other));
        new ZuvaroFileProvider(World).OnPickZipFile(DefaultCharacterLoader.PickCallback);
        fx.Host.Step();
        WaitForImport();
        Assert.Equal(Path.Combine(fx.Root, "data", "Dawnbell", "other", "vela_pink", "vela_pink.model3.json"), Stage.CharacterPath);
        // A picked file is remembered by its full path, while a package from the marketplace
        // folder is remembered by its file name alone.
        Assert.Equal(other, fx.Store.GetString(SaveKeys.PickedZipFilepath.Name));
        Assert.Equal(1, fx.Store.GetInt(SaveKeys.UserPickCharecter.Name));
    }

    [Fact]
    public void A_dropped_damaged_zip_shows_the_error_and_the_sample_stays()
    {
        fx.Host.ExpectError("could not be extracted");
        var before = Stage.Character;
        var bad = Path.Combine(fx.Root, "bad.zip");
        // A zip keeps its directory at the end, so a copy cut off after 5000 bytes has a proper
        // beginning but cannot be extracted.
        File.WriteAllBytes(bad, File.ReadAllBytes(Path.Combine(Market, "mine.zip"))[..5000]);
        // The text file is passed over and the zip is taken, so the drop counts as handled. The
        // last check shows that a drop without any zip is not.
        Assert.True(PackageList.OnFilesDropped(World, ["/tmp/notes.txt", bad]));
        WaitForImport();
        Assert.Same(before, Stage.Character);
        Assert.True(fx.Host.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal(1, fx.Store.GetInt(SaveKeys.IsDefaultCharacter.Name));
        Assert.False(PackageList.OnFilesDropped(World, ["/tmp/notes.txt"]));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Something_other_than_a_file_named_zip_ends_the_import_with_the_error_and_a_later_drop_still_imports(string kind)
    {
        fx.Host.ExpectError("could not be extracted");
        var odd = Path.Combine(fx.Root, "odd.zip");
        if (kind == "fifo")
        {
            // Opening a named pipe for reading blocks until something writes to it, so an import
            // that merely opened the path would never end. Waiting for the command to exit makes
            // sure the pipe exists before the drop.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [odd]);
            mkfifo.WaitForExit();
        }
        else
        {
            Directory.CreateDirectory(odd);
        }

        var before = Stage.Character;
        Assert.True(PackageList.OnFilesDropped(World, [odd]));
        WaitForImport();
        Assert.Same(before, Stage.Character);
        Assert.Equal("The character could not be loaded.", World.MessageDialogManager.Dialog.messageText.Text);
        // The loading overlay must go away after a failure too, or it would stay over the screen.
        Assert.False(World.FindPath("LoadingOverlay/View")!.ActiveInHierarchy);

        World.MessageDialogManager.Dialog.Close();
        // The same screen takes a good package after the failure, so the failed import must have
        // left the manager ready for another.
        Assert.True(PackageList.OnFilesDropped(World, [Path.Combine(Market, "mine.zip")]));
        WaitForImport();
        Assert.EndsWith(Path.Combine("mine", "vela_pink", "vela_pink.model3.json"), Stage.CharacterPath);
    }

    [Fact]
    public void A_second_drop_during_an_import_follows_it()
    {
        var other = Path.Combine(Market, "other.zip");
        File.Copy(Path.Combine(Market, "mine.zip"), other);
        Assert.True(PackageList.OnFilesDropped(World, [Path.Combine(Market, "mine.zip")]));
        Assert.True(PackageList.OnFilesDropped(World, [other]));
        var manager = PuppixModelManager.Of(World);
        // The second import gets its own task once the first is over, so a single wait would not
        // cover both. The condition waits for whichever task is running and is asked again until
        // no import is left.
        Assert.True(fx.Host.RunUntil(() => { manager.Running?.Wait(); return !manager.IsImporting; }, 10));
        Assert.EndsWith(Path.Combine("other", "vela_pink", "vela_pink.model3.json"), Stage.CharacterPath);
        Assert.Equal("other.zip", fx.Store.GetString(SaveKeys.LastLoadZip.Name));
        // The character that came second does not remove the folder of the first.
        Assert.True(Directory.Exists(Path.Combine(fx.Root, "data", "Dawnbell", "mine", "vela_pink")));
    }

    [Fact]
    public void A_new_character_is_hidden_until_it_stands_at_its_saved_place()
    {
        // The stored text holds x, y and z and then the scale. The place is already right straight
        // after the load, before any frame runs and while the view is still hidden.
        fx.Store.SetString(SaveKeys.BriselModelPositionScale.Name, "0.000000, -0.250000, 0.000000,1.200000");
        Assert.True(Stage.LoadPackage(Stage.CharacterPath!));
        var view = World.FindObjectOfType<PuppixMain>()!.displayImage;
        Assert.Equal(new System.Numerics.Vector3(0, -0.25f, 0), Stage.ModelPosition);
        Assert.Equal(1.2f, Stage.ModelScale);
        // After exactly the delay the character is still hidden; 0.05 seconds more bring it into
        // view.
        fx.Host.Run(PuppixStage.ShowDelaySeconds);
        Assert.True(view.Hidden);
        fx.Host.Run(0.05f);
        Assert.False(view.Hidden);
    }

    [Fact]
    public void A_missing_motion_file_shows_the_motion_data_dialog_and_the_other_groups_still_play()
    {
        var folder = Path.GetDirectoryName(Stage.CharacterPath)!;
        // The settings go beside the sample's own, so the model, textures and existing motions
        // resolve, and only the file of the Tap group is missing.
        var settings = Path.Combine(folder, "broken-motion.model3.json");
        File.WriteAllText(settings, """
            {"Version":3,"FileReferences":{"Moc":"vela_pink.puppix.json","Textures":["textures/texture_00.png","textures/texture_01.png"],
             "Motions":{"Idle":[{"File":"motions/idle_01.motion3.json"}],"Tap":[{"File":"motions/missing.motion3.json"}],"Shake":[{"File":"motions/shake_01.motion3.json"}]}}}
            """);
        Assert.True(Stage.LoadPackage(settings));
        fx.Host.Run(0.5f);
        Assert.Equal("Motion data named in the character's settings is missing.", World.MessageDialogManager.Dialog.messageText.Text);
        Assert.Equal("idle_01", Stage.Character!.Model.Motions.Current);
        // The groups that could be loaded stay usable: Idle is already playing and Shake can still
        // be triggered.
        Assert.True(Stage.Brisel!.TryTrigger(BriselModelData.TRIGGER_SHAKE));
        Assert.Equal("shake_01", Stage.Brisel.LastStarted);
    }

    [Theory]
    [InlineData("missing", "Motion data named in the character's settings is missing.")]
    [InlineData("malformed", "The motion file motions/shake_01.motion3.json is damaged or too large and cannot be played; the other motions still play.")]
    [InlineData("too large", "The motion file motions/shake_01.motion3.json is damaged or too large and cannot be played; the other motions still play.")]
    public void An_unusable_motion_file_is_named_for_what_is_wrong_and_the_other_motions_play(string what, string message)
    {
        fx.Host.ExpectError("motion");
        // The damage is done to a copy, so the cached sample stays whole.
        var folder = CopyOfSample();
        var motion = Path.Combine(folder, "motions", "shake_01.motion3.json");
        switch (what)
        {
            case "missing":
                File.Delete(motion);
                break;
            case "malformed":
                File.WriteAllText(motion, "{ \"Meta\": ");
                break;
            default:
                using (var grown = File.OpenWrite(motion))
                {
                    // SetLength extends the file to one byte past the limit without the test
                    // having to write that much data.
                    grown.SetLength(PackageFileLoader.MaxMotionBytes + 1);
                }

                break;
        }

        Assert.True(Stage.LoadPackage(Path.Combine(folder, "vela_pink.model3.json")));
        fx.Host.Run(0.5f);
        // A missing file has a message of its own, while a malformed one and one that is too large
        // share the message that names the file.
        Assert.Equal(message, World.MessageDialogManager.Dialog.messageText.Text);
        Assert.False(Stage.Character!.Model.Motions.Contains("shake_01"));
        Assert.True(Stage.Character.Model.Motions.Contains("idle_01"));
    }

    /// <summary>Files a character cannot use, each refused with its reason, so the character is not loaded and the sample stays.</summary>
    [Theory]
    [InlineData("settings too large", "a settings file may have at most")]
    [InlineData("texture 20000 x 8", "none of its 2 texture(s) could be loaded")]
    [InlineData("texture 16384 x 16384", "a character texture may have at most 8192 on a side")]
    public void A_package_whose_files_are_too_large_for_their_kind_gives_no_character(string what, string reason)
    {
        fx.Host.ExpectError("gave no model");
        var folder = CopyOfSample();
        var settings = Path.Combine(folder, "vela_pink.model3.json");
        if (what.StartsWith("settings", StringComparison.Ordinal))
        {
            using var grown = File.OpenWrite(settings);
            grown.Seek(0, SeekOrigin.End);
            // OpenWrite does not cut the file, so the settings stay at the front and the size
            // alone goes past the limit.
            grown.SetLength(PackageFileLoader.MaxSettingsBytes + 1);
        }
        else
        {
            // Split at the spaces, "texture 20000 x 8" gives four parts, so the width is at index
            // 1 and the height at index 3.
            var size = what.Split(' ');
            foreach (var texture in Directory.GetFiles(Path.Combine(folder, "textures"), "*.png"))
            {
                // Each texture is replaced, because the first expected reason is that none of them
                // could be loaded.
                File.WriteAllBytes(texture, PngHeader(int.Parse(size[1], CultureInfo.InvariantCulture), int.Parse(size[3], CultureInfo.InvariantCulture)));
            }
        }

        using var log = new LogCapture();
        var before = Stage.Character;
        Assert.False(Stage.LoadPackage(settings));
        // A load that fails must keep the very same character object, not load the earlier one
        // again.
        Assert.Same(before, Stage.Character);
        Assert.Contains(log.Lines, l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_frame_does_not_wait_for_the_textures_and_the_character_shows_once_they_are_decoded()
    {
        var textures = (Dawnbell.Testing.HeadlessTextures)fx.Host.Textures;
        // Holding the decodes keeps the textures pending for as long as the test likes. The load
        // still succeeds and the view is shown on time, but no mesh is drawn until the textures
        // are ready.
        textures.HoldDecodes = true;
        Assert.True(Stage.LoadPackage(Stage.CharacterPath!));
        var view = World.FindObjectOfType<PuppixMain>()!.displayImage;
        fx.Host.Run(1);
        Assert.False(view.Hidden);
        Assert.False(Stage.Character!.TexturesReady);
        Assert.DoesNotContain(fx.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));

        // Finishing the decodes is not enough by itself; a frame has to run before the mesh is
        // drawn.
        textures.FinishDecodes();
        fx.Host.Step();
        Assert.True(Stage.Character.TexturesReady);
        Assert.Contains(fx.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies the folder of the current character with its subfolders, so the relative names in its
    /// settings still resolve. Existing files are not overwritten, so a test can call it only once.
    /// </summary>
    private string CopyOfSample()
    {
        var source = Path.GetDirectoryName(Stage.CharacterPath)!;
        var copy = Path.Combine(fx.Root, "copy", "vela_pink");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>The signature and header chunk of a PNG of that size (no pixels).</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8-byte signature, a 4-byte length, a 4-byte type, 13 bytes of data and
        // a 4-byte checksum. The length field holds 13, and width and height follow at 16 and 20
        // with the high byte first. What is not written stays zero, the checksum included.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private void WaitForImport()
    {
        var manager = PuppixModelManager.Of(World);
        // Blocks until the background work is done. Frames must then run before the manager stops
        // reporting an import, and the last half second lets the new character or the error dialog
        // appear.
        manager.Running?.Wait();
        Assert.True(fx.Host.RunUntil(() => !manager.IsImporting, 5));
        fx.Host.Run(0.5f);
    }
}
