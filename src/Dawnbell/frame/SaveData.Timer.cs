namespace Dawnbell.Frame;

public static partial class SaveData
{
    /// <summary>The timer screen's state: its start and end, and whether its end is to be notified.</summary>
    public static class Timer
    {
        /// <summary>Null when absent or unparsable.</summary>
        public static DateTime_JSON? StartTime
        {
            get => SaveKeys.TimerStart.Get();
            set => SetOrDelete(SaveKeys.TimerStart, value);
        }

        /// <summary>Null when absent or unparsable; writing it first turns <see cref="willShowNotification"/> on.</summary>
        public static DateTime_JSON? EndTime
        {
            get => SaveKeys.TimerEnd.Get();
            set
            {
                willShowNotification = true;
                SetOrDelete(SaveKeys.TimerEnd, value);
            }
        }

        public static bool willShowNotification
        {
            get => SaveKeys.ThrowNotification.Get();
            set => SaveKeys.ThrowNotification.Set(value);
        }
    }

    /// <summary>Writes the record, or deletes the key for null.</summary>
    private static void SetOrDelete<T>(JsonKey<T> key, T? value)
        where T : class
    {
        if (value is null)
        {
            key.Delete();
        }
        else
        {
            key.Set(value);
        }
    }
}
