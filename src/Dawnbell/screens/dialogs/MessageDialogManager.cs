using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// Shows the screen's text dialog, creating it on first use under the screen's "Canvas" (while an alarm rings, it
/// waits: <see cref="RingDialogHold"/>). One manager lives per screen; <see cref="For"/> (<c>World.MessageDialogManager</c>) creates it when the screen has none.
/// </summary>
public sealed class MessageDialogManager : Component
{
    public const string ObjectName = "MessageDialogManager";

    /// <summary>The caption of a button that does something other than closing.</summary>
    public const string OkKey = "common.button.ok";

    private MessageDialog? dialog;

    /// <summary>The manager of the screen shown in <paramref name="world"/>, created when it has none.</summary>
    public static MessageDialogManager For(World world) =>
        world.SceneRoot.GetComponentInChildren<MessageDialogManager>()
        ?? world.CreateNode(ObjectName).AddComponent<MessageDialogManager>();

    /// <summary>Builds the dialog under the parent layer; the plain text dialog unless a screen sets another.</summary>
    public Func<Node, MessageDialog> template { get; set; } = MessageDialog.Create;

    /// <summary>The layer dialogs go under: the screen's "Canvas", found on first use.</summary>
    public Node? parentLayer { get; private set; }

    public MessageDialog Dialog
    {
        get
        {
            if (dialog is { IsDestroyed: false })
            {
                return dialog;
            }

            parentLayer = World.FindNode(ScreenRegistry.CanvasName);
            if (parentLayer is null)
            {
                Log.Warning("MessageDialogManager: the screen has no \"Canvas\"; the dialog goes on the screen's root");
                parentLayer = World.SceneRoot;
            }

            dialog = template(parentLayer);
            return dialog;
        }
    }

    public void ShowDialog(string title, string message) => ShowDialog(title, message, null);

    /// <param name="title">The title.</param>
    /// <param name="message">The message.</param>
    /// <param name="buttonClickedEvent">What the button does; without one it closes the dialog.</param>
    /// <param name="buttonKey">The key of the button's caption; "Close" without a button event, "OK" with one, by default.</param>
    public void ShowDialog(string title, string message, Action? buttonClickedEvent, string? buttonKey = null) =>
        ShowDialog(title, message, buttonClickedEvent, Color.Black, Color.Black, TextAnchor.UpperLeft, buttonKey);

    /// <summary>Asks: the button (its caption <paramref name="buttonKey"/>) does <paramref name="confirm"/>, "Cancel" beside it closes the dialog.</summary>
    public void ShowQuestion(string title, string message, Action confirm, string buttonKey) =>
        ShowDialog(title, message, confirm, Color.Black, Color.Black, TextAnchor.UpperLeft, buttonKey, question: true);

    /// <summary>Fills and opens the dialog; without a button event the button closes it.</summary>
    public void ShowDialog(string title, string message, Action? buttonClickedEvent, Color titleColor, Color messageColor, TextAnchor messageAlignment, string? buttonKey = null, bool question = false)
    {
        var world = World;
        if (RingDialogHold.For(world).Hold(message, () => world.MessageDialogManager.ShowDialog(title, message, buttonClickedEvent, titleColor, messageColor, messageAlignment, buttonKey, question)))
        {
            return;
        }

        var d = Dialog;
        d.ShowCancel(question);
        d.buttonText.SetKey(buttonKey ?? (buttonClickedEvent is null ? Localizator.messageButtonClose : OkKey));
        d.titleText.Text = title;
        d.titleText.FontSize = Theme.SizeFor(Theme.TextHeading, title);
        d.titleText.Color = titleColor;
        d.messageText.Text = message;
        d.messageText.FontSize = Theme.SizeFor(Theme.TextBody, message);
        d.messageText.Color = messageColor;
        messageAlignment.ApplyTo(d.messageText);
        d.ButtonAction = buttonClickedEvent ?? CloseDialog;
        d.Open();
    }

    public void CloseDialog()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Dialog.Close();
    }
}

/// <summary>How a component reaches the screen's dialog manager through its world.</summary>
public static class DialogAccess
{
    extension(World world)
    {
        /// <summary>The screen's text-dialog manager, created on first use.</summary>
        public MessageDialogManager MessageDialogManager => Dialogs.MessageDialogManager.For(world);
    }
}
