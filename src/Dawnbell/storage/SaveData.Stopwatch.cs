using Dawnbell.Platform;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>
    /// The stopwatch screen's state. Each flag lives under the key of its own name: running under
    /// "IS_STOPWATCH_RUNNING" (1 while running), and "IS_STOPWATCH_CLEARED" holds 1 while cleared, so
    /// <see cref="isStopwatchNotCleared"/> is its negation and a fresh store reads as cleared and stopped.
    /// </summary>
    public sealed class StopwatchData(IKeyValueStore store)
    {
        /// <summary>Null when absent or unparsable.</summary>
        public DateTime_JSON? startTime
        {
            get => SaveKeys.StopwatchStartTime.Get(store);
            set => SetOrDelete(store, SaveKeys.StopwatchStartTime, value);
        }

        /// <summary>A span (<see cref="DateTime_JSON(TimeSpan)"/>); null when absent or unparsable.</summary>
        public DateTime_JSON? elapsedTime
        {
            get => SaveKeys.StopwatchElapsedTime.Get(store);
            set => SetOrDelete(store, SaveKeys.StopwatchElapsedTime, value);
        }

        public bool isStopwatchRunning
        {
            get => SaveKeys.IsStopwatchRunning.Get(store);
            set => SaveKeys.IsStopwatchRunning.Set(store, value);
        }

        public bool isStopwatchNotCleared
        {
            get => !SaveKeys.IsStopwatchCleared.Get(store);
            set => SaveKeys.IsStopwatchCleared.Set(store, !value);
        }

        /// <summary>The laps taken, oldest first; null when none are stored (or unparsable).</summary>
        public StopwatchLaps? Laps
        {
            get => SaveKeys.StopwatchLapTotals.Get(store);
            set => SetOrDelete(store, SaveKeys.StopwatchLapTotals, value);
        }
    }
}

/// <summary>The stopwatch's laps as stored: the total elapsed milliseconds at each lap, oldest first.</summary>
public sealed record StopwatchLaps
{
    public List<long> Totals { get; init; } = [];
}
