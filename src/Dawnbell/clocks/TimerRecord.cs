using Dawnbell.Engine;
using Dawnbell.Storage;

namespace Dawnbell.Clocks;

/// <summary>
/// The timer in the store: a running timer is its start ("TIMER_START") and its end ("TIMER_END") with
/// "THROW_NOTIFICATION" on until its end has been announced; a paused one its start and the time left
/// ("TIMER_PAUSED_REMAINING"); the duration it was started with is "TIMER_LAST_SECONDS".
/// </summary>
public static class TimerRecord
{
    /// <summary>The stored timer; an unreadable record reads as an idle timer (logged), never as a failure.</summary>
    public static Countdown Load(SaveData.TimerData data, TimeZoneInfo zone)
    {
        var duration = TimeSpan.FromSeconds(Math.Clamp(data.LastSeconds, 0, (int)Countdown.Longest.TotalSeconds));
        var start = StoredInstant.ToInstant(data.StartTime, zone);
        if (data.PausedRemaining is { } stored)
        {
            if (StoredInstant.ToSpan(stored) is { } remaining && start is { } pausedAt)
            {
                return Countdown.Paused(duration, pausedAt, remaining);
            }

            Log.Warning("TimerRecord - the paused timer's record cannot be read; the timer is reset");
        }
        else if (data.willShowNotification)
        {
            if (StoredInstant.ToInstant(data.EndTime, zone) is { } end)
            {
                return Countdown.Running(duration, start ?? end - duration, end);
            }

            Log.Warning("TimerRecord - the running timer's end cannot be read; the timer is reset");
        }

        var idle = new Countdown();
        idle.Set(duration);
        return idle;
    }

    public static void Save(Countdown countdown, SaveData.TimerData data, TimeZoneInfo zone)
    {
        data.LastSeconds = (int)countdown.Duration.TotalSeconds;
        switch (countdown.State)
        {
            case CountdownState.Running:
                data.PausedRemaining = null;
                data.StartTime = StoredInstant.From(countdown.StartedAt!.Value, zone);
                data.EndTime = StoredInstant.From(countdown.End!.Value, zone);
                break;
            case CountdownState.Paused:
                data.StartTime = StoredInstant.From(countdown.StartedAt!.Value, zone);
                data.EndTime = null;
                data.PausedRemaining = new DateTime_JSON(countdown.Remaining(default));
                data.willShowNotification = false;
                break;
            case CountdownState.Ringing:
                // The end stays stored; it has been announced.
                data.willShowNotification = false;
                break;
            default:
                data.StartTime = null;
                data.EndTime = null;
                data.PausedRemaining = null;
                data.willShowNotification = false;
                break;
        }
    }
}
