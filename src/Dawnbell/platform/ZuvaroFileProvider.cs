using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Network;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Platform;

/// <summary>
/// Every file pick of the program goes through here: packages, music, background pictures and files to share. The
/// world's <see cref="IFilePicker"/> asks the user; its answer (a path, or "__pick_canceled__") is delivered as a
/// message to the receiver named "Object/Method" (<see cref="MessageBus"/>). Picks start in the home folder, the
/// desktop's shared storage.
/// </summary>
public sealed class ZuvaroFileProvider(World world)
{
    public const string NoConnectionKey = "model.error.noConnection";

    [Flags]
    public enum FileFilter
    {
        Image = 1,
        Movie = 2,
        LivePhoto = 4,
        Zip = 16,
        Audio = 32,
    }

    private static readonly (FileFilter Flag, string Mime, string Name, string[] Patterns)[] Kinds =
    [
        (FileFilter.Image, "image/*", "Images", ["*.png", "*.jpg", "*.jpeg"]),
        (FileFilter.Movie, "video/*", "Videos", ["*.mp4", "*.webm", "*.mov", "*.mkv"]),
        (FileFilter.Zip, "application/zip", "Character packages", ["*.zip"]),
        (FileFilter.Audio, "audio/*", "Audio", [.. Platform.FileFilter.Audio.Patterns]),
    ];

    public bool isShowingBeforeShareFileDialog { get; private set; }

    public static string InitialDirectory => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The MIME types of the set flags in flag order, joined by ","; "*/*" for none (logged when flags were set).</summary>
    public static string ToMimeFilter(FileFilter filter)
    {
        var types = Kinds.Where(k => filter.HasFlag(k.Flag)).Select(k => k.Mime).ToList();
        if (types.Count == 0)
        {
            if (filter != 0)
            {
                Log.Warning("Unknown filter type.");
            }

            return "*/*";
        }

        return string.Join(",", types);
    }

    /// <summary>The file name patterns of the set flags, named after them; every file for none.</summary>
    public static Platform.FileFilter ToPatterns(FileFilter filter)
    {
        var kinds = Kinds.Where(k => filter.HasFlag(k.Flag)).ToList();
        return kinds.Count == 0
            ? new Platform.FileFilter("*", ["*"])
            : new Platform.FileFilter(string.Join(", ", kinds.Select(k => k.Name)), [.. kinds.SelectMany(k => k.Patterns)]);
    }

    public void OnPickZipFile(string callback)
    {
        if (!InternetCheck.isConnectedToInternet(world.Settings))
        {
            world.UiSound.Play(SoundController.SE.BUTTON_OK);
            ErrorMessageManager.ShowDialog(world, LocalizationMain.Of(world).GetValue(NoConnectionKey));
            return;
        }

        PickFor(callback, "picker.title.zip", FileFilter.Zip);
    }

    public void OnPickMusicFile(string callback) => PickFor(callback, "picker.title.audio", FileFilter.Audio);

    public void OnPickBackgroundFile(string callback) => PickFor(callback, "picker.title.image", FileFilter.Image);

    /// <summary>Explains first (once at a time), then picks a picture or a video.</summary>
    public void OnPickShareFile(string callback)
    {
        if (isShowingBeforeShareFileDialog || Split(callback) is null)
        {
            return;
        }

        world.UiSound.Play(SoundController.SE.BUTTON_OK);
        isShowingBeforeShareFileDialog = true;
        var texts = LocalizationMain.Of(world);
        world.MessageDialogManager.ShowDialog(string.Empty, texts.GetValue("picker.share.message"), () =>
        {
            world.MessageDialogManager.CloseDialog();
            isShowingBeforeShareFileDialog = false;
            Pick(callback, texts.GetValue("picker.title.share"), FileFilter.Image | FileFilter.Movie);
        }, Theme.TextPrimary, Color.Black, TextAnchor.UpperCenter);
    }

    /// <summary>A pick whose answer goes to <paramref name="receiverObject"/>.<paramref name="receiverMethod"/>.</summary>
    public void Pick(string receiverObject, string receiverMethod, string initialDirectory, FileFilter filter, string title = "")
    {
        if (world.Services.TryGet<IFilePicker>() is not { } picker)
        {
            Log.Error("ZuvaroFileProvider - no file picker; the pick is cancelled");
            world.Messages.Send(receiverObject, receiverMethod, IFilePicker.Canceled);
            return;
        }

        Log.Info($"ZuvaroFileProvider - pick {ToMimeFilter(filter)} in {initialDirectory} for {receiverObject}/{receiverMethod}");
        picker.PickFile(title, initialDirectory, ToPatterns(filter), path => world.Messages.Send(receiverObject, receiverMethod, path));
    }

    private static (string Object, string Method)? Split(string callback)
    {
        var pieces = callback.Split('/');
        return pieces.Length < 2 ? null : (pieces[0], pieces[1]);
    }

    private void PickFor(string callback, string titleKey, FileFilter filter)
    {
        if (Split(callback) is null)
        {
            return;
        }

        world.UiSound.Play(SoundController.SE.BUTTON_OK);
        Pick(callback, LocalizationMain.Of(world).GetValue(titleKey), filter);
    }

    private void Pick(string callback, string title, FileFilter filter)
    {
        var (receiver, method) = Split(callback)!.Value;
        Pick(receiver, method, InitialDirectory, filter, title);
    }
}
