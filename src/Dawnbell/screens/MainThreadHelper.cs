using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// Hands actions from worker threads to the main thread, one action per frame, in order, through the world's
/// schedule (<c>World.MainThreadHelper</c>). An action that fails is reported and the queue goes on.
/// </summary>
public sealed class MainThreadHelper
{
    private readonly Lock queueLock = new();
    private readonly Queue<Action> actionsFromOutsideMainThread = new();
    private readonly World world;
    private bool runScheduled;

    internal MainThreadHelper(World world) => this.world = world;

    /// <summary>Callable from any thread.</summary>
    public void RequestCallbackFromMainThread(Action action)
    {
        bool schedule;
        lock (queueLock)
        {
            actionsFromOutsideMainThread.Enqueue(action);
            schedule = !runScheduled;
            runScheduled = true;
        }

        if (schedule)
        {
            world.Schedule(RunOne);
        }
    }

    private void RunOne()
    {
        Action? next;
        bool more;
        lock (queueLock)
        {
            actionsFromOutsideMainThread.TryDequeue(out next);
            more = actionsFromOutsideMainThread.Count > 0;
            runScheduled = more;
        }

        // The next action waits for the next frame.
        if (more)
        {
            world.Schedule(RunOne);
        }

        next?.Invoke();
    }
}
