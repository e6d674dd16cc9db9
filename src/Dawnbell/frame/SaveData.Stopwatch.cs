namespace Dawnbell.Frame;

public static partial class SaveData
{
    /// <summary>
    /// The stopwatch screen's state. Each flag lives under the key of its own name: running under
    /// "IS_STOPWATCH_RUNNING" (1 while running), and "IS_STOPWATCH_CLEARED" holds 1 while cleared, so
    /// <see cref="isStopwatchNotCleared"/> is its negation and a fresh store reads as cleared and stopped.
    /// </summary>
    public static class Stopwatch
    {
        /// <summary>Null when absent or unparsable.</summary>
        public static DateTime_JSON? startTime
        {
            get => SaveKeys.StopwatchStartTime.Get();
            set => SetOrDelete(SaveKeys.StopwatchStartTime, value);
        }

        /// <summary>A span (<see cref="DateTime_JSON(TimeSpan)"/>); null when absent or unparsable.</summary>
        public static DateTime_JSON? elapsedTime
        {
            get => SaveKeys.StopwatchElapsedTime.Get();
            set => SetOrDelete(SaveKeys.StopwatchElapsedTime, value);
        }

        public static bool isStopwatchRunning
        {
            get => SaveKeys.IsStopwatchRunning.Get();
            set => SaveKeys.IsStopwatchRunning.Set(value);
        }

        public static bool isStopwatchNotCleared
        {
            get => !SaveKeys.IsStopwatchCleared.Get();
            set => SaveKeys.IsStopwatchCleared.Set(!value);
        }
    }
}
