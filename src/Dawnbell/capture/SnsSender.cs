using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Capture;

/// <summary>Shares a take: its path and the share text go to the clipboard, and its folder opens with the desktop's handler.</summary>
public sealed class SnsSender : Component
{
    public const string DEFAULT_MESSAGE = "\n#Dawnbell #ドーンベル #Puppix #brisel #アプリ";

    /// <summary>What the clipboard gets for a file.</summary>
    public static string ShareText(string filepath) => filepath + DEFAULT_MESSAGE;

    /// <summary>Shares a file; the message to show.</summary>
    public string ShareFile(string? filepath)
    {
        if (string.IsNullOrEmpty(filepath))
        {
            return string.Empty;
        }

        Log.Info("share filepath : [" + filepath + "]");
        World.UiSound.Play(Sound.SoundController.SE.BUTTON_OK);
        if (World.Services.TryGet<IClipboard>() is { } clipboard)
        {
            clipboard.SetText(ShareText(filepath));
        }

        OpenFolder(filepath);
        return World.Localization.GetValue("capture.share.done");
    }

    /// <summary>Opens the folder holding <paramref name="filepath"/> with the desktop's handler.</summary>
    public void OpenFolder(string? filepath)
    {
        if (string.IsNullOrEmpty(filepath) || Path.GetDirectoryName(filepath) is not { Length: > 0 } folder)
        {
            return;
        }

        if (!Browser.For(World).Open(new Uri(folder)))
        {
            Log.Warning($"SnsSender - the folder {folder} could not be opened");
        }
    }
}
