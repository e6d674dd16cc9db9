using Dawnbell.Platform;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>The timer screen's state: its start and end, and whether its end is to be notified.</summary>
    public sealed class TimerData(IKeyValueStore store)
    {
        /// <summary>Null when absent or unparsable.</summary>
        public DateTime_JSON? StartTime
        {
            get => SaveKeys.TimerStart.Get(store);
            set => SetOrDelete(store, SaveKeys.TimerStart, value);
        }

        /// <summary>Null when absent or unparsable; writing it first turns <see cref="willShowNotification"/> on.</summary>
        public DateTime_JSON? EndTime
        {
            get => SaveKeys.TimerEnd.Get(store);
            set
            {
                willShowNotification = true;
                SetOrDelete(store, SaveKeys.TimerEnd, value);
            }
        }

        /// <summary>True while the timer runs and its end has not been announced.</summary>
        public bool willShowNotification
        {
            get => SaveKeys.ThrowNotification.Get(store);
            set => SaveKeys.ThrowNotification.Set(store, value);
        }

        /// <summary>The time a paused timer has left, as a span; null unless paused (or unparsable).</summary>
        public DateTime_JSON? PausedRemaining
        {
            get => SaveKeys.TimerPausedRemaining.Get(store);
            set => SetOrDelete(store, SaveKeys.TimerPausedRemaining, value);
        }

        /// <summary>Seconds the timer was last started with; 0 when it never was.</summary>
        public int LastSeconds
        {
            get => SaveKeys.TimerLastSeconds.Get(store);
            set => SaveKeys.TimerLastSeconds.Set(store, value);
        }
    }
}
