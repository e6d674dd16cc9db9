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

    /// <summary>The longest label an alarm keeps.</summary>
    public const int MaxLabelLength = 40;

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

    /// <summary>The time a new alarm opens at when none is stored.</summary>
    public static readonly TimeOnly FirstAlarmTime = new(7, 0);

    /// <summary>
    /// The next sensible time for a new alarm: <see cref="FirstAlarmTime"/> when none is stored, else an hour after
    /// the latest one in the day, moved on by hours past the times other alarms already have.
    /// </summary>
    public static TimeOnly NextSensibleTime(IEnumerable<AlarmInstance> stored)
    {
        var taken = stored.Select(a => new TimeOnly(a.clock.hour, a.clock.minute)).ToHashSet();
        if (taken.Count == 0)
        {
            return FirstAlarmTime;
        }

        var time = taken.Max();
        for (var i = 0; i < 24; i++)
        {
            time = time.AddHours(1);
            if (!taken.Contains(time))
            {
                break;
            }
        }

        return time;
    }

    /// <summary>
    /// A new working copy: a free ID, switched on, no repeat, no snooze, no music, and voice slots 1 to 5 from
    /// the first five catalogue entries (later slots stay empty when it has fewer). It opens at the current
    /// minute, or with the setting "newAlarmTime": "next" at <see cref="NextSensibleTime"/>.
    /// </summary>
    public AlarmInstance<AlarmInstanceExtra> StartNew(IReadOnlyList<SoundData> catalogue)
    {
        var start = AlarmInstanceClock.Now(world.Clock);
        start.second = 0;
        if (world.Settings.NewAlarmTime == AppSettings.NewAlarmNext)
        {
            var time = NextSensibleTime(world.SaveData.Alarm.LoadAll());
            start = new AlarmInstanceClock(time.Hour, time.Minute, world.Clock);
        }

        var alarm = new AlarmInstance<AlarmInstanceExtra>
        {
            ID = world.SaveData.Alarm.GetFreeSlotID(),
            isActive = true,
            clock = start,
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

    /// <summary>The label as stored: trimmed, at most <see cref="MaxLabelLength"/> characters, and null (not written) when empty.</summary>
    public static string? StoredLabel(string? text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        return trimmed.Length == 0 ? null : trimmed[..Math.Min(trimmed.Length, MaxLabelLength)];
    }

    public void SetLabel(string? text) => Working.label = StoredLabel(text);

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

        // A skipped ring stays skipped while the time and the days stay as they were.
        var keepSkip = isEditing && SkippedRing(alarm, world.Clock) is not null
            && alarm.clock.hour == hour && alarm.clock.minute == minute && RepeatPresets.Same(alarm.repeater, repeater);
        var saved = new AlarmInstance<AlarmInstanceExtra>(alarm)
        {
            clock = new AlarmInstanceClock(hour, minute, world.Clock),
            snoozeTime = snoozeTime,
            repeater = repeater,
            isOnSnooze = false,
        };
        NextRing.SetNextAlarm(saved, world.Clock);
        if (keepSkip)
        {
            MovePastNextRing(saved);
        }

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

    /// <summary>The alarm deleted last, as stored, while its delete can still be undone.</summary>
    public AlarmInstance<AlarmInstanceExtra>? Deleted { get; private set; }

    /// <summary>
    /// Deletes the edited alarm's file and entry, withdraws its ring and re-reads. The stored record is kept for
    /// <see cref="UndoDelete"/>; its music file is released when the undo is no longer offered (<see cref="ForgetDeleted"/>).
    /// </summary>
    public void Delete()
    {
        var alarm = Working;
        ForgetDeleted();
        var stored = world.SaveData.Alarm.Load(alarm.ID);
        world.AppToMyAlarmManager.Delete(alarm);
        RingWithdrawn = false;
        if (alarm.extraSetting.alarmBgmFilepath != alarmInstanceBeforeBgmPath)
        {
            ReleaseMusicPath(alarm.extraSetting.alarmBgmFilepath);
        }

        Deleted = stored;
        End();
    }

    /// <summary>Stores the deleted alarm again as it was (its ID is free while the undo is offered) and plans it; false when nothing can be undone.</summary>
    public bool UndoDelete()
    {
        if (Deleted is not { } alarm || world.SaveData.Alarm.Load(alarm.ID) is not null)
        {
            Deleted = null;
            return false;
        }

        Deleted = null;
        if (!world.AppToMyAlarmManager.Save(alarm))
        {
            return false;
        }

        Log.Info($"AlarmEditor - alarm {alarm.ID} is back (delete undone)");
        return true;
    }

    /// <summary>The delete can no longer be undone: the deleted alarm's music file is released.</summary>
    public void ForgetDeleted()
    {
        if (Deleted is { } alarm)
        {
            Deleted = null;
            ReleaseMusicPath(alarm.extraSetting.alarmBgmFilepath);
        }
    }

    /// <summary>
    /// The ring a repeating alarm skips: its next regular ring, when the stored clock has been moved past it; null
    /// when it skips none (also for an alarm that is off, snoozing or one-time).
    /// </summary>
    public static DateTime? SkippedRing(AlarmInstance alarm, TimeProvider clock)
    {
        if (!alarm.isActive || alarm.isOnSnooze || !alarm.repeater.isAlarmRepeating
            || !AlarmInstanceRepeater.GetNearestAlarmClock(alarm).TryGetDateTime(out var planned))
        {
            return null;
        }

        var regular = NextRing.Regular(alarm.clock.hour, alarm.clock.minute, alarm.repeater, clock);
        return planned > regular ? regular : null;
    }

    /// <summary>Whether the list offers to skip the alarm's next ring: a repeating alarm that is on, not snoozing and skips none yet.</summary>
    public static bool CanSkip(AlarmInstance alarm, TimeProvider clock) =>
        alarm.isActive && !alarm.isOnSnooze && alarm.repeater.isAlarmRepeating && SkippedRing(alarm, clock) is null;

    /// <summary>Skips a repeating alarm's next ring: the stored clock moves past it, so the ring after it is the next; the pair is written and the service re-reads.</summary>
    public void SkipNext(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        if (!CanSkip(alarm, world.Clock))
        {
            return;
        }

        NextRing.SetNextAlarm(alarm, world.Clock);
        MovePastNextRing(alarm);
        Log.Info($"AlarmEditor - alarm {alarm.ID} skips its ring of {SkippedRing(alarm, world.Clock):yyyy-MM-dd HH:mm}");
        Write(alarm);
    }

    /// <summary>Takes a skip back: the alarm rings at its next regular ring again.</summary>
    public void UndoSkip(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        if (SkippedRing(alarm, world.Clock) is null)
        {
            return;
        }

        NextRing.SetNextAlarm(alarm, world.Clock);
        Log.Info($"AlarmEditor - alarm {alarm.ID} rings at its next ring again");
        Write(alarm);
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

        Write(alarm);
    }

    // A day after the next regular ring: the nearest repeat day from there is the ring after it.
    private static void MovePastNextRing(AlarmInstance alarm)
    {
        if (alarm.clock.TryAddMinutes(24 * 60, out var moved))
        {
            alarm.clock = moved;
        }
    }

    /// <summary>Withdraws the pending ring, writes the alarm and hands it to the alarm service.</summary>
    private void Write(AlarmInstance<AlarmInstanceExtra> alarm)
    {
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
