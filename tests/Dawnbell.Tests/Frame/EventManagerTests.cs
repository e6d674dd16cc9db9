/*
 * Pins two ways of running code later: EventManager, which calls its handlers inside Invoke, and
 * the main-thread helper, which takes actions from other threads and runs one per frame.
 * EventManager knows a handler by its class and method, not by its object, so two listeners of one
 * class collide.
 */
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class EventManagerTests
{
    private sealed class Listener(List<string> calls, string name)
    {
        public void OnEvent() => calls.Add(name);

        public void OnValue(int value) => calls.Add($"{name}:{value}");
    }

    [Fact]
    public void ASecondObjectOfTheSameClassIsIgnoredAndRemovingItRemovesTheFirst()
    {
        var calls = new List<string>();
        var first = new Listener(calls, "first");
        var second = new Listener(calls, "second");
        var e = new EventManager();
        e.AddListener(first.OnEvent);
        e.AddListener(second.OnEvent);
        e.Invoke();
        Assert.Equal(["first"], calls);
        // Matches the entry that first left, because both handlers count as the same one. The next
        // Invoke therefore adds nothing.
        e.RemoveListener(second.OnEvent);
        e.Invoke();
        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void HandlersRunInRegistrationOrderWithTheArgument()
    {
        var calls = new List<string>();
        var e = new EventManager<int>();
        e.AddListener(new Listener(calls, "a").OnValue);
        e.AddListener(v => calls.Add($"lambda:{v}"));
        e.Invoke(7);
        Assert.Equal(["a:7", "lambda:7"], calls);
        e.RemoveAllListeners();
        e.Invoke(8);
        Assert.Equal(2, calls.Count);
        Assert.Equal(string.Empty, EventManager.GetMethodID(null));
    }

    [Fact]
    public async Task TenActionsFromAWorkerRunOnTenConsecutiveFramesInOrder()
    {
        var host = new HeadlessHost();
        new DawnbellApp().Start(host.World, SceneNames.Home);
        host.Step();
        var ran = new List<(int Action, long Frame)>();
        await Task.Run(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                // A for loop has one variable for all its rounds, so without this copy the queued
                // actions would see its later value.
                var n = i;
                host.World.MainThreadHelper.RequestCallbackFromMainThread(() => ran.Add((n, host.World.Time.FrameCount)));
            }
        });
        host.ExpectError("InvalidOperationException: fails");
        host.World.MainThreadHelper.RequestCallbackFromMainThread(() => throw new InvalidOperationException("fails"));
        host.World.MainThreadHelper.RequestCallbackFromMainThread(() => ran.Add((99, host.World.Time.FrameCount)));
        // The time must cover twelve frames: ten for the worker's actions, one for the failing
        // action and one for the last.
        host.Run(0.5f);
        Assert.Equal([.. Enumerable.Range(0, 10), 99], ran.Select(r => r.Action));
        var frames = ran.Select(r => r.Frame).ToArray();
        Assert.All(frames.Take(10).Zip(frames.Skip(1).Take(9)), p => Assert.Equal(1, p.Second - p.First));
        // The failing action uses up a frame of its own without stopping the queue: if the tenth
        // action runs on frame 20, the failure falls on 21 and the last action on 22.
        Assert.Equal(frames[9] + 2, frames[10]);
    }
}
