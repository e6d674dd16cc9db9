/*
 * Builds the dialog's node tree in one static call and returns its component still hidden, so the
 * caller decides when to open it; the close button then leads back into that component.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Content;

/// <summary>The dialog that reports a missing network connection: the confirm sound as it opens, the back sound as it closes.</summary>
public sealed class InternetConnectionError : AnimatedDialog
{
    /// <summary>
    /// The offsets and sizes in Create are fixed numbers that don't follow this size, so changing
    /// it means checking them too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900, 560);

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>.</summary>
    public static InternetConnectionError Create(Node parent)
    {
        var (node, panel) = DialogFrame.Create(parent, nameof(InternetConnectionError), PanelSize);
        var title = UiKit.Place(panel, "Title", new Vector2(0, -150), new Vector2(780, 90));
        UiKit.Localize(UiKit.Text(title, "Text", string.Empty, Theme.TextHeading, Theme.TextPrimary), "network.error.title", Theme.TextHeading);
        var body = UiKit.Place(panel, "Message", new Vector2(0, -20), new Vector2(780, 150));
        var message = UiKit.Text(body, "Text", string.Empty, Theme.TextBody, Theme.TextSecondary);
        message.Wrap = true;
        UiKit.Localize(message, "network.error.message", Theme.TextBody);
        // Added before the button, whose click handler needs this instance.
        var dialog = node.AddComponent<InternetConnectionError>();
        UiKit.LocalizedButton(panel, "CloseButton", "dialog.button.close", new Vector2(0, 170), new Vector2(440, Theme.ButtonHeight)).onClick += dialog.Close;
        // World is looked up when the hook runs, not while the dialog is being built.
        dialog.onBeforeOpen = () => dialog.World.UiSound.Play(SoundController.SE.BUTTON_OK);
        dialog.onBeforeClose = () => dialog.World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        node.SetActive(false);
        return dialog;
    }
}
