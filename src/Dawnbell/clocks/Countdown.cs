namespace Dawnbell.Clocks;

public enum CountdownState
{
    /// <summary>Set, not started: it shows its duration.</summary>
    Idle,

    /// <summary>Counting down to its end instant.</summary>
    Running,

    /// <summary>Held with the time that was left.</summary>
    Paused,

    /// <summary>The end came: it rings until dismissed.</summary>
    Ringing,
}

/// <summary>
/// The timer's countdown on the wall clock: a running timer is an end instant, so it ends on time whatever the frame
/// rate, while the window is hidden and across a restart; a paused one keeps the exact time that was left.
/// </summary>
public sealed class Countdown
{
    /// <summary>The longest timer the drums can set: 23:59:59.</summary>
    public static readonly TimeSpan Longest = new(23, 59, 59);

    public static readonly TimeSpan OneMinute = TimeSpan.FromMinutes(1);

    private TimeSpan pausedRemaining;

    public CountdownState State { get; private set; }

    /// <summary>The time it was started with (and what Reset returns to).</summary>
    public TimeSpan Duration { get; private set; }

    /// <summary>When it was started; null while idle.</summary>
    public DateTimeOffset? StartedAt { get; private set; }

    /// <summary>The end instant while it runs or rings; null otherwise.</summary>
    public DateTimeOffset? End { get; private set; }

    /// <summary>A running timer from what was stored (its start and end).</summary>
    public static Countdown Running(TimeSpan duration, DateTimeOffset startedAt, DateTimeOffset end) =>
        new() { State = CountdownState.Running, Duration = duration, StartedAt = startedAt, End = end };

    /// <summary>A paused timer from what was stored (its start and the time left).</summary>
    public static Countdown Paused(TimeSpan duration, DateTimeOffset startedAt, TimeSpan remaining) =>
        new() { State = CountdownState.Paused, Duration = duration, StartedAt = startedAt, pausedRemaining = Clamp(remaining) };

    /// <summary>The time left: the whole duration while idle, none while ringing.</summary>
    public TimeSpan Remaining(DateTimeOffset now) => State switch
    {
        CountdownState.Running => Clamp(End!.Value - now),
        CountdownState.Paused => pausedRemaining,
        CountdownState.Ringing => TimeSpan.Zero,
        _ => Duration,
    };

    /// <summary>True when it runs and its end has come.</summary>
    public bool IsDue(DateTimeOffset now) => State == CountdownState.Running && now >= End;

    /// <summary>Sets the duration of an idle timer (the drums, a preset).</summary>
    public void Set(TimeSpan duration)
    {
        if (State == CountdownState.Idle)
        {
            Duration = Clamp(duration);
        }
    }

    /// <summary>Starts an idle timer with its duration; false when the duration is zero or it is not idle.</summary>
    public bool Start(DateTimeOffset now)
    {
        if (State != CountdownState.Idle || Duration <= TimeSpan.Zero)
        {
            return false;
        }

        State = CountdownState.Running;
        StartedAt = now;
        End = now + Duration;
        return true;
    }

    public bool Pause(DateTimeOffset now)
    {
        if (State != CountdownState.Running)
        {
            return false;
        }

        pausedRemaining = Remaining(now);
        State = CountdownState.Paused;
        End = null;
        return true;
    }

    public bool Resume(DateTimeOffset now)
    {
        if (State != CountdownState.Paused)
        {
            return false;
        }

        State = CountdownState.Running;
        End = now + pausedRemaining;
        return true;
    }

    /// <summary>Back to idle with the duration it was started with.</summary>
    public void Reset()
    {
        State = CountdownState.Idle;
        StartedAt = null;
        End = null;
        pausedRemaining = TimeSpan.Zero;
    }

    /// <summary>One minute more: a running or paused timer gets it on top; a ringing one runs again for a minute.</summary>
    public bool AddMinute(DateTimeOffset now)
    {
        switch (State)
        {
            case CountdownState.Running:
                End += OneMinute;
                return true;
            case CountdownState.Paused:
                pausedRemaining += OneMinute;
                return true;
            case CountdownState.Ringing:
                State = CountdownState.Running;
                StartedAt = now;
                End = now + OneMinute;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A due timer rings; false when it is not due.</summary>
    public bool Ring(DateTimeOffset now)
    {
        if (!IsDue(now))
        {
            return false;
        }

        State = CountdownState.Ringing;
        return true;
    }

    private static TimeSpan Clamp(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;
}
