using Dawnbell.Engine;
using Dawnbell.Frame.Dialogs;
using Dawnbell.Sound;

namespace Dawnbell.Frame.Home;

/// <summary>The message shown when the costume selection cannot reach its server; its button runs the given callback and closes it.</summary>
public sealed class Home_ErrorNoAccessToItemMenu : Component
{
    public const string TitleKey = "home.closet.error.title";
    public const string MessageKey = "home.closet.error.message";

    private Action? onClickClose;

    public void Open(Action? onClickClose)
    {
        this.onClickClose = onClickClose;
        var tables = World.Localization;
        World.MessageDialogManager.ShowDialog(tables.GetValue(TitleKey), tables.GetValue(MessageKey), OnClick_Close);
    }

    public void OnClick_Close()
    {
        onClickClose?.Invoke();
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.MessageDialogManager.Dialog.Close();
    }
}
