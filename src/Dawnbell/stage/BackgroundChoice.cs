using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Sound;

namespace Dawnbell.Stage;

/// <summary>
/// The home screen's change-background button (the object "BackgroundChoice"): opens the one file picker for a PNG or
/// JPEG picture and hands the answer to the background (<see cref="PickerController"/>); a cancelled pick offers the
/// built-in picture back through its dialog ("RestoreBackgroundDialog").
/// </summary>
public sealed class BackgroundChoice : Component
{
    public const string ObjectName = "BackgroundChoice";
    public const string PickCallback = ObjectName + "/" + nameof(PickedBackgroundFile);

    public AnimatedDialog Dialog { get; private set; } = null!;

    /// <summary>Puts the receiver and its hidden restore-default dialog on the home screen's canvas.</summary>
    public static BackgroundChoice Build(Node canvas)
    {
        var choice = canvas.AddChild(ObjectName).AddComponent<BackgroundChoice>();
        choice.Dialog = DialogFrame.Question(canvas, "RestoreBackgroundDialog", "background.restore", choice.OnSelectToLoadDefaultBackgroungd, choice.OnSelectToNotLoadDefaultBackgroungd);
        return choice;
    }

    /// <summary>The change-background button.</summary>
    public void OnPressShowPicker() => new ZuvaroFileProvider(World).OnPickBackgroundFile(PickCallback);

    /// <summary>The picker's answer: a picture's path, or <see cref="IFilePicker.Canceled"/>.</summary>
    public void PickedBackgroundFile(string path)
    {
        if (path == IFilePicker.Canceled)
        {
            Log.Info("pick bg. canceled");
            Dialog.Open();
            return;
        }

        World.FindObjectOfType<PickerController>()?.PickedBackgroundFile(path);
    }

    public void OnSelectToLoadDefaultBackgroungd()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        World.FindObjectOfType<PickerController>()?.ResetBackGround();
        Dialog.Close();
    }

    public void OnSelectToNotLoadDefaultBackgroungd()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Dialog.Close();
    }
}
