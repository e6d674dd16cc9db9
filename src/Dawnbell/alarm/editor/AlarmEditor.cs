using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// What the alarm editor does to the stored alarms, apart from its controls: the working copy, the same-time
/// rule, saving, cancelling, deleting, switching, and the release of music files the app owns. Every change ends
/// with the alarm service re-reading the directory; a ring withdrawn while an alarm is edited is planned again
/// however the editor closes.
/// </summary>
public sealed class AlarmEditor(World world, string? ownedFolder)
{
    public const string PickedPathPrefix = "document/primary:";
    public const string PickedPathReplacement = "sdcard/";

    /// <summary>How long before a withdrawn ring is due it is planned again while the alarm is still being edited.</summary>
    public static readonly TimeSpan RestoreAhead = TimeSpan.FromSeconds(30);

    private DateTimeOffset? withdrawnRing;

    public enum SaveResult
    {
        Saved,
        SameTimeExists,
        WriteFailed,
    }

    /// <summary>The working copy; null while the editor is closed.</summary>
    public AlarmInstance<AlarmInstanceExtra>? alarmInstance_temp { get; private set; }

    /// <summary>The editor was opened from a stored alarm (it can be deleted).</summary>
    public bool isEditing { get; private set; }

    /// <summary>The working copy's music path when it was set.</summary>
    public string alarmInstanceBeforeBgmPath { get; private set; } = string.Empty;

    /// <summary>The pending ring of the edited alarm was withdrawn and is not planned again yet.</summary>
    public bool RingWithdrawn { get; private set; }

    /// <summary>No new alarm can be started: the directory holds five files or more, alarms or not.</summary>
    public bool LimitReached => world.SaveData.Alarm.GetAlarmNumber() >= SaveData.AlarmData.MAX_ALARM_NUMBER;

    /// <summary>The picker's answer as stored: "document/primary:" becomes "sdcard/".</summary>
    public static string RewritePickedPath(string path) => path.Replace(PickedPathPrefix, PickedPathReplacement, StringComparison.Ordinal);

    /// <summary>
    /// A new working copy: a free ID, switched on, now with second 0, no repeat, no snooze, no music, and voice
    /// slots 1 to 5 from the first five catalogue entries (later slots stay empty when it has fewer).
    /// </summary>
    public AlarmInstance<AlarmInstanceExtra> StartNew(IReadOnlyList<SoundData> catalogue)
    {
        var now = AlarmInstanceClock.Now(world.Clock);
        now.second = 0;
        var alarm = new AlarmInstance<AlarmInstanceExtra>
        {
            ID = world.SaveData.Alarm.GetFreeSlotID(),
            isActive = true,
            clock = now,
            repeater = AlarmInstanceRepeater.NoRepeat,
        };
        for (var i = 0; i < Math.Min(catalogue.Count, AlarmInstanceExtra.SlotCount); i++)
        {
            alarm.extraSetting.SetSlot(i, catalogue[i].filepath, catalogue[i].name);
        }

        Begin(alarm, editing: false);
        return alarm;
    }

    /// <summary>Edits a copy of a stored alarm and withdraws its pending ring while it is edited.</summary>
    public AlarmInstance<AlarmInstanceExtra> Open(AlarmInstance<AlarmInstanceExtra> stored)
    {
        var alarm = new AlarmInstance<AlarmInstanceExtra>(stored);
        Begin(alarm, editing: true);
        RingWithdrawn = CancelPendingRing(alarm.ID);
        withdrawnRing = AlarmCaptions.NextRingOf([stored], world.Clock)?.Due;
        return alarm;
    }

    /// <summary>
    /// An alarm left open in the editor still rings: shortly before its withdrawn ring is due, the ring is planned
    /// again (the stored record is unchanged until a save).
    /// </summary>
    public void KeepWithdrawnRingOnTime()
    {
        if (RingWithdrawn && withdrawnRing is { } due && world.Clock.GetUtcNow() >= due - RestoreAhead)
        {
            Log.Info($"AlarmEditor - alarm {alarmInstance_temp?.ID} is due while it is edited; its ring is planned again");
            Reschedule();
        }
    }

    /// <summary>A stored alarm other than the working copy at this hour and minute, or null.</summary>
    public AlarmInstance<AlarmInstanceExtra>? SameTimeAlarm(int hour, int minute)
    {
        var id = alarmInstance_temp?.ID ?? -1;
        return world.SaveData.Alarm.LoadAll().FirstOrDefault(a => a.ID != id && a.clock.hour == hour && a.clock.minute == minute);
    }

    /// <summary>Sets a voice slot to a catalogue entry, or empties it.</summary>
    public void SetVoice(int slot, SoundData? entry) => Working.extraSetting.SetSlot(slot, entry?.filepath ?? string.Empty, entry?.name ?? string.Empty);

    /// <summary>Takes the file picker's answer; false when it was a cancel.</summary>
    public bool PickMusic(string answer)
    {
        if (answer == IFilePicker.Canceled || answer.Length == 0)
        {
            return false;
        }

        var path = RewritePickedPath(answer);
        Log.Info("Picked BGM filepath : [" + path + "]");
        Working.extraSetting.alarmBgmFilepath = path;
        return true;
    }

    /// <summary>
    /// Writes the working copy with the editor's time, snooze and days (moved to its next ring when switched on),
    /// unless another alarm has that time or the file cannot be written; then the service re-reads.
    /// </summary>
    public SaveResult Save(int hour, int minute, int snoozeTime, AlarmInstanceRepeater repeater)
    {
        var alarm = Working;
        if (SameTimeAlarm(hour, minute) is not null)
        {
            return SaveResult.SameTimeExists;
        }

        var saved = new AlarmInstance<AlarmInstanceExtra>(alarm)
        {
            clock = new AlarmInstanceClock(hour, minute, world.Clock),
            snoozeTime = snoozeTime,
            repeater = repeater,
            isOnSnooze = false,
        };
        NextRing.SetNextAlarm(saved, world.Clock);
        LogSetAlarm(saved);
        if (!world.AppToMyAlarmManager.Save(saved))
        {
            return SaveResult.WriteFailed;
        }

        RingWithdrawn = false;
        if (saved.extraSetting.alarmBgmFilepath != alarmInstanceBeforeBgmPath)
        {
            ReleaseMusicPath(alarmInstanceBeforeBgmPath);
        }

        End();
        return SaveResult.Saved;
    }

    /// <summary>Closes without writing; a newly picked music file is released and the withdrawn ring is planned again.</summary>
    public void Cancel()
    {
        if (alarmInstance_temp is { } alarm && alarm.extraSetting.alarmBgmFilepath != alarmInstanceBeforeBgmPath)
        {
            ReleaseMusicPath(alarm.extraSetting.alarmBgmFilepath);
        }

        Reschedule();
        End();
    }

    /// <summary>Deletes the edited alarm's file and entry, withdraws its ring, re-reads, and releases its music file.</summary>
    public void Delete()
    {
        var alarm = Working;
        world.AppToMyAlarmManager.Delete(alarm);
        RingWithdrawn = false;
        ReleaseMusicPath(alarmInstanceBeforeBgmPath);
        ReleaseMusicPath(alarm.extraSetting.alarmBgmFilepath);
        End();
    }

    /// <summary>Plans the withdrawn ring again (the editor went away without closing, or the window was hidden).</summary>
    public void RestoreWithdrawnRing()
    {
        if (RingWithdrawn)
        {
            Reschedule();
        }
    }

    /// <summary>The list's switch: switched on moves to the next ring; the pending ring is withdrawn, the pair written, the service re-reads.</summary>
    public void Switch(AlarmInstance<AlarmInstanceExtra> alarm, bool on)
    {
        alarm.isActive = on;
        alarm.isOnSnooze = false;
        if (on)
        {
            NextRing.SetNextAlarm(alarm, world.Clock);
            LogSetAlarm(alarm);
        }

        CancelPendingRing(alarm.ID);
        world.AppToMyAlarmManager.Save(alarm);
    }

    /// <summary>
    /// Deletes a music file when no stored alarm names it, it exists, and it lies in the app's own folder;
    /// a file the user picked elsewhere stays. True when it was deleted.
    /// </summary>
    public bool ReleaseMusicPath(string path)
    {
        if (path.Length == 0 || ownedFolder is null || !File.Exists(path) || !IsInside(path, ownedFolder)
            || world.SaveData.Alarm.LoadAll().Any(a => a.extraSetting.alarmBgmFilepath == path))
        {
            return false;
        }

        try
        {
            File.Delete(path);
            Log.Info("Delete BGM file. [" + path + "]");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AlarmEditor.ReleaseMusicPath - {path}: {e.Message}");
            return false;
        }
    }

    private AlarmInstance<AlarmInstanceExtra> Working =>
        alarmInstance_temp ?? throw new InvalidOperationException("the alarm editor is closed");

    private static void LogSetAlarm(AlarmInstance alarm)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("set alarm : " + alarm.clock.DateTime.ToString("D", culture) + " " + alarm.clock.DateTime.ToString("T", culture));
    }

    private static bool IsInside(string path, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>Withdraws an alarm's pending ring; a failing service is logged and the editor goes on.</summary>
    private bool CancelPendingRing(int id)
    {
        try
        {
            world.AppToMyAlarmManager.CancelAlarm(id);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"AlarmEditor - {e.Message}");
            return false;
        }
    }

    private void Begin(AlarmInstance<AlarmInstanceExtra> alarm, bool editing)
    {
        alarmInstance_temp = alarm;
        isEditing = editing;
        alarmInstanceBeforeBgmPath = alarm.extraSetting.alarmBgmFilepath;
        RingWithdrawn = false;
    }

    private void Reschedule()
    {
        world.AppToMyAlarmManager.RegisterAlarm();
        RingWithdrawn = false;
    }

    private void End()
    {
        alarmInstance_temp = null;
        alarmInstanceBeforeBgmPath = string.Empty;
    }
}
