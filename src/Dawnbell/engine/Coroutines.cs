using System.Collections;

namespace Dawnbell.Engine;

/// <summary>A running timed step; ends when its routine ends, when stopped, or with its owner.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal IWait? Waiting { get; set; }
}

/// <summary>Something a timed step can wait on; yield it from a routine.</summary>
public interface IWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting(FrameTime time);

    /// <summary>Real seconds until the wait may end, for frame pacing; null when unknown.</summary>
    double? RealSecondsLeft(FrameTime time) => null;
}

/// <summary>The waits of timed steps. Yielding <c>null</c> waits one frame; yielding an <see cref="IEnumerator"/> runs it to its end first.</summary>
public static class Wait
{
    public static IWait Seconds(float seconds) => new ScaledSeconds(seconds);

    public static IWait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    public static IWait Until(Func<bool> condition) => new Condition(condition, true);

    public static IWait While(Func<bool> condition) => new Condition(condition, false);

    public static IWait ForTask(Task task) => new Condition(() => task.IsCompleted, true);

    private sealed class ScaledSeconds(float seconds) : IWait
    {
        private double? end;

        public bool KeepWaiting(FrameTime time)
        {
            end ??= time.Time + seconds;
            return time.Time < end;
        }

        public double? RealSecondsLeft(FrameTime time) =>
            time.TimeScale > 0 ? ((end ?? (time.Time + seconds)) - time.Time) / time.TimeScale : null;
    }

    private sealed class RealSecondsWait(float seconds) : IWait
    {
        private double? end;

        public bool KeepWaiting(FrameTime time)
        {
            end ??= time.UnscaledTime + seconds;
            return time.UnscaledTime < end;
        }

        public double? RealSecondsLeft(FrameTime time) => (end ?? (time.UnscaledTime + seconds)) - time.UnscaledTime;
    }

    private sealed class Condition(Func<bool> condition, bool until) : IWait
    {
        public bool KeepWaiting(FrameTime time) => condition() != until;
    }
}

/// <summary>Runs timed steps once per frame, after the components' updates.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> snapshot = [];
    private readonly FrameTime time;
    private readonly Action<string, Exception> fault;

    internal CoroutineRunner(FrameTime time, Action<string, Exception> fault)
    {
        this.time = time;
        this.fault = fault;
    }

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running.Where(c => c.Owner == owner).ToArray())
        {
            Stop(co);
        }
    }

    /// <summary>Smallest known real time until a running step may resume; null when one resumes every frame or none runs.</summary>
    internal double? NextWake()
    {
        double? soonest = null;
        foreach (var co in running)
        {
            if (!co.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            var left = co.Waiting?.RealSecondsLeft(time);
            if (left is null)
            {
                return 0;
            }

            soonest = soonest is null ? left : Math.Min(soonest.Value, left.Value);
        }

        return soonest;
    }

    internal void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone || !co.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            if (co.Waiting is { } wait && wait.KeepWaiting(time))
            {
                continue;
            }

            co.Waiting = null;
            Step(co);
        }
    }

    private void Step(Coroutine co)
    {
        while (!co.IsDone && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                fault($"{co.Owner.GetType().Name} timed step", e);
                Stop(co);
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case IWait wait:
                    co.Waiting = wait;
                    if (wait.KeepWaiting(time))
                    {
                        return;
                    }

                    co.Waiting = null;
                    continue;
                default:
                    co.Waiting = new NextFrame(time.FrameCount);
                    return;
            }
        }

        if (co.Stack.Count == 0)
        {
            Stop(co);
        }
    }

    /// <summary>Waits until a later frame than the one it was yielded in.</summary>
    private sealed class NextFrame(long frame) : IWait
    {
        public bool KeepWaiting(FrameTime time) => time.FrameCount == frame;
    }
}
