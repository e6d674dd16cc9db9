using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Models;

/// <summary>
/// The built-in sample character and the receiver of the character-package picker (the object "DefaultCharacterLoader"):
/// a picked package goes to <see cref="PuppixModelManager"/>; a cancelled pick asks whether to load the sample instead.
/// </summary>
public sealed class DefaultCharacterLoader : Component
{
    public const string ObjectName = "DefaultCharacterLoader";
    public const string PickCallback = ObjectName + "/" + nameof(OnPickedCharacterZipFile);

    public AnimatedDialog Dialog { get; private set; } = null!;

    /// <summary>Puts the receiver and its (hidden) sample-character dialog on a screen's canvas.</summary>
    public static DefaultCharacterLoader Build(Node canvas)
    {
        var loader = canvas.AddChild(ObjectName).AddComponent<DefaultCharacterLoader>();
        loader.Dialog = DialogFrame.Question(canvas, "SampleCharacterDialog", "model.sample", loader.OnSelectToLoadDefaultCharacter, loader.OnSelectToNotLoadDefaultCharacter);
        return loader;
    }

    /// <summary>
    /// Extracts the sample into the cache folder and loads it; the keys then name it ("IsDefaultCharacter" 1, the model
    /// file and its folder). False (logged) when it could not be extracted or loaded; the previous character then stays.
    /// </summary>
    public static bool DefaultCharacterLoad(World world)
    {
        var stage = PuppixStage.Of(world);
        return Adopt(stage, ReadSample(stage, CacheFolder(world), becomesStored: true));
    }

    /// <summary>
    /// The stored model, or the built-in sample when none is stored (or when the stored one is the sample and its copy in
    /// the cache has gone): what the home and the ringing screens show. A stored model that fails shows the error dialog and, in its place, the sample (the stored keys stay).
    /// A read of it under way in the background is waited for.
    /// </summary>
    public static bool LoadCurrentCharacter(PuppixStage stage) =>
        stage.IsReading ? stage.FinishReading(wait: true) : Adopt(stage, ReadCurrent(stage)());

    /// <summary>
    /// As <see cref="LoadCurrentCharacter"/>, but the package is read off the main thread: the screen shows without
    /// the character, and she comes in the frame that finds her read (or when a screen needs her at once). True: the
    /// read is under way (or she is there already).
    /// </summary>
    public static bool ReadCurrentCharacter(PuppixStage stage)
    {
        if (stage.Character is null)
        {
            stage.ReadInBackground(ReadCurrent(stage), read => Adopt(stage, read));
        }

        return true;
    }

    /// <summary>What reads the current character (any thread), decided now from the store.</summary>
    private static Func<CharacterRead> ReadCurrent(PuppixStage stage)
    {
        var world = stage.World;
        var stored = SaveKeys.ModelFileFullPath.Get(world.Store);
        var storedIsSample = SaveKeys.IsDefaultCharacter.Get(world.Store) == 1;
        var cache = CacheFolder(world);
        return () =>
        {
            if (stored.Length == 0 || (storedIsSample && !File.Exists(stored)))
            {
                Log.Info("移動");
                return ReadSample(stage, cache, becomesStored: true);
            }

            return stage.Read(stored) is { } character
                ? new CharacterRead(character, stored)
                : ReadSample(stage, cache, becomesStored: false) with { FailedStored = stored };
        };
    }

    /// <summary>Extracts and reads the sample (any thread).</summary>
    private static CharacterRead ReadSample(PuppixStage stage, string cacheFolder, bool becomesStored) =>
        SampleCharacter.Prepare(cacheFolder) is { } settings
            ? new CharacterRead(stage.Read(settings), settings, becomesStored)
            : new CharacterRead(null, null, becomesStored);

    /// <summary>Makes a read character the one shown (main thread); the sample, when it became the choice, is stored as it.</summary>
    private static bool Adopt(PuppixStage stage, CharacterRead read)
    {
        var world = stage.World;
        if (read.FailedStored is { } failed)
        {
            Log.Error($"DefaultCharacterLoader: the stored model {failed} could not be loaded; the sample is shown, the stored choice kept");
            ErrorMessageManager.ShowDialog(world, LocalizationMain.Of(world).GetValue(PuppixModelManager.LoadFailedKey));
        }

        if (read.Character is null || read.SettingsFile is not { } settings || !stage.Adopt(read.Character, settings))
        {
            if (read.BecomesStored)
            {
                Log.Error("DefaultCharacterLoader - the sample character could not be loaded");
            }

            return false;
        }

        if (read.BecomesStored && world.Services.TryGet<IKeyValueStore>() is { } store)
        {
            store.SetInt(SaveKeys.IsDefaultCharacter.Name, 1);
            store.SetString(SaveKeys.ModelFileFullPath.Name, settings);
            store.SetString(SaveKeys.DestDir.Name, Path.GetDirectoryName(settings)!);
        }

        return true;
    }

    /// <summary>Where the sample is extracted: the cache folder.</summary>
    public static string CacheFolder(World world) =>
        world.Services.TryGet<DataFolders>()?.Cache ?? Path.Combine(Path.GetTempPath(), DataFolders.AppFolderName);

    /// <summary>True for a model file of the sample's copy in the cache folder.</summary>
    public static bool IsSample(World world, string modelFile) =>
        Path.GetFullPath(modelFile).StartsWith(Path.GetFullPath(CacheFolder(world)) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The zip picker's answer.</summary>
    public void OnPickedCharacterZipFile(string maybeFilePath)
    {
        if (maybeFilePath == IFilePicker.Canceled)
        {
            World.UiSound.Play(SoundController.SE.BUTTON_OK);
            Dialog.Open();
            return;
        }

        PuppixModelManager.Of(World).OnPickedCharacterZipFile(maybeFilePath);
    }

    public void OnSelectToLoadDefaultCharacter()
    {
        if (!DefaultCharacterLoad(World))
        {
            ErrorMessageManager.ShowDialog(World, LocalizationMain.Of(World).GetValue(PuppixModelManager.LoadFailedKey));
        }

        Dialog.Close();
    }

    public void OnSelectToNotLoadDefaultCharacter()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Dialog.Close();
    }
}
