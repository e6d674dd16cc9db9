using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Linux;

/// <summary>
/// Dawnbell starts at login by default, so that alarms ring after a reboot: saving the first active alarm installs the
/// autostart entry (once: an entry the user removed stays removed), and the alarm list then says so once. With the
/// setting <c>startAtLogin</c> false the entry is removed at start and never installed.
/// </summary>
public sealed class LoginStart(string folder, IReadOnlyList<string> command, bool enabled, IKeyValueStore store)
{
    public string EntryPath => Path.Combine(folder, AutostartEntry.FileName);

    /// <summary>The entry was installed and the alarm list has not said so yet.</summary>
    public bool NoticeDue => enabled && SaveKeys.LoginStartInstalled.Get(store) && !SaveKeys.LoginStartNoticeShown.Get(store);

    /// <summary>At start: with the setting off, an entry there is removed.</summary>
    public void Apply()
    {
        if (enabled || !File.Exists(EntryPath))
        {
            return;
        }

        try
        {
            File.Delete(EntryPath);
            Log.Info($"LoginStart - startAtLogin is off: removed {EntryPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LoginStart - startAtLogin is off, but {EntryPath} cannot be removed: {e.Message}");
        }
    }

    /// <summary>The alarms were saved with <paramref name="activeAlarms"/> active: the first active alarm installs the entry.</summary>
    public void AlarmsSaved(int activeAlarms)
    {
        if (!enabled || activeAlarms == 0 || SaveKeys.LoginStartInstalled.Get(store))
        {
            return;
        }

        try
        {
            AutostartEntry.Write(folder, command);
            SaveKeys.LoginStartInstalled.Set(store, true);
            Log.Info($"LoginStart - wrote {EntryPath}: Dawnbell starts hidden at every login so alarms ring");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LoginStart - {EntryPath} cannot be written ({e.Message}); alarms ring after a login only once Dawnbell is started");
        }
    }

    public void NoticeSeen() => SaveKeys.LoginStartNoticeShown.Set(store, true);
}
