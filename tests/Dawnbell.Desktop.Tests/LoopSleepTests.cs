/*
 * Checks what ends LoopSleep's wait: a wake set by any thread, a readable watched descriptor, or
 * the time running out, with the wake taking precedence over input. Real pipes and a timer provide
 * the events.
 */
using System.IO.Pipes;

namespace Dawnbell.Desktop.Tests;

public sealed class LoopSleepTests
{
    // set: Set() was called before the wait; reset: Reset() after it; written: the watched pipe has a byte to read.
    [Theory]
    [InlineData("nothing happened: the time runs out", false, false, false, "Timeout")]
    [InlineData("a wake set before the wait ends it at once", true, false, false, "Signal")]
    [InlineData("a reset wake is gone", true, true, false, "Timeout")]
    [InlineData("a readable connection ends it", false, false, true, "Input")]
    [InlineData("a wake counts before input", true, false, true, "Signal")]
    [InlineData("input stays after the wake's reset", true, true, true, "Input")]
    public void A_wait_ends_as_the_wake_and_the_watched_connections_say(string name, bool set, bool reset, bool written, string expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        using var sleep = new LoopSleep();
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        using var reader = new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle);
        if (set)
        {
            sleep.Set();
        }

        if (reset)
        {
            sleep.Reset();
        }

        if (written)
        {
            pipe.WriteByte(1);
            pipe.Flush();
        }

        // A wait of 0 returns at once, so the answer depends only on the state prepared above. The
        // raw descriptor stays valid because reader lives until the test ends.
        Assert.Equal(Enum.Parse<Woken>(expected), sleep.Wait(0, [(int)reader.SafePipeHandle.DangerousGetHandle()]));
    }

    [Fact]
    public void A_wake_from_another_thread_ends_a_long_wait()
    {
        using var sleep = new LoopSleep();
        using var waking = new Timer(_ => sleep.Set(), null, 50, Timeout.Infinite);
        // The timer fires after about 50 ms; without its wake the wait would last a minute and
        // return Timeout.
        Assert.Equal(Woken.Signal, sleep.Wait(60_000, []));
    }

    [Fact]
    public void A_wake_after_the_loop_ended_is_ignored()
    {
        var sleep = new LoopSleep();
        // Passes when neither the late Set nor the second Dispose throws.
        sleep.Dispose();
        sleep.Set();
        sleep.Dispose();
    }
}
