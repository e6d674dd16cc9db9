using Dawnbell.Alarm;
using Dawnbell.Engine;

namespace Dawnbell.Platform;

/// <summary>
/// The alarm service of the desktop, in the program's process. It schedules, from the alarm files in
/// "alarms/" of the data folder, a ring at each active alarm's <c>clock</c> and, while it snoozes, one at the
/// snooze time; when a ring is due it hands the alarm ID to <c>ring</c>. It waits on a timer for the next
/// ring and on a coarse watchdog tick that catches wall-clock jumps and resumes from suspend. A ring that
/// fell due before the service started rings if it is at most <see cref="MissedRingLimit"/> late.
/// Every ring is journalled, so none rings twice.
/// </summary>
public sealed class DesktopAlarmService : IAlarmService, IDisposable
{
    public const string FolderName = "alarms";
    public const string JournalFileName = "alarm-rings.json";

    public static readonly TimeSpan MissedRingLimit = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan WatchdogPeriod = TimeSpan.FromSeconds(30);

    /// <summary>Longest single wait of the ring timer; a later ring is reached in steps.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromHours(6);

    /// <summary>A gap between wall-clock and monotonic time larger than this is logged as a clock jump or a suspend.</summary>
    public static readonly TimeSpan JumpTolerance = TimeSpan.FromSeconds(2);

    private readonly object gate = new();
    private readonly string directory;
    private readonly TimeProvider clock;
    private readonly Action<int> ring;
    private readonly RingJournal journal;
    private readonly List<PlannedRing> plan = [];
    private readonly List<PlannedRing> withdrawn = [];
    private ITimer? ringTimer;
    private ITimer? watchdog;
    private readonly DateTimeOffset startedAt;
    private DateTimeOffset lastWall;
    private long lastTimestamp;
    private bool disposed;

    /// <param name="dataFolder">The program's data folder; alarm files live in its "alarms/".</param>
    /// <param name="clock">Wall and monotonic time, and the timers.</param>
    /// <param name="ring">Called (on a timer thread) with the ID of each alarm whose ring is due.</param>
    public DesktopAlarmService(string dataFolder, TimeProvider clock, Action<int> ring)
    {
        directory = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        this.clock = clock;
        this.ring = ring;
        journal = new RingJournal(Path.Combine(dataFolder, JournalFileName));
        startedAt = clock.GetUtcNow();
    }

    /// <summary>The planned rings, earliest first (for diagnostics and tests).</summary>
    public IReadOnlyList<(int Id, DateTimeOffset Due)> PendingRings
    {
        get
        {
            lock (gate)
            {
                return [.. plan.Where(p => !journal.Contains(p.Id, p.Due)).OrderBy(p => p.Due).Select(p => (p.Id, p.Due))];
            }
        }
    }

    /// <summary>Reads the alarm files, rings what is due and starts waiting; rings due before the service was made count as missed while the program was not running.</summary>
    public void Start()
    {
        lock (gate)
        {
            lastWall = clock.GetUtcNow();
            lastTimestamp = clock.GetTimestamp();
            watchdog = clock.CreateTimer(_ => OnWatchdog(), null, WatchdogPeriod, WatchdogPeriod);
        }

        RegisterAlarm();
    }

    public string GetAlarmSaveDataPath()
    {
        Directory.CreateDirectory(directory);
        return directory;
    }

    public void RegisterAlarm()
    {
        lock (gate)
        {
            plan.Clear();
            PassWithdrawnRings();
            foreach (var file in AlarmFiles.List(directory))
            {
                if (AlarmFiles.Read<AlarmInstance>(file) is { isActive: true } alarm)
                {
                    AddRings(alarm, file);
                }
            }

            journal.KeepOnly(plan.Select(p => (p.Id, p.Due)));
            journal.Save();
            Log.Info($"DesktopAlarmService.RegisterAlarm - {plan.Count} ring(s) planned");
        }

        Check();
    }

    public void CancelAlarm(int alarmID)
    {
        lock (gate)
        {
            withdrawn.AddRange(plan.Where(p => p.Id == alarmID));
            plan.RemoveAll(p => p.Id == alarmID);
        }

        Check();
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            ringTimer?.Dispose();
            watchdog?.Dispose();
        }
    }

    // A withdrawn ring whose time passed before the re-read does not ring late; later ones are planned again.
    private void PassWithdrawnRings()
    {
        var now = clock.GetUtcNow();
        foreach (var p in withdrawn.Where(p => p.Due <= now))
        {
            journal.Add(p.Id, p.Due);
        }

        withdrawn.Clear();
    }

    private void AddRings(AlarmInstance alarm, string file)
    {
        if (!alarm.clock.IsValid() || (alarm.isOnSnooze && alarm.snoozeTime != 0 && !alarm.SnoozeClock.IsValid()))
        {
            Log.Warning($"DesktopAlarmService - {file} has no valid clock ({alarm.clock}); not scheduled");
            return;
        }

        var zone = clock.LocalTimeZone;
        plan.Add(new PlannedRing(alarm.ID, LocalTime.ToInstant(alarm.clock.DateTime, zone), alarm.clock));
        if (alarm.isOnSnooze && alarm.snoozeTime > 0)
        {
            plan.Add(new PlannedRing(alarm.ID, LocalTime.ToInstant(alarm.SnoozeClock.DateTime, zone), alarm.SnoozeClock));
        }
    }

    private void OnWatchdog()
    {
        lock (gate)
        {
            var wall = clock.GetUtcNow();
            var drift = (wall - lastWall) - clock.GetElapsedTime(lastTimestamp);
            if (drift.Duration() > JumpTolerance)
            {
                Log.Info($"DesktopAlarmService - wall clock moved {drift.TotalSeconds:F0} s against the elapsed time (clock change or suspend); re-checking");
            }

            lastWall = wall;
            lastTimestamp = clock.GetTimestamp();
        }

        Check();
    }

    /// <summary>Rings (or logs as missed) what is due, then waits for the next ring.</summary>
    private void Check()
    {
        var due = new List<int>();
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            var now = clock.GetUtcNow();
            var handled = false;
            foreach (var p in plan.Where(p => p.Due <= now && !journal.Contains(p.Id, p.Due)).OrderBy(p => p.Due))
            {
                journal.Add(p.Id, p.Due);
                handled = true;
                var late = now - p.Due;
                if (p.Due < startedAt && late > MissedRingLimit)
                {
                    Log.Warning($"DesktopAlarmService - missed ring of alarm {p.Id} at {p.Wall} ({late.TotalMinutes:F0} min late); not rung");
                    continue;
                }

                Log.Info($"DesktopAlarmService - ring alarm {p.Id} at {p.Wall}");
                due.Add(p.Id);
            }

            if (handled)
            {
                journal.Save();
            }

            Arm(now);
        }

        foreach (var id in due)
        {
            ring(id);
        }
    }

    private void Arm(DateTimeOffset now)
    {
        var next = plan.Where(p => p.Due > now).Select(p => (DateTimeOffset?)p.Due).Min();
        if (next is null)
        {
            ringTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }

        var wait = next.Value - now;
        if (wait > LongestWait)
        {
            wait = LongestWait;
        }

        if (ringTimer is null)
        {
            ringTimer = clock.CreateTimer(_ => Check(), null, wait, Timeout.InfiniteTimeSpan);
        }
        else
        {
            ringTimer.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    private sealed record PlannedRing(int Id, DateTimeOffset Due, AlarmInstanceClock Wall);
}
