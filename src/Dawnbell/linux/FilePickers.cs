using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>Chooses the desktop's file picker: the desktop's own dialog where one can be shown, else our file browser.</summary>
public static class FilePickers
{
    /// <summary>How long start-up waits for the session bus to say whether a desktop portal runs.</summary>
    public static readonly TimeSpan PortalCheckTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The desktop portal's file chooser where a portal runs on the session bus, else zenity where installed, else
    /// kdialog, else the file browser screen of ours (<see cref="FileBrowserPicker"/>).
    /// <paramref name="toMainThread"/> hands the dialogs' answers from their worker threads to the main thread.
    /// </summary>
    public static IFilePicker Choose(World world, Action<Action> toMainThread, string? sessionBus, string? path = null)
    {
        var portal = Task.Run(() => PortalFilePicker.ConnectAsync(sessionBus, toMainThread));
        if (portal.Wait(PortalCheckTimeout) && portal.Result is { } found)
        {
            Log.Info("FilePickers - file picks use the desktop portal");
            return found;
        }

        IFilePicker picker = CommandFilePicker.Find("zenity", path) is { } zenity ? CommandFilePicker.Zenity(zenity, toMainThread)
            : CommandFilePicker.Find("kdialog", path) is { } kdialog ? CommandFilePicker.Kdialog(kdialog, toMainThread)
            : new FileBrowserPicker(world);
        Log.Info($"FilePickers - file picks use {(picker is CommandFilePicker command ? command.Executable : "the built-in file browser")}");
        return picker;
    }
}
