using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Speech;

/// <summary>
/// The dialog of an utterance she did not understand: a message over the screen that a tap anywhere closes, calling the
/// listeners given to <see cref="Open"/> once.
/// </summary>
public sealed class ErrorOnnin : AnimatedDialog
{
    public const string ObjectName = "ErrorOnnin";
    public const string MessageKey = "talk.errorOnnin.message";

    private Action? onClickScreen;

    /// <summary>Puts the (hidden) dialog on a screen's canvas.</summary>
    public static ErrorOnnin Build(Node canvas)
    {
        var size = new Vector2(860, 380);
        var (node, panel) = DialogFrame.Create(canvas, ObjectName, size);
        var message = UiKit.Place(panel, "Message", new Vector2(0, -40), new Vector2(size.X - 120, 200));
        UiKit.LocalizedText(message, "Text", MessageKey, Theme.TextBody, Theme.TextPrimary).label!.Wrap = true;
        UiKit.LocalizedText(UiKit.Place(panel, "Hint", new Vector2(0, 120), new Vector2(size.X - 120, 70)), "Text", "talk.errorOnnin.hint", Theme.TextCaption, Theme.TextSecondary);
        var dialog = node.AddComponent<ErrorOnnin>();
        var screen = UiKit.Fill(node, "Screen");
        screen.AddComponent<Image>().Color = Color.White.WithAlpha(0);
        screen.AddComponent<Button>().Clicked += dialog.OnClick_Screen;
        node.SetActive(false);
        return dialog;
    }

    /// <summary>Opens the dialog; <paramref name="onClickScreen"/> is called when a tap closes it.</summary>
    public void Open(Action? onClickScreen)
    {
        this.onClickScreen += onClickScreen;
        Open();
    }

    public void OnClick_Screen()
    {
        if (!IsOpen)
        {
            return;
        }

        var listeners = onClickScreen;
        onClickScreen = null;
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Close();
        listeners?.Invoke();
    }
}
