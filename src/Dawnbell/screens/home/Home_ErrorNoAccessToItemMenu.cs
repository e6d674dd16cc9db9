using Dawnbell.Engine;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Sound;

namespace Dawnbell.Screens.Home;

/// <summary>The message shown when the costume selection cannot reach its server; its button runs the given callback and closes it.</summary>
public sealed class Home_ErrorNoAccessToItemMenu : Component
{
    public const string TitleKey = "home.closet.error.title";
    public const string MessageKey = "home.closet.error.message";

    private Action? onClickClose;

    /// <summary>Opens the dialog with the message of <paramref name="messageKey"/> (by default: the server could not be reached).</summary>
    public void Open(Action? onClickClose, string messageKey = MessageKey)
    {
        this.onClickClose = onClickClose;
        var tables = World.Localization;
        World.MessageDialogManager.ShowDialog(tables.GetValue(TitleKey), tables.GetValue(messageKey), OnClick_Close);
    }

    public void OnClick_Close()
    {
        onClickClose?.Invoke();
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.MessageDialogManager.Dialog.Close();
    }
}
