using Dawnbell.Engine;
using Dawnbell.Storage;

namespace Dawnbell.Clocks;

/// <summary>
/// The stopwatch on the wall clock: the time counted before the current run plus, while it runs, the time since the
/// run started; so it keeps counting while the window is hidden and across a restart. Laps are the totals at which
/// they were taken.
/// </summary>
public sealed class StopwatchRun
{
    private readonly List<TimeSpan> lapTotals = [];
    private TimeSpan before;

    public bool Running { get; private set; }

    /// <summary>When the current run started; null while stopped.</summary>
    public DateTimeOffset? RunStartedAt { get; private set; }

    /// <summary>Nothing counted and no laps: Start begins from zero.</summary>
    public bool Cleared => !Running && before == TimeSpan.Zero && lapTotals.Count == 0;

    /// <summary>The total time at each lap, oldest first.</summary>
    public IReadOnlyList<TimeSpan> LapTotals => lapTotals;

    /// <summary>Time counted so far; a clock set back during a run counts that run as zero, never negative.</summary>
    public TimeSpan Elapsed(DateTimeOffset now) =>
        before + (Running && now > RunStartedAt ? now - RunStartedAt!.Value : TimeSpan.Zero);

    /// <summary>Starts (from zero or where it stopped); false when it already runs.</summary>
    public bool Start(DateTimeOffset now)
    {
        if (Running)
        {
            return false;
        }

        Running = true;
        RunStartedAt = now;
        return true;
    }

    public bool Stop(DateTimeOffset now)
    {
        if (!Running)
        {
            return false;
        }

        before = Elapsed(now);
        Running = false;
        RunStartedAt = null;
        return true;
    }

    /// <summary>Takes a lap at the time now; only while it runs.</summary>
    public bool Lap(DateTimeOffset now)
    {
        if (!Running)
        {
            return false;
        }

        lapTotals.Add(Elapsed(now));
        return true;
    }

    /// <summary>Back to zero, stopped, without laps.</summary>
    public void Reset()
    {
        Running = false;
        RunStartedAt = null;
        before = TimeSpan.Zero;
        lapTotals.Clear();
    }

    /// <summary>
    /// The stored stopwatch: a running one has its run's start ("STOPWATCH_START_TIME"); the time before it is
    /// "STOPWATCH_ELAPSED_TIME". A record that cannot be read gives a cleared stopwatch (logged).
    /// </summary>
    public static StopwatchRun Load(SaveData.StopwatchData data, TimeZoneInfo zone)
    {
        var run = new StopwatchRun();
        if (!data.isStopwatchNotCleared && !data.isStopwatchRunning)
        {
            return run;
        }

        var before = data.elapsedTime is { } stored ? StoredInstant.ToSpan(stored) : TimeSpan.Zero;
        var start = data.isStopwatchRunning ? StoredInstant.ToInstant(data.startTime, zone) : null;
        if (before is null || (data.isStopwatchRunning && start is null))
        {
            Log.Warning("StopwatchRun - the stored stopwatch cannot be read; it starts cleared");
            return run;
        }

        run.before = before.Value;
        run.Running = start is not null;
        run.RunStartedAt = start;
        foreach (var total in data.Laps?.Totals ?? [])
        {
            if (total >= 0 && total <= TimeSpan.MaxValue.TotalMilliseconds)
            {
                run.lapTotals.Add(TimeSpan.FromMilliseconds(total));
            }
        }

        return run;
    }

    public void Save(SaveData.StopwatchData data, TimeZoneInfo zone)
    {
        data.startTime = RunStartedAt is { } start ? StoredInstant.From(start, zone) : null;
        data.elapsedTime = new DateTime_JSON(before);
        data.isStopwatchRunning = Running;
        data.isStopwatchNotCleared = !Cleared;
        data.Laps = lapTotals.Count == 0 ? null : new StopwatchLaps { Totals = [.. lapTotals.Select(t => (long)t.TotalMilliseconds)] };
    }
}
