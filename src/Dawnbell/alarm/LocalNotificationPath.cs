using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Alarm;

/// <summary>
/// The alarms registered with the system's scheduler (<see cref="ILocalNotifications"/>), beside the in-process alarm
/// service: every update withdraws what was registered, registers each active alarm's ring and snooze ring again and
/// keeps a queue file of what it registered (<see cref="iOSAlarmQueue"/>). An update first settles the rings of the
/// queue that are over: a one-time alarm whose ring and snooze ring both passed is switched off, one whose snooze ring
/// is still ahead is marked as snoozing. Runs on the main thread.
/// </summary>
public sealed class LocalNotificationPath(World world, ILocalNotifications notifications, string queueFile, Func<string, float?> builtInClipSeconds)
{
    /// <summary>Seconds given to a voice whose length is not known.</summary>
    public const int UnknownClipSeconds = 5;

    public ILocalNotifications Notifications => notifications;

    public string QueueFile => queueFile;

    /// <summary>Settles the queued rings that are over, withdraws every registration and registers the stored alarms again.</summary>
    public void UpdateAlarmIOS()
    {
        if (SettleQueuedRings())
        {
            world.Services.TryGet<IAlarmService>()?.RegisterAlarm();
        }

        notifications.deleteAll();
        var alarms = world.SaveData.Alarm.LoadAll();
        RegisterAlarmIOS([.. alarms.Select(a => new RegistAlarmData(a))], CollectClips(alarms));
    }

    /// <summary>Registers each active alarm's ring (and snooze ring) and saves the queue of what was registered.</summary>
    public void RegisterAlarmIOS(List<RegistAlarmData> alarms, IReadOnlyDictionary<string, float> clips)
    {
        var clock = world.Clock;
        var now = clock.GetUtcNow();
        var queue = new List<iOSAlarmQueue>();
        foreach (var data in alarms.Where(a => a.alarmInstance.isActive))
        {
            var alarm = data.alarmInstance;
            var delay = NextRing.SecondsUntilRing(alarm, clock);
            if (float.IsInfinity(delay))
            {
                Log.Warning($"LocalNotificationPath - alarm {alarm.ID}: its clock {alarm.clock} names no time that can ring; not registered");
                continue;
            }

            AddAlarmNative(data, delay, clips);
            var ring = now + TimeSpan.FromSeconds(delay);
            var entry = new iOSAlarmQueue
            {
                alarmID = alarm.ID,
                isActive = alarm.isActive,
                willThisAlarmSnooze = alarm.snoozeTime > 0,
                isAlarmRepeating = alarm.repeater.isAlarmRepeating,
                alarmRingClock = Wall(ring),
                snoozeRingClock = Wall(ring),
            };
            if (alarm.snoozeTime > 0)
            {
                var snoozeDelay = SnoozeDelay(alarm, delay, now);
                AddAlarmNative(data, snoozeDelay, clips);
                entry.snoozeRingClock = Wall(now + TimeSpan.FromSeconds(snoozeDelay));
            }

            queue.Add(entry);
        }

        iOSAlarmQueue.Save(queueFile, queue);
    }

    /// <summary>
    /// The voice notifications of one ring <paramref name="delay"/> seconds ahead, one per filled slot, each starting
    /// when the previous voice ends; nothing for a delay of 0 or less. A ring without any voice still gets one
    /// notification, so that it wakes the program.
    /// </summary>
    public void AddAlarmNative(RegistAlarmData data, float delay, IReadOnlyDictionary<string, float> clips)
    {
        if (delay <= 0)
        {
            return;
        }

        var id = data.alarmInstance.ID;
        var seconds = (int)Math.Ceiling(delay);
        var offset = 0;
        for (var slot = 0; slot < AlarmInstanceExtra.SlotCount; slot++)
        {
            var clip = data.clipName[slot];
            if (string.IsNullOrEmpty(clip))
            {
                continue;
            }

            var caption = data.texts[slot] ?? string.Empty;
            var point = caption.LastIndexOf('.');
            var (file, extension) = point < 0 ? (caption, caption) : (caption[..point], caption[(point + 1)..]);
            notifications.addAlarm2(Key(id, delay, offset), seconds, offset, caption, string.Empty, file, extension);
            offset += clips.TryGetValue(clip, out var length) ? (int)Math.Ceiling(length) : UnknownClipSeconds;
        }

        if (offset == 0 && data.clipName.All(string.IsNullOrEmpty))
        {
            notifications.addAlarm2(Key(id, delay, 0), seconds, 0, string.Empty, string.Empty, string.Empty, string.Empty);
        }
    }

    /// <summary>The built-in clips "Voice/{name}" of every active alarm's slots, by slot clip name, with their lengths in seconds.</summary>
    public Dictionary<string, float> CollectClips(IEnumerable<AlarmInstance<AlarmInstanceExtra>> alarms)
    {
        var clips = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in alarms.Where(a => a.isActive).SelectMany(a => a.extraSetting.clipNames).Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal))
        {
            if (builtInClipSeconds("Voice/" + name) is { } length)
            {
                clips[name] = length;
            }
        }

        return clips;
    }

    /// <summary>"{ID}_{delay}_{offset}", the name of one notification.</summary>
    public static string Key(int alarmID, float delay, int offset) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", alarmID, delay, offset);

    // The snooze ring follows the ring by snoozeTime; a snoozing alarm whose ring passed has its snooze ring at its own time.
    private float SnoozeDelay(AlarmInstance alarm, float delay, DateTimeOffset now)
    {
        if (alarm.isOnSnooze)
        {
            var regular = AlarmRings.Around(new AlarmInstance(alarm) { isOnSnooze = false }, world.Clock, out _);
            var snooze = AlarmRings.Around(alarm, world.Clock, out _).Except(regular).Select(r => (DateTimeOffset?)r.Due).FirstOrDefault();
            if (snooze > now)
            {
                return (float)(snooze.Value - now).TotalSeconds;
            }
        }

        return delay + (alarm.snoozeTime * 60f);
    }

    // A one-time alarm whose queued ring is over: switched off when its snooze ring passed too, else marked as snoozing.
    // Only a ring the alarm service no longer holds counts, and only while the stored alarm is the one that was queued.
    private bool SettleQueuedRings()
    {
        var clock = world.Clock;
        var now = clock.GetUtcNow();
        var service = world.Services.TryGet<IAlarmService>();
        var bridge = world.AppToMyAlarmManager;
        var changed = false;
        foreach (var entry in iOSAlarmQueue.Load(queueFile).Where(e => !e.isAlarmRepeating))
        {
            if (!NextRing.TryInstant(entry.alarmRingClock, clock, out var ringDue) || ringDue > now
                || !NextRing.TryInstant(entry.snoozeRingClock, clock, out var snoozeDue))
            {
                continue;
            }

            if (bridge.LoadAlarmInstance(entry.alarmID) is not { } alarm || alarm.repeater.isAlarmRepeating
                || !alarm.clock.Equals(entry.alarmRingClock) || service?.IsRingOver(entry.alarmID, ringDue) != true)
            {
                continue;
            }

            // Without a snooze (or while not snoozing) no snooze ring rings, so its time passing is its end.
            var snoozeOver = !entry.willThisAlarmSnooze || (snoozeDue < now && (!alarm.isOnSnooze || service.IsRingOver(entry.alarmID, snoozeDue)));
            if (snoozeOver)
            {
                if (alarm.isActive)
                {
                    alarm.isActive = false;
                    changed |= Write(alarm, "its ring is over: switched off");
                }
            }
            else if (snoozeDue >= now && !alarm.isOnSnooze)
            {
                alarm.isOnSnooze = true;
                changed |= Write(alarm, "its ring is over and its snooze ring ahead: snoozing");
            }
        }

        return changed;
    }

    private bool Write(AlarmInstance alarm, string what)
    {
        Log.Info($"LocalNotificationPath - alarm {alarm.ID}: {what}");
        if (world.AppToMyAlarmManager.SaveAlarmInstance(alarm))
        {
            return true;
        }

        Log.Warning($"LocalNotificationPath - alarm {alarm.ID} could not be written");
        return false;
    }

    private AlarmInstanceClock Wall(DateTimeOffset instant)
    {
        var rounded = new DateTimeOffset((instant.UtcTicks + (TimeSpan.TicksPerSecond / 2)) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
        return AlarmInstanceClock.FromDateTime(TimeZoneInfo.ConvertTime(rounded, world.Clock.LocalTimeZone).DateTime);
    }
}
