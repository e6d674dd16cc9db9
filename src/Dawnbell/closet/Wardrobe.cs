using System.Collections;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Speech;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Closet;

/// <summary>Where an item of the closet stands.</summary>
public enum ItemState
{
    /// <summary>Its bundles are not all cached: choosing it downloads them.</summary>
    ToDownload,

    /// <summary>Every bundle of it is at hand (built in or cached).</summary>
    Downloaded,

    /// <summary>She wears it (a costume) or speaks with it (a voice set).</summary>
    Worn,
}

/// <summary>
/// What the character can wear and speak with: the built-in uniform and voice set, and the costumes and voice sets of
/// the content server's item catalogue. Choosing an item makes its bundles open (from the cache, else downloaded once),
/// then she wears it: a costume's character is extracted into the cache folder and loaded, a voice set's lines are
/// opened. The stored keys change only once that worked, so what is worn persists across restarts, and a bundle that
/// fails or is damaged leaves her as she was. Main thread only.
/// </summary>
public sealed class Wardrobe(World world)
{
    /// <summary>The bundle name of the built-in uniform (the sample character).</summary>
    public const string SampleCostume = "c001_f_costume_kouma";

    /// <summary>The character asset of a costume bundle.</summary>
    public const string CostumeAsset = "costume";

    /// <summary>What <see cref="Choose"/> reports when the user cancelled the download.</summary>
    public const string Cancelled = "cancelled";

    /// <summary>The folder under the cache folder where worn costumes are extracted.</summary>
    public const string CostumeFolder = "Costumes";

    private DataFolders Folders => world.Services.Get<DataFolders>();

    private CharacterLines Lines => world.Services.Get<CharacterLines>();

    private IKeyValueStore Store => world.Store;

    /// <summary>The content server's paths; null when no server is set.</summary>
    public S3? Server => world.Settings.ContentServerRoot is { Length: > 0 } root
        ? new S3(root.TrimEnd('/'), world.Services.TryGet<DevicePlatformInfo>() ?? new DevicePlatformInfo(), Screens.Help.HelpViewsManager.AppVersion())
        : null;

    /// <summary>The built-in costume: the sample character, named in both languages.</summary>
    public Costume BuiltInCostume => new()
    {
        itemID = "costume_kouma",
        characterID = "c001",
        bundleId = SampleCostume,
        isDefaultItem = true,
        localizeName = Names("closet.item.sampleCostume"),
    };

    /// <summary>The built-in voice set: her own lines, shipped with the program.</summary>
    public VoiceSet BuiltInVoiceSet => new()
    {
        itemID = "voice_vela",
        characterID = "c001",
        bundleId = CharacterLines.BuiltInBundlePrefix,
        isDefaultItem = true,
        localizeName = Names("closet.item.sampleVoice"),
    };

    /// <summary>The costume bundle she wears, or "" while she is a character package of the user's.</summary>
    public string WornCostume
    {
        get
        {
            var model = SaveKeys.ModelFileFullPath.Get(Store);
            if (model.Length == 0 || SaveKeys.IsDefaultCharacter.Get(Store) == 1)
            {
                return SampleCostume;
            }

            return IsInside(model, Path.Combine(Folders.Cache, CostumeFolder)) ? SaveKeys.ActivePuppixCostume.Get(Store) : "";
        }
    }

    /// <summary>Where an item stands now.</summary>
    public ItemState StateOf(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var worn = item is VoiceSet ? Lines.VoiceSet : WornCostume;
        if (item.bundleId == worn)
        {
            return ItemState.Worn;
        }

        return item.isDefaultItem || ItemMaster.BundlesOf(item).All(b => world.AssetBundles.IsBundleCached(b.Name)) ? ItemState.Downloaded : ItemState.ToDownload;
    }

    /// <summary>
    /// The steps that make <paramref name="item"/> worn; <paramref name="done"/> gets null on success, else the language
    /// table key of the message to show, or <see cref="Cancelled"/>. <paramref name="progress"/> follows the download (0..1 over all its bundles).
    /// </summary>
    public IEnumerator Choose(ItemData item, Action<BundleRequest?> progress, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(done);
        if (item.isDefaultItem)
        {
            done(WearBuiltIn(item) ? null : "closet.error.damaged");
            yield break;
        }

        var bundles = new List<AssetBundle>();
        foreach (var (name, address) in ItemMaster.BundlesOf(item))
        {
            AssetBundle? opened = null;
            var failed = false;
            yield return Open(name, address, item.characterID, progress, b => opened = b, () => failed = true);
            if (opened is null)
            {
                done(failed ? "closet.error.failed" : Cancelled);
                yield break;
            }

            bundles.Add(opened);
        }

        var worn = item is VoiceSet ? Lines.WearVoiceSet(item.bundleId) : WearCostume(bundles[0]);
        foreach (var bundle in bundles)
        {
            world.AssetBundles.Unload(bundle.Name);
        }

        done(worn ? null : "closet.error.damaged");
    }

    /// <summary>The picture of a built-in item (a resource of the program).</summary>
    public const string BuiltInPicture = "ui/closet/" + SampleCostume + ".png";

    /// <summary>The folder under the cache folder where the server's item pictures are kept.</summary>
    public const string PictureFolder = "ClosetPictures";

    /// <summary>The picture of an item: the built-in one for built-in items, else null until <see cref="FetchPicture"/> brings it.</summary>
    public string? CostumePicture(ItemData item) => item?.isDefaultItem == true ? BuiltInPicture : null;

    /// <summary>
    /// Reads the server's item catalogue and calls <paramref name="done"/> on the main thread with it (items it cannot
    /// use left out, each logged), or with null when it cannot be had.
    /// </summary>
    public void FetchCatalogue(Action<ItemMaster?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Server is not { } server)
        {
            done(null);
            return;
        }

        var address = server.ROOT + server.ItemMaster;
        world.ContentHttp.GetText(address, ContentHttp.SmallFileLimit).ContinueWith(
            t => world.Schedule(() =>
            {
                var text = t.IsCompletedSuccessfully ? t.Result : Fetched<string>.Failed(t.Exception?.Message ?? "cancelled");
                var catalogue = ItemMaster.FromJson(text.Value);
                if (catalogue is null)
                {
                    Log.Warning($"Wardrobe - the item catalogue {address} cannot be had: {(text.Ok ? "it is not a catalogue" : text.Error)}");
                    done(null);
                    return;
                }

                foreach (var problem in catalogue.Problems())
                {
                    Log.Warning($"Wardrobe - {address}: {problem}; that item is left out");
                }

                catalogue.costumes = [.. catalogue.costumes.Where(Usable)];
                catalogue.voiceSets = [.. catalogue.voiceSets.Where(Usable)];
                done(catalogue);
            }),
            TaskScheduler.Default);
    }

    /// <summary>
    /// Fetches an item's picture from the server into the cache folder (named after its character and picture names,
    /// which must be bundle-like names) and calls <paramref name="done"/> on the main thread with its path, or null.
    /// </summary>
    public void FetchPicture(ItemData item, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(done);
        if (Server is not { } server || !BundleCache.IsValidName(item.iconURL) || !BundleCache.IsValidName(item.characterID))
        {
            done(null);
            return;
        }

        var address = server.ROOT + S3.GetIconURL(item.iconURL, item.characterID);
        var path = Path.Combine(Folders.Cache, PictureFolder, item.characterID + "_" + item.iconURL + ".png");
        world.ContentHttp.GetBytes(address, ContentHttp.SmallFileLimit).ContinueWith(
            t =>
            {
                string? kept = null;
                if (t.IsCompletedSuccessfully && t.Result.Value is { } bytes)
                {
                    kept = Keep(path, bytes);
                }
                else
                {
                    Log.Warning($"Wardrobe - the picture {address} cannot be had: {(t.IsCompletedSuccessfully ? t.Result.Error : t.Exception?.Message)}");
                }

                world.Schedule(() => done(kept));
            },
            TaskScheduler.Default);
    }

    /// <summary>The extracted settings file of a costume bundle's version: "Costumes/NAME/HASH/" under the cache folder.</summary>
    public string CostumePath(string bundleName, string hash) => Path.Combine(Folders.Cache, CostumeFolder, bundleName, hash);

    private static bool Usable(ItemData item) =>
        item is not null && item.itemID.Length > 0 && ItemMaster.BundlesOf(item).All(b => BundleCache.IsValidName(b.Name));

    private static string? Keep(string path, byte[] bytes)
    {
        try
        {
            var temp = AtomicFile.TempPathBeside(path);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Wardrobe - the picture {path} cannot be kept: {e.Message}");
            return null;
        }
    }

    private static bool IsInside(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private string[] Names(string key)
    {
        var tables = world.Localization;
        return [tables.GetValuesFromLanguage(key, LanguageType.Japanese), tables.GetValuesFromLanguage(key, LanguageType.English)];
    }

    private bool WearBuiltIn(ItemData item)
    {
        if (item is VoiceSet)
        {
            return Lines.WearVoiceSet(item.bundleId);
        }

        if (!DefaultCharacterLoader.DefaultCharacterLoad(world))
        {
            return false;
        }

        SaveKeys.ActivePuppixCostume.Set(Store, SampleCostume);
        return true;
    }

    /// <summary>Extracts the bundle's character into the cache folder and makes it the character; false, keeping hers, when it gives none.</summary>
    private bool WearCostume(AssetBundle bundle)
    {
        var folder = CostumePath(bundle.Name, bundle.Hash);
        string? settings;
        try
        {
            settings = bundle.ExtractCharacter(CostumeAsset, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Wardrobe - the costume {bundle.Name} cannot be extracted: {e.Message}");
            return false;
        }

        if (settings is null || !File.Exists(settings) || !IsInside(settings, folder))
        {
            Log.Error($"Wardrobe - the bundle {bundle.Name} holds no character asset \"{CostumeAsset}\"; she keeps what she wears");
            return false;
        }

        if (!PuppixStage.Of(world).LoadPackage(settings))
        {
            Log.Error($"Wardrobe - the costume {bundle.Name} gives no character; she keeps what she wears");
            return false;
        }

        Store.SetInt(SaveKeys.IsDefaultCharacter.Name, 0);
        Store.SetString(SaveKeys.ModelFileFullPath.Name, settings);
        Store.SetString(SaveKeys.DestDir.Name, Path.GetDirectoryName(settings)!);
        SaveKeys.ActivePuppixCostume.Set(Store, bundle.Name);
        Log.Info($"Wardrobe - she wears {bundle.Name}");
        return true;
    }

    /// <summary>
    /// Opens one bundle: its current cached version when the stored record names one that is cached (no request), else
    /// the version its information file on the server names, downloaded into the cache. <paramref name="failed"/> is
    /// called when it cannot be had, nothing at all when the download was cancelled.
    /// </summary>
    private IEnumerator Open(string name, S3.Address address, string characterID, Action<BundleRequest?> progress, Action<AssetBundle> opened, Action failed)
    {
        var bundles = world.AssetBundles;
        var info = bundles.IsKeyExist(name) ? bundles.LoadAssetBundleInfo(name) : null;
        if (info is null || info.IsEmpty || !bundles.Cache.Has(name, info.hash))
        {
            if (Server is not { } server)
            {
                failed();
                yield break;
            }

            AssetBundleInfo? fetched = null;
            yield return world.Downloads.DownloadAssetBundleInfoCoroutine(server.GenerateURL(name, characterID, server.PlatformString, address), i => fetched = i);
            if (fetched is null || fetched.IsEmpty || fetched.bundleName != name)
            {
                failed();
                yield break;
            }

            info = fetched;
        }

        DownloadAssetBundleCallback? result = null;
        using var request = world.Downloads.DownloadAssetBundle(info, r => result = r, showDialog: false);
        progress(request);
        yield return Wait.Until(() => result is not null);
        progress(null);
        if (result!.isSuccessful && result.downloadedAssetBundle is { } bundle)
        {
            opened(bundle);
        }
        else if (!request.Token.IsCancellationRequested)
        {
            failed();
        }
    }
}
