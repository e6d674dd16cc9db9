using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// The alarm service of the desktop, in the program's process. It schedules, from the alarm files in
/// "alarms/" of the data folder, the rings of every active alarm (<see cref="AlarmRings"/>: a one-time alarm at
/// its <c>clock</c>, a repeating one on each of its repeat days, and the snooze ring while it snoozes); when a
/// ring is due it hands the alarm ID to <c>ring</c>. It waits on a timer for the next ring and on a coarse
/// watchdog tick that catches wall-clock jumps and resumes from suspend. A ring that fell due before its alarm
/// was read (before the service started, or before a tool wrote the file) rings if it is at most
/// <see cref="MissedRingLimit"/> late. A ring is journalled once the ringing screen has shown it
/// (<see cref="AcknowledgeRing"/>), so none rings twice; one handed on but never shown rings again after a restart.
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
    private readonly Dictionary<int, ReadAlarm> alarms = [];
    private readonly List<ReadAlarm> withdrawn = [];

    // Rings handed to the receiver whose ringing screen has not shown them yet.
    private readonly HashSet<(int Id, DateTimeOffset Due)> awaiting = [];
    private readonly HashSet<string> ignoredNames = [];
    private ITimer? ringTimer;
    private ITimer? watchdog;
    private readonly DateTimeOffset startedAt;
    private DateTimeOffset lastWall;
    private long lastTimestamp;
    private DateTimeOffset? asleepSince;
    private bool started;
    private bool disposed;
    private bool folderProblemLogged;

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

    /// <summary>The rings not yet handed on, earliest first (for diagnostics and tests).</summary>
    public IReadOnlyList<(int Id, DateTimeOffset Due)> PendingRings
    {
        get
        {
            lock (gate)
            {
                return [.. Rings().Where(p => !Handled(p)).OrderBy(p => p.Due).Select(p => (p.Id, p.Due))];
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

    /// <summary>The alarm folder, made when missing; when it cannot be made, reads of it find nothing and writes fail (logged).</summary>
    public string GetAlarmSaveDataPath()
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!folderProblemLogged)
            {
                folderProblemLogged = true;
                Log.Warning($"DesktopAlarmService - the alarm folder {directory} cannot be made: {e.Message}");
            }
        }

        return directory;
    }

    public void RegisterAlarm()
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            PassWithdrawnRings(now);
            var before = new Dictionary<int, ReadAlarm>(alarms);
            alarms.Clear();
            foreach (var file in AlarmFiles.List(directory))
            {
                if (AlarmFiles.ReadAlarm(file) is { isActive: true } alarm)
                {
                    Plan(alarm, file, now, before.GetValueOrDefault(alarm.ID));
                }
            }

            started = true;
            LogIgnoredFiles();
            SavePlan(nameof(RegisterAlarm), now);
        }

        Check();
    }

    public void AlarmSaved(AlarmInstance alarm)
    {
        ArgumentNullException.ThrowIfNull(alarm);
        lock (gate)
        {
            var now = clock.GetUtcNow();
            PassWithdrawnRings(now, alarm.ID);
            alarms.Remove(alarm.ID, out var old);
            if (alarm.isActive)
            {
                Plan(alarm, $"alarm {alarm.ID}", now, old);
            }

            SavePlan(nameof(AlarmSaved), now);
        }

        Check();
    }

    public void AlarmDeleted(int alarmID)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            PassWithdrawnRings(now, alarmID);
            alarms.Remove(alarmID);
            SavePlan(nameof(AlarmDeleted), now);
        }

        Check();
    }

    public void CancelAlarm(int alarmID)
    {
        lock (gate)
        {
            if (alarms.Remove(alarmID, out var alarm))
            {
                withdrawn.Add(alarm);
            }
        }

        Check();
    }

    public void AcknowledgeRing(int alarmID)
    {
        lock (gate)
        {
            var shown = awaiting.Where(a => a.Id == alarmID).ToList();
            if (shown.Count == 0)
            {
                return;
            }

            foreach (var r in shown)
            {
                awaiting.Remove(r);
                journal.Add(r.Id, r.Due);
            }

            journal.Save();
        }
    }

    public IReadOnlyList<int> RingDue()
    {
        Check();
        lock (gate)
        {
            return [.. awaiting.OrderBy(a => a.Due).Select(a => a.Id).Distinct()];
        }
    }

    /// <summary>
    /// The computer goes to sleep: until <see cref="Resumed"/>, a ring that falls due from now on and is found more
    /// than <see cref="MissedRingLimit"/> late (the computer slept through it) is logged as missed, not rung.
    /// </summary>
    public void Sleeping()
    {
        lock (gate)
        {
            asleepSince = clock.GetUtcNow();
        }
    }

    /// <summary>The computer woke up: what fell due during the sleep rings now (at most 30 minutes late) or is logged as missed; then waiting goes on.</summary>
    public void Resumed()
    {
        Check();
        lock (gate)
        {
            asleepSince = null;
        }
    }

    public bool IsRingOver(int alarmID, DateTimeOffset due)
    {
        lock (gate)
        {
            return journal.Contains(alarmID, due);
        }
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

    private static bool SameRule(AlarmInstance a, AlarmInstance b) =>
        a.clock.Equals(b.clock) && a.repeater.Equals(b.repeater) && a.isOnSnooze == b.isOnSnooze && a.snoozeTime == b.snoozeTime;

    private bool Handled(AlarmRing r) => journal.Contains(r.Id, r.Due) || awaiting.Contains((r.Id, r.Due));

    // The rings of every read alarm at this moment; an alarm whose values name no instant has none.
    private List<AlarmRing> Rings() => [.. alarms.Values.SelectMany(a => AlarmRings.Around(a.Alarm, clock, out _))];

    // An active alarm's rings from now on; an unchanged alarm keeps the moment it became known, so a ring it had planned is not taken for a missed one.
    private void Plan(AlarmInstance alarm, string source, DateTimeOffset now, ReadAlarm? old)
    {
        AlarmRings.Around(alarm, clock, out var problem);
        if (problem is not null)
        {
            Log.Warning($"DesktopAlarmService - {source}: {problem}");
        }

        var rule = new AlarmInstance(alarm);
        var since = !started ? startedAt : old is not null && SameRule(old.Alarm, rule) ? old.Since : now;
        alarms[alarm.ID] = new ReadAlarm(rule, since);
    }

    // The journal keeps only the rings still planned.
    private void SavePlan(string call, DateTimeOffset now)
    {
        var planned = Rings();
        journal.KeepOnly(planned.Select(p => (p.Id, p.Due)));
        journal.Save();
        Log.Info($"DesktopAlarmService.{call} - {planned.Count(p => p.Due > now)} ring(s) planned");
    }

    // A withdrawn ring whose time passed before the re-read (of one alarm, or of all) does not ring late; later ones are planned again.
    private void PassWithdrawnRings(DateTimeOffset now, int? alarmID = null)
    {
        var ended = withdrawn.Where(a => alarmID is null || a.Alarm.ID == alarmID).ToList();
        foreach (var r in ended.SelectMany(a => AlarmRings.Around(a.Alarm, clock, out _)).Where(r => r.Due <= now && !Handled(r)))
        {
            journal.Add(r.Id, r.Due);
        }

        withdrawn.RemoveAll(ended.Contains);
    }

    // Files that are not alarms are named in the log once per run.
    private void LogIgnoredFiles()
    {
        foreach (var file in AlarmFiles.Others(directory).Where(f => ignoredNames.Add(Path.GetFileName(f))))
        {
            Log.Info($"DesktopAlarmService - {file} is not an alarm file (alarm files are named 0 to 4); ignored");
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
            var missed = false;
            var reached = alarms.Values
                .SelectMany(a => AlarmRings.Around(a.Alarm, clock, out _).Select(r => (Ring: r, a.Since)))
                .Where(x => x.Ring.Due <= now && !Handled(x.Ring))
                .OrderBy(x => x.Ring.Due)
                .ToList();
            foreach (var (r, since) in reached)
            {
                var late = now - r.Due;
                if ((r.Due < since || r.Due >= asleepSince) && late > MissedRingLimit)
                {
                    Log.Warning($"DesktopAlarmService - missed ring of alarm {r.Id} at {r.Wall} ({late.TotalMinutes:F0} min late{(r.Due >= asleepSince ? ", during a sleep" : string.Empty)}); not rung");
                    journal.Add(r.Id, r.Due);
                    missed = true;
                    continue;
                }

                awaiting.Add((r.Id, r.Due));
                Log.Info($"DesktopAlarmService - ring alarm {r.Id} at {r.Wall}");
                due.Add(r.Id);
            }

            if (missed)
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
        var next = Rings().Where(p => p.Due > now).Select(p => (DateTimeOffset?)p.Due).Min();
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

    // An alarm as read from its file, and the moment it became known with these values.
    private sealed record ReadAlarm(AlarmInstance Alarm, DateTimeOffset Since);
}
