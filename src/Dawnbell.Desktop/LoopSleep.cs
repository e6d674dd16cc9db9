using System.Runtime.InteropServices;

namespace Dawnbell.Desktop;

/// <summary>How a <see cref="LoopSleep"/> wait ended.</summary>
internal enum Woken
{
    /// <summary>The time ran out (or a signal cut the wait short).</summary>
    Timeout,

    /// <summary><see cref="LoopSleep.Set"/> was called.</summary>
    Signal,

    /// <summary>One of the watched connections has something to read.</summary>
    Input,
}

/// <summary>
/// The frame loop's sleep: it ends at its timeout, when any thread calls <see cref="Set"/> (which stays set until
/// <see cref="Reset"/>), or when one of the given file descriptors (the program's own X connections) can be read. The
/// wake is an eventfd, so one poll() waits on all of them and nothing spins.
/// </summary>
internal sealed unsafe partial class LoopSleep : IDisposable
{
    private const int EfdNonBlock = 0x800;
    private const int EfdCloexec = 0x80000;
    private const short PollIn = 0x1;

    private readonly Lock gate = new();
    private readonly int signal;
    private bool disposed;

    public LoopSleep()
    {
        signal = eventfd(0, EfdNonBlock | EfdCloexec);
        if (signal < 0)
        {
            throw new InvalidOperationException($"eventfd failed (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>Ends the current or the next wait; callable from any thread, also after <see cref="Dispose"/>.</summary>
    public void Set()
    {
        lock (gate)
        {
            if (!disposed)
            {
                ulong one = 1;
                _ = write(signal, &one, sizeof(ulong));
            }
        }
    }

    /// <summary>Clears what <see cref="Set"/> set.</summary>
    public void Reset()
    {
        ulong count;
        _ = read(signal, &count, sizeof(ulong));
    }

    /// <summary>Waits at most <paramref name="milliseconds"/> for a <see cref="Set"/> or for one of <paramref name="inputs"/> to be readable.</summary>
    public Woken Wait(int milliseconds, ReadOnlySpan<int> inputs)
    {
        var fds = stackalloc PollFd[1 + inputs.Length];
        fds[0] = new PollFd { Fd = signal, Events = PollIn };
        for (var i = 0; i < inputs.Length; i++)
        {
            fds[i + 1] = new PollFd { Fd = inputs[i], Events = PollIn };
        }

        if (poll(fds, (nuint)(1 + inputs.Length), Math.Max(0, milliseconds)) <= 0)
        {
            return Woken.Timeout;
        }

        // A connection in error counts as readable: its reader then learns of the error.
        return fds[0].Returned != 0 ? Woken.Signal : Woken.Input;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (!disposed)
            {
                disposed = true;
                _ = close(signal);
            }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc")]
    private static partial nint write(int fd, void* data, nuint count);

    [LibraryImport("libc")]
    private static partial nint read(int fd, void* data, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }
}
