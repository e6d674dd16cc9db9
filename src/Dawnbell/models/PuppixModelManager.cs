using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Network;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Models;

/// <summary>
/// Brings the user's character packages in: the package list of the marketplace folder, a picked or dropped zip,
/// extraction in the background with its progress on the loader overlay, then the load. The stored keys change only
/// once the new character has loaded; a damaged package, one without a model settings file or one the runtime
/// rejects shows the load-failed dialog (the reason in the log) and leaves the previous character loaded and stored.
/// A new character empties the alarms' voice slots and gives the alarm sound catalogue its motion sounds.
/// One per world, built by the composition root (<see cref="Of"/>).
/// </summary>
public sealed class PuppixModelManager
{
    public const string ExtractionFolderName = "Dawnbell";
    public const string DocumentProviderPrefix = "document/primary:";
    public const string DocumentProviderReplacement = "sdcard/";
    public const string NoZipLog = " zipファイルがない";
    public const string LoadFailedKey = "model.error.loadFailed";
    public const string NoConnectionKey = "model.error.noConnection";

    private readonly World world;
    private readonly Queue<(string ZipPath, bool Picked)> waiting = [];
    private PackageImport? running;

    public PuppixModelManager(World world)
    {
        this.world = world;
        LoadCharacter = settings =>
        {
            var stage = PuppixStage.Of(world);
            var character = stage.Read(settings);
            return () => character is not null && stage.Adopt(character, settings);
        };
    }

    /// <summary>
    /// Reads a settings file into a character on the import's worker thread and gives what makes it the character on the
    /// main thread (false, keeping the previous one, when it gave none); the world's stage by default.
    /// </summary>
    public Func<string, Func<bool>> LoadCharacter { get; set; }

    /// <summary>The import under way, or null.</summary>
    public Task? Running { get; private set; }

    public bool IsImporting => running is not null;

    private IKeyValueStore Store => world.Services.Get<IKeyValueStore>();

    private AppSettings Settings => world.Settings;

    /// <summary>The world's importer, which the composition root built.</summary>
    public static PuppixModelManager Of(World world) => world.Services.Get<PuppixModelManager>();

    /// <summary>The marketplace folder of the settings, "~" expanded.</summary>
    public string MarketplaceFolder => ExpandHome(Settings.MarketplaceFolder);

    /// <summary>Where packages are extracted: the data folder + "/Dawnbell".</summary>
    public string ExtractionRoot => Path.Combine(world.Services.Get<DataFolders>().Data, ExtractionFolderName);

    public static string ExpandHome(string folder, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return folder == "~" ? home : folder.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(home, folder[2..]) : folder;
    }

    /// <summary>The names of the top-level ".zip" files of a folder, in name order; none (logged) when it cannot be read.</summary>
    public static List<string> ListPackages(string folder)
    {
        try
        {
            var prefix = Path.TrimEndingDirectorySeparator(folder) + "/";
            var names = Directory.GetFiles(folder, "*.*", SearchOption.TopDirectoryOnly)
                .Where(f => f.EndsWith(PackageImport.ZipExtension, StringComparison.Ordinal))
                .Select(f => f.StartsWith(prefix, StringComparison.Ordinal) ? f[prefix.Length..] : Path.GetFileName(f))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.Message + NoZipLog);
            return [];
        }
    }

    /// <summary>A storage-provider path made a file path: every "document/primary:" becomes "sdcard/".</summary>
    public static string RewritePickedPath(string path) => path.Replace(DocumentProviderPrefix, DocumentProviderReplacement, StringComparison.Ordinal);

    /// <summary>The zip picker's (or a file drop's) answer: a package to import.</summary>
    public void OnPickedCharacterZipFile(string filepath)
    {
        var path = RewritePickedPath(filepath);
        Log.Info("PuppixModelManager.OnPickedCharacterZipFile - " + path);
        UnzipAndLoadModel(path, picked: true);
    }

    /// <summary>A package button of the list was pressed: that package (the one pressed) is imported; "LastLoadZip" names it once it loaded.</summary>
    public void OnClick(string packageName)
    {
        UnzipAndLoadModel(Path.Combine(MarketplaceFolder, packageName), picked: false);
    }

    /// <summary>
    /// While alarms have voices, first says what the import does to them (<see cref="ImportVoicesNotice"/>) and goes
    /// on only when the user agrees. Then: without a network, the connection error; otherwise extracts in the
    /// background, then loads on the main thread. A package asked for while another is imported follows it.
    /// </summary>
    public void UnzipAndLoadModel(string zipPath, bool picked)
    {
        if (world.SaveData.Alarm.LoadAll().Any(a => a.extraSetting.clipNames.Any(c => c.Length > 0)))
        {
            var key = Settings.AlarmVoicesAfterImport == AppSettings.VoicesOfCharacter ? ImportVoicesNotice.ReplacedKey : ImportVoicesNotice.EmptiedKey;
            ImportVoicesNotice.For(world).Ask(LocalizationMain.Of(world).GetValue(key), () => Import(zipPath, picked));
            return;
        }

        Import(zipPath, picked);
    }

    private void Import(string zipPath, bool picked)
    {
        if (!InternetCheck.isConnectedToInternet(Settings))
        {
            ShowError(NoConnectionKey);
            return;
        }

        if (running is not null)
        {
            Log.Info($"PuppixModelManager - {running.ZipPath} is still being imported; {zipPath} follows it");
            waiting.Enqueue((zipPath, picked));
            return;
        }

        var import = new PackageImport(zipPath, ExtractionRoot);
        running = import;
        Log.Info($"PuppixModelManager - extracting {zipPath} to {import.Destination}");
        FrameSceneLoader()?.TrackProgress(() => running == import ? import.Progress : null);
        Running = Task.Run(() =>
        {
            Exception? failure = null;
            Func<bool>? adopt = null;
            try
            {
                import.Extract();
                adopt = import.SettingsFile is { } settings ? LoadCharacter(settings) : null;
            }
            catch (Exception e)
            {
                // Whatever fails on this thread ends the import with the error, never with an overlay left up.
                failure = e;
            }

            world.Schedule(() => Finish(import, failure, picked, adopt));
        });
    }

    /// <summary>Empties the voice slots of every stored alarm (their sounds belonged to the previous character).</summary>
    public void ClearAllAlarmSounds() => world.SaveData.Alarm.ClearAllVoiceSlots();

    /// <summary>Gives every stored alarm's emptied slots the new character's wake-up voices, one each from slot 1, as far as they go.</summary>
    public void FillAlarmVoices(IReadOnlyList<Alarm.Editor.SoundData> voices)
    {
        if (voices.Count == 0)
        {
            Log.Info("PuppixModelManager - the new character has no wake-up voices; the alarms' voice slots stay empty");
            return;
        }

        foreach (var alarm in world.SaveData.Alarm.LoadAll())
        {
            for (var i = 0; i < Math.Min(voices.Count, Alarm.AlarmInstanceExtra.SlotCount); i++)
            {
                alarm.extraSetting.SetSlot(i, voices[i].filepath, voices[i].name);
            }

            if (world.SaveData.Alarm.Save(alarm))
            {
                world.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
            }
        }

        Log.Info($"PuppixModelManager - the alarms' voice slots take the new character's {Math.Min(voices.Count, Alarm.AlarmInstanceExtra.SlotCount)} wake-up voice(s)");
    }

    private void Finish(PackageImport import, Exception? failure, bool picked, Func<bool>? adopt)
    {
        running = null;
        world.RequestFrames();
        Complete(import, failure, picked, adopt);
        if (waiting.TryDequeue(out var next))
        {
            Import(next.ZipPath, next.Picked);
        }
    }

    private void Complete(PackageImport import, Exception? failure, bool picked, Func<bool>? adopt)
    {
        if (failure is not null || import.SettingsFile is not { } settings || adopt is null)
        {
            Log.Error($"PuppixModelManager - {import.ZipPath} could not be extracted: {failure?.Message}");
            if (import.SettingsFile is not null)
            {
                import.Rollback();
            }

            ShowError(LoadFailedKey);
            return;
        }

        if (!adopt())
        {
            Log.Error($"PuppixModelManager - {settings} was extracted but gives no character; the previous one stays");
            import.Rollback();
            ShowError(LoadFailedKey);
            return;
        }

        try
        {
            import.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PuppixModelManager - the replaced copy of {import.Destination} stays: {e.Message}");
        }

        var store = Store;
        store.SetInt(SaveKeys.IsDefaultCharacter.Name, 0);
        if (picked)
        {
            store.SetInt(SaveKeys.UserPickCharecter.Name, 1);
            store.SetString(SaveKeys.PickedZipFilepath.Name, import.ZipPath);
        }

        store.SetString(SaveKeys.LastLoadZip.Name, import.ZipPath[(import.ZipPath.LastIndexOf('/') + 1)..]);
        store.SetString(SaveKeys.ModelFileFullPath.Name, settings);
        store.SetString(SaveKeys.DestDir.Name, Path.GetDirectoryName(settings)!);
        ClearAllAlarmSounds();
        var catalogue = Alarm.Editor.AlarmSoundEffectManager.For(world);
        catalogue.GetUserData(settings);
        if (Settings.AlarmVoicesAfterImport == AppSettings.VoicesOfCharacter)
        {
            FillAlarmVoices(catalogue.WakeUpData);
        }

        Log.Info($"PuppixModelManager - {settings} is the character now");
    }

    private SceneLoader? FrameSceneLoader() => world.Screens.Loader is { IsDestroyed: false } loader ? loader : null;

    private void ShowError(string key) => ErrorMessageManager.ShowDialog(world, LocalizationMain.Of(world).GetValue(key));
}
