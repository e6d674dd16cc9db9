/*
 * Holds the functions given to Run in a locked list and completes their tasks when RunQueued is
 * called.
 */
using Dawnbell.Platform;

namespace Dawnbell.Tests.Stage;

/// <summary>Background work that waits until the test runs it (<see cref="RunQueued"/>, from any thread).</summary>
internal sealed class DeferredWork : IBackgroundWork
{
    private readonly List<Action> queued = [];

    public Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (queued)
        {
            queued.Add(() => done.SetResult(work()));
        }

        return done.Task;
    }

    public void RunQueued()
    {
        Action[] now;
        lock (queued)
        {
            // Copying and clearing under the lock lets work queued during the run wait for the
            // next RunQueued call.
            now = [.. queued];
            queued.Clear();
        }

        foreach (var work in now)
        {
            work();
        }
    }
}
