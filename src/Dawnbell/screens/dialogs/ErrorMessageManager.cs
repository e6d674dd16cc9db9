using Dawnbell.Engine;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Screens.Dialogs;

/// <summary>Reports an error the user must see: the error sound and the text dialog with a red title.</summary>
public static class ErrorMessageManager
{
    public const string TitleKey = "dialog.error.title";

    /// <summary>Plays the error sound and opens the dialog; while an alarm rings, both wait until it is over.</summary>
    public static void ShowDialog(World world, string message)
    {
        if (RingDialogHold.For(world).Hold(message, () => ShowDialog(world, message)))
        {
            return;
        }

        world.UiSound.Play(SoundController.SE.ERROR);
        world.MessageDialogManager.ShowDialog(world.Localization.GetValue(TitleKey), message, null, Theme.Danger, Color.Black, TextAnchor.UpperLeft);
    }
}
