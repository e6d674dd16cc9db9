using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Screens;

/// <summary>
/// What the tray icon offers: its tooltip (when the next alarm rings) and its menu, Show, Sleep mode ("OyasumiMode")
/// and Quit (the home menu's Quit, with its warning about active alarms). Runs on the main thread.
/// </summary>
public static class TrayMenu
{
    public enum Item
    {
        Show,
        Sleep,
        Quit,
    }

    public static IReadOnlyList<Item> Items { get; } = Enum.GetValues<Item>();

    /// <summary>The menu entry's text in the current language.</summary>
    public static string Label(World world, Item item) => LocalizationMain.Of(world).GetValue("tray." + item.ToString().ToLowerInvariant());

    /// <summary>The tooltip's text: when the next alarm rings, as the alarm list says it.</summary>
    public static string Tooltip(World world) => AlarmCaptions.NextRing(world.SaveData.Alarm.LoadAll(), world.Clock, LocalizationMain.Of(world));

    public static void Perform(World world, Item item)
    {
        Log.Info($"TrayMenu - {item}");
        world.Host.BringToFront();
        switch (item)
        {
            case Item.Sleep:
                world.StackSceneManager.SceneChange(SceneNames.OyasumiMode);
                break;
            case Item.Quit:
                DawnbellApp.Quit(world);
                break;
        }
    }
}
