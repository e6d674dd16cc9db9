using Dawnbell.Platform;

namespace Dawnbell.Frame;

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

        public bool willShowNotification
        {
            get => SaveKeys.ThrowNotification.Get(store);
            set => SaveKeys.ThrowNotification.Set(store, value);
        }
    }
}
