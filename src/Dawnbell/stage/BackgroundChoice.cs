using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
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
        choice.Dialog = BuildDialog(canvas, choice);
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

    private static AnimatedDialog BuildDialog(Node canvas, BackgroundChoice choice)
    {
        var size = new Vector2(900, 560);
        var (node, panel) = DialogFrame.Create(canvas, "RestoreBackgroundDialog", size);
        var message = UiKit.Place(panel, "Message", new Vector2(0, -90), new Vector2(size.X - 128, 240));
        UiKit.LocalizedText(message, "Text", "background.restore.message", Theme.TextBody, Theme.TextPrimary).label!.Wrap = true;
        var load = UiKit.LocalizedButton(panel, "Load", "background.restore.load", new Vector2(-200, 170), new Vector2(360, Theme.ButtonHeight));
        var keep = UiKit.LocalizedButton(panel, "NotLoad", "background.restore.keep", new Vector2(200, 170), new Vector2(360, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary);
        load.onClick += choice.OnSelectToLoadDefaultBackgroungd;
        keep.onClick += choice.OnSelectToNotLoadDefaultBackgroungd;
        var dialog = node.AddComponent<AnimatedDialog>();
        node.SetActive(false);
        return dialog;
    }
}
