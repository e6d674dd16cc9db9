namespace Dawnbell.Platform;

/// <summary>
/// Runs reads that the frame need not wait for (a character package, the line bundles) off the main thread: on the
/// thread pool in the program; at once, on the calling thread, in a world whose frames a test steps by hand.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>Starts <paramref name="work"/>; the task ends with its result (or its exception).</summary>
    Task<T> Run<T>(Func<T> work);
}

/// <summary>Work on the thread pool.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public Task<T> Run<T>(Func<T> work) => Task.Run(work);
}

/// <summary>Work done at once on the calling thread: the task has ended when <see cref="Run"/> returns.</summary>
public sealed class InlineWork : IBackgroundWork
{
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
