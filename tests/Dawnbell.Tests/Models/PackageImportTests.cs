/*
 * Tests importing a character package from a picked file or the marketplace list, through
 * extraction, loading and storing to the effect on the alarms' voices. The constructor starts the
 * app on a headless host with a recording store and replaces the character loader by a stub. An
 * import reads the character on its own thread and adopts it on the main thread, so a test has to
 * keep running frames until the manager stops importing; the Import helper does this. Results are
 * read from the adopted paths, the recorded writes, the extraction folders, the saved alarms and
 * the message dialog.
 */
using Dawnbell.Linux;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Storage;
using Dawnbell.Tests.Alarm;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Models;

public sealed class PackageImportTests : IDisposable
{
    /// <summary>
    /// The stub loader accepts any text but "reject", so the packages here need not contain the
    /// file that this names.
    /// </summary>
    private const string Model = """{"Version":3,"FileReferences":{"Moc":"m.puppix.json"}}""";

    private readonly AlarmDirectoryFixture fx = new();
    private readonly RecordingStore store;
    /// <summary>
    /// Settings paths in the order in which the stub adopted them; a rejected character leaves no
    /// entry.
    /// </summary>
    private readonly List<string> loaded = [];
    private readonly PuppixModelManager manager;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case starts with its
    /// own world, folders and store.
    /// </summary>
    public PackageImportTests()
    {
        store = new RecordingStore(fx.Store);
        var world = fx.Host.World;
        // The services are set before Start so that the app starts up with the test's store and
        // folders.
        world.Services.Set<IKeyValueStore>(store);
        world.Services.Set(new DataFolders(Path.Combine(fx.Root, "data"), Path.Combine(fx.Root, "cache")));
        world.Services.Set(new AppSettings { MarketplaceFolder = Path.Combine(fx.Root, "market") });
        new DawnbellApp().Start(world, SceneNames.Home);
        fx.Host.Run(1);
        manager = PuppixModelManager.Of(world);
        // Loading has two steps. This outer function reads the file on the import's thread, and
        // the function it returns is run on the main thread to adopt the character, answering
        // false to reject it.
        manager.LoadCharacter = settings =>
        {
            var ok = File.ReadAllText(settings) != "reject";
            return () =>
            {
                if (ok)
                {
                    loaded.Add(settings);
                }

                return ok;
            };
        };
        // Drops what start-up wrote, so the list compared later begins with the import.
        store.Writes.Clear();
    }

    /// <summary>
    /// Holds one folder per package, named after the zip without its extension (a.zip goes to "a").
    /// Working folders beside them start with a dot, such as ".mine.importing" and
    /// ".mine.previous".
    /// </summary>
    private string Root => Path.Combine(fx.Root, "data", PuppixModelManager.ExtractionFolderName);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// When a kept-aside copy exists, it wins over whatever "mine" holds, because the newer copy
    /// was never loaded. With (false, true, true), "mine" holds the new text and ".mine.previous"
    /// the old one; after the start only "mine" is left, with "old" in it.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void Folders_left_by_an_import_killed_part_way_go_at_start_and_the_character_stays(bool staged, bool replaced, bool keptAside)
    {
        // The stored character lives in mine/; a kill left a staging copy, a new unchecked copy and the kept-aside old one.
        var destination = Path.Combine(Root, "mine");
        var aside = Path.Combine(Root, ".mine.previous");
        Directory.CreateDirectory(Root);
        if (staged)
        {
            Directory.CreateDirectory(Path.Combine(Root, ".mine.importing", "deep"));
            File.WriteAllText(Path.Combine(Root, ".mine.importing", "deep", "x.model3.json"), "half");
        }

        // The old character is in exactly one place: set aside, or still in its own folder. For
        // that reason "replaced" has an effect below only together with "keptAside".
        Directory.CreateDirectory(keptAside ? aside : destination);
        File.WriteAllText(Path.Combine(keptAside ? aside : destination, "x.model3.json"), "old");
        if (replaced && keptAside)
        {
            Directory.CreateDirectory(destination);
            File.WriteAllText(Path.Combine(destination, "x.model3.json"), "new, never loaded");
        }

        // The constructor's start ran before these folders existed, so a second start is needed to
        // trigger the cleanup.
        new DawnbellApp().Start(fx.Host.World, SceneNames.Home);

        Assert.Equal(["mine"], Directory.GetDirectories(Root).Select(Path.GetFileName));
        Assert.Equal("old", File.ReadAllText(Path.Combine(destination, "x.model3.json")));
    }

    [Fact]
    public void The_list_holds_the_top_level_zip_files_only_and_an_unreadable_folder_gives_none()
    {
        var market = Path.Combine(fx.Root, "market");
        // Written in the order b, a, while the list is expected sorted by name.
        PackageZips.Write(Path.Combine(market, "b.zip"), ("x.model3.json", Model));
        PackageZips.Write(Path.Combine(market, "a.zip"), ("x.model3.json", Model));
        File.WriteAllText(Path.Combine(market, "notes.txt"), "not a package");
        PackageZips.Write(Path.Combine(market, "sub", "c.zip"), ("x.model3.json", Model));
        Assert.Equal(["a.zip", "b.zip"], PuppixModelManager.ListPackages(market));

        using var log = new LogCapture();
        fx.Host.ExpectError(PuppixModelManager.NoZipLog);
        Assert.Empty(PuppixModelManager.ListPackages(Path.Combine(fx.Root, "missing")));
        Assert.Equal(1, log.Count(PuppixModelManager.NoZipLog));
    }

    /// <summary>
    /// The last row shows that each "/document/primary:" in the path becomes "/sdcard/", not just
    /// the one at the beginning.
    /// </summary>
    [Theory]
    [InlineData("/document/primary:Brisel/a.zip", "/sdcard/Brisel/a.zip")]
    [InlineData("/home/u/Brisel/a.zip", "/home/u/Brisel/a.zip")]
    [InlineData("/document/primary:x/document/primary:a.zip", "/sdcard/x/sdcard/a.zip")]
    public void Picked_paths_of_the_storage_provider_become_file_paths(string picked, string expected) =>
        Assert.Equal(expected, PuppixModelManager.RewritePickedPath(picked));

    /// <summary>
    /// "~" is expanded only when it stands alone or is followed by a slash; "~other" names
    /// something else and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("~/Brisel", "/home/u/Brisel")]
    [InlineData("~", "/home/u")]
    [InlineData("/srv/Brisel", "/srv/Brisel")]
    [InlineData("~other/Brisel", "~other/Brisel")]
    public void The_marketplace_folder_setting_expands_the_home_folder(string setting, string expected) =>
        Assert.Equal(expected, PuppixModelManager.ExpandHome(setting, "/home/u"));

    [Fact]
    public void A_picked_package_is_extracted_loaded_and_stored_in_order_and_the_alarm_voices_are_emptied()
    {
        // An alarm with voices makes the manager show its notice before importing, which is why
        // the import below is called with agree.
        fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(0));
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(0));
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "a.zip"), ("top/", null), ("top/model/x.model3.json", Model), ("top/model/motions/idle.motion3.json", "{}"));

        Import(() => manager.OnPickedCharacterZipFile(zip), agree: true);

        var settings = Path.Combine(Root, "a", "top", "model", "x.model3.json");
        Assert.Equal([settings], loaded);
        Assert.True(File.Exists(Path.Combine(Root, "a", "top", "model", "motions", "idle.motion3.json")));
        // Compares the order as well as the values. Writes to other keys, such as those of the
        // alarms, are filtered out. DestDir is the folder of the settings file (a/top/model), not
        // the package's extraction folder.
        Assert.Equal(
            [
                ("IsDefaultCharacter", "0"), ("UserPickCharecter", "1"), ("PickedZipFilepath", zip), ("LastLoadZip", "a.zip"),
                ("ModelFileFullPath", settings), ("DestDir", Path.GetDirectoryName(settings)!),
            ],
            store.Writes.Where(w => ModelKeys.Contains(w.Key)));
        var extra = fx.Host.World.SaveData.Alarm.Load(0)!.extraSetting;
        Assert.All(extra.clipNames.Concat(extra.texts), s => Assert.Equal(string.Empty, s));
        // No dot folder may remain, neither the staging copy nor the kept-aside one.
        Assert.Empty(Directory.GetDirectories(Root, ".*"));
    }

    /// <summary>
    /// Only the sounds of the "Alarm" group are wake-up voices. The tap sound is there to show that
    /// it is not taken, and the idle motion has no sound at all.
    /// </summary>
    private const string VoicedModel = """
        {"Version":3,"FileReferences":{"Moc":"m.moc","Motions":{
          "Idle":[{"File":"motions/idle.motion3.json"}],
          "Tap@Head":[{"File":"motions/tap.motion3.json","Sound":"sounds/tap.wav"}],
          "Alarm":[{"File":"motions/a1.motion3.json","Sound":"sounds/wake1.wav"},{"File":"motions/a2.motion3.json","Sound":"sounds/wake2.wav"}]}}}
        """;

    [Theory]
    [InlineData(AppSettings.VoicesEmptied, "Importing this character empties your alarms' voices (they belong to the current character).")]
    [InlineData(AppSettings.VoicesOfCharacter, "Your alarms' voices will be replaced by the new character's.")]
    public void Alarms_with_voices_are_told_first_and_take_the_new_characters_wake_up_voices_with_the_setting(string setting, string message)
    {
        // Replaces the settings after the app has started, so the manager must look them up at
        // import time and not keep those from the start.
        fx.Host.World.Services.Set(new AppSettings { MarketplaceFolder = Path.Combine(fx.Root, "market"), AlarmVoicesAfterImport = setting });
        fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(0));
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(0));
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "v.zip"), ("v.model3.json", VoicedModel), ("sounds/tap.wav", "x"), ("sounds/wake1.wav", "x"), ("sounds/wake2.wav", "x"));

        manager.OnPickedCharacterZipFile(zip);
        var notice = ImportVoicesNotice.For(fx.Host.World);
        Assert.True(notice.IsOpen);
        // Picking the file only opens the notice; the import starts when the notice is answered
        // with Import.
        Assert.Null(manager.Running);
        Assert.Equal(message, fx.Host.World.FindPath("Canvas/ImportVoicesDialog/Panel/Message/Text")!.GetComponent<Dawnbell.Engine.Label>()!.Text);
        Import(notice.OnClickImport);

        var extra = fx.Host.World.SaveData.Alarm.Load(0)!.extraSetting;
        var folder = Path.Combine(Root, "v");
        // An alarm has five voice places. The character's two wake-up sounds fill the first two in
        // the order of the model file, and the other three are emptied so that no voice of the
        // former character stays.
        Assert.Equal(
            setting == AppSettings.VoicesOfCharacter
                ? [Path.Combine(folder, "sounds", "wake1.wav"), Path.Combine(folder, "sounds", "wake2.wav"), string.Empty, string.Empty, string.Empty]
                : [string.Empty, string.Empty, string.Empty, string.Empty, string.Empty],
            extra.clipNames);
        Assert.Equal(setting == AppSettings.VoicesOfCharacter ? ["wake1.wav", "wake2.wav", "", "", ""] : ["", "", "", "", ""], extra.texts);
    }

    [Fact]
    public void Cancelling_the_notice_imports_nothing_and_keeps_the_alarms_voices()
    {
        fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(0));
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(0));
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "a.zip"), ("a.model3.json", Model));

        manager.OnPickedCharacterZipFile(zip);
        fx.Host.Press(Dawnbell.Engine.Key.Escape);
        // The key press is handled by frames, so some have to run before the notice can be seen
        // closed.
        fx.Host.Run(0.5f);

        Assert.False(ImportVoicesNotice.For(fx.Host.World).IsOpen);
        Assert.Null(manager.Running);
        Assert.Empty(loaded);
        Assert.False(Directory.Exists(Path.Combine(Root, "a")));
        Assert.Equal("/voices/ohayo.wav", fx.Host.World.SaveData.Alarm.Load(0)!.extraSetting.clipNames[0]);
    }

    [Fact]
    public void The_character_is_read_on_the_imports_thread_and_made_the_character_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        // Zero is no valid managed thread id, so the last check also fails when the character was
        // never adopted.
        var (readOn, adoptedOn) = (0, 0);
        manager.LoadCharacter = _ =>
        {
            readOn = Environment.CurrentManagedThreadId;
            return () =>
            {
                adoptedOn = Environment.CurrentManagedThreadId;
                return true;
            };
        };
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "a.zip"), ("a.model3.json", Model));
        manager.OnPickedCharacterZipFile(zip);

        // Frames go on meanwhile (waiting on the import's task would run it on this thread).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns an import that hangs into a failed check below instead of an
        // endless loop.
        while (manager.IsImporting && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            fx.Host.Step();
            Thread.Sleep(5);
        }

        Assert.False(manager.IsImporting);
        Assert.NotEqual(main, readOn);
        Assert.Equal(main, adoptedOn);
    }

    [Fact]
    public void A_failure_while_reading_the_character_ends_the_import_with_the_error_and_the_folder_as_it_was()
    {
        fx.Host.ExpectError("could not be extracted");
        // The package a.zip extracts to this same folder, so an import that replaced it before
        // failing would have to put the old file back.
        var folder = Path.Combine(Root, "a");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "old.model3.json"), Model);
        manager.LoadCharacter = _ => throw new InvalidOperationException("broken reader");
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "a.zip"), ("a.model3.json", Model));
        Import(() => manager.OnPickedCharacterZipFile(zip));
        Assert.False(manager.IsImporting);
        Assert.True(fx.Host.World.MessageDialogManager.Dialog.IsOpen);
        Assert.Equal(["old.model3.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_list_button_imports_the_package_pressed_not_the_one_picked_before()
    {
        // A leftover from an earlier pick: OnClick must take the name it is given, look it up in
        // the marketplace folder and ignore this path.
        store.SetString(SaveKeys.PickedZipFilepath.Name, Path.Combine(fx.Root, "picked", "old.zip"));
        PackageZips.Write(Path.Combine(fx.Root, "market", "b.zip"), ("b.model3.json", Model));

        Import(() => manager.OnClick("b.zip"));

        Assert.Equal([Path.Combine(Root, "b", "b.model3.json")], loaded);
        Assert.Equal("b.zip", store.GetString(SaveKeys.LastLoadZip.Name));
        Assert.Equal(Path.Combine(Root, "b", "b.model3.json"), store.GetString(SaveKeys.ModelFileFullPath.Name));
    }

    /// <summary>
    /// Each row gives a label, the entries to write and an optional step that spoils the finished
    /// zip. The "reject" text gets as far as the stub loader, which turns it down; the size row
    /// declares just under 2 GiB for a package with tiny contents.
    /// </summary>
    public static TheoryData<string, (string Name, string? Text)[], Action<string>?> BadPackages => new()
    {
        { "damaged", [], zip => File.WriteAllBytes(zip, [0x50, 0x4B, 3, 4, 9, 9]) },
        { "truncated", [("a.model3.json", Model), ("big.bin", new string('q', 20_000))], zip => PackageZips.Truncate(zip, 0.5) },
        { "no model file", [("readme.txt", "hello"), ("textures/t.png", "png")], null },
        { "zip bomb header", [("a.model3.json", Model), ("big.bin", "tiny")], zip => PackageZips.DeclareSize(zip, 0x7FFF_FFF0) },
        { "rejected by the runtime", [("a.model3.json", "reject")], null },
        { "escaping entries only", [("../a.model3.json", Model)], null },
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_bad_package_shows_the_error_and_changes_nothing(string what, (string Name, string? Text)[] entries, Action<string>? spoil)
    {
        // The good and the bad package share one name and therefore one extraction folder, so a
        // failed import has to leave or restore the first character there.
        var first = PackageZips.Write(Path.Combine(fx.Root, "picked", "same.zip"), ("first.model3.json", Model));
        Import(() => manager.OnPickedCharacterZipFile(first));
        // A missing key maps to null, so a key that newly appears is noticed like a changed value.
        // GetInt supplies the default text for keys that were written as numbers.
        var stored = ModelKeys.ToDictionary(k => k, k => store.HasKey(k) ? store.GetString(k, store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture)) : null);
        // Saved after the first import, which would otherwise stop at the notice, as it is run
        // without agree.
        fx.Host.World.SaveData.Alarm.Save(AlarmSamples.Alarm(1));
        fx.Host.World.SaveData.Alarm.SaveAlarmVoiceSettings(AlarmSamples.Alarm(1));
        File.Delete(first);

        fx.Host.ExpectError("PuppixModelManager - ");
        var zip = PackageZips.Write(first, entries);
        spoil?.Invoke(zip);
        Import(() => manager.OnPickedCharacterZipFile(zip), agree: true);

        Assert.True(fx.Host.World.MessageDialogManager.Dialog.IsOpen, what);
        Assert.Equal("The character could not be loaded.", fx.Host.World.MessageDialogManager.Dialog.messageText.Text);
        // The one entry is from the first, good import.
        Assert.Single(loaded);
        Assert.Equal(stored, ModelKeys.ToDictionary(k => k, k => store.HasKey(k) ? store.GetString(k, store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture)) : null));
        Assert.True(File.Exists(Path.Combine(Root, "same", "first.model3.json")));
        Assert.NotEqual(string.Empty, fx.Host.World.SaveData.Alarm.Load(1)!.extraSetting.clipNames[0]);
        Assert.Empty(Directory.GetDirectories(Root, ".*"));
    }

    [Fact]
    public void Without_a_network_the_connection_error_shows_and_nothing_is_extracted()
    {
        fx.Host.World.Services.Set(new AppSettings { NetworkForcedOff = true });
        var zip = PackageZips.Write(Path.Combine(fx.Root, "picked", "a.zip"), ("a.model3.json", Model));

        manager.OnPickedCharacterZipFile(zip);

        // The refusal comes before any import starts, so no frames are needed: the dialog is open
        // on return and even the extraction root has not been created.
        Assert.Null(manager.Running);
        Assert.True(fx.Host.World.MessageDialogManager.Dialog.IsOpen);
        Assert.StartsWith("There is no network connection.", fx.Host.World.MessageDialogManager.Dialog.messageText.Text);
        Assert.False(Directory.Exists(Root));
    }

    /// <summary>
    /// The keys that describe the current character, spelled exactly as they are stored; with
    /// another spelling the filter on the recorded writes would miss them.
    /// </summary>
    private static readonly string[] ModelKeys =
        ["IsDefaultCharacter", "UserPickCharecter", "PickedZipFilepath", "LastLoadZip", "ModelFileFullPath", "DestDir"];

    /// <summary>Starts an import and waits for it; with <paramref name="agree"/> the notice about the alarms' voices is answered with Import first.</summary>
    private void Import(Action start, bool agree = false)
    {
        // Without agree, a notice that opens here stays unanswered: nothing runs, the waits below
        // end at once and the test sees no import.
        start();
        if (agree)
        {
            var notice = ImportVoicesNotice.For(fx.Host.World);
            Assert.True(notice.IsOpen);
            notice.OnClickImport();
        }

        // Running is null when the import was refused. Wait may run the task on this thread, so
        // tests about threads must not use this helper. It would also rethrow a fault of the task,
        // so the import has to turn failures into its error dialog itself.
        manager.Running?.Wait();
        // The task's end is not the import's end: adoption on the main thread needs frames.
        Assert.True(fx.Host.RunUntil(() => !manager.IsImporting, 5));
        fx.Host.Run(0.5f);
    }

    /// <summary>A store that records every write, in order.</summary>
    private sealed class RecordingStore(IKeyValueStore inner) : IKeyValueStore
    {
        /// <summary>
        /// Numbers are kept as culture-independent text, so SetInt and SetString share one list and
        /// their relative order can be compared.
        /// </summary>
        public List<(string Key, string Value)> Writes { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public bool SetInt(string key, int value)
        {
            // Recorded before it is passed on, so a write that the inner store answers with false
            // is listed too.
            Writes.Add((key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return inner.SetInt(key, value);
        }

        public bool SetFloat(string key, float value) => inner.SetFloat(key, value);

        public bool SetString(string key, string value)
        {
            Writes.Add((key, value));
            return inner.SetString(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public bool DeleteKey(string key) => inner.DeleteKey(key);

        public string TypeOf(string key) => inner.TypeOf(key);
    }
}
