/*
 * Checks what becomes of errors and scheduled actions in a world run by HeadlessHost. An exception
 * in a component or an error in the log comes out of Step or Run as UnexpectedErrorException,
 * unless ExpectError named a part of its text beforehand. Actions given to Schedule wait for the
 * next frame and are dropped if their component is gone by then. One test runs two worlds side by
 * side to show that they keep separate state.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Engine;

public sealed class ScheduleAndErrorTests
{
    /// <summary>
    /// Fails at the point that Where names. Tests set it once AddComponent has returned, so it
    /// counts from the next Update on; a value without a case, such as "done", makes Update do
    /// nothing.
    /// </summary>
    private sealed class Thrower : Component
    {
        public string Where { get; set; } = "update";

        protected override void Awake()
        {
            if (Where == "awake")
            {
                throw new InvalidOperationException("thrown in awake");
            }
        }

        protected internal override void Update()
        {
            switch (Where)
            {
                case "update":
                    throw new InvalidOperationException("thrown in update");
                case "timed step":
                    // Changed before the coroutine starts, so that later frames do not start
                    // another one and the error comes once.
                    Where = "done";
                    StartCoroutine(Fail());
                    break;
                case "scheduled":
                    Where = "done";
                    Schedule(() => throw new InvalidOperationException("thrown in a scheduled action"));
                    break;
            }
        }

        private static System.Collections.IEnumerator Fail()
        {
            // A coroutine runs to its first yield as it is started, so without this the exception
            // would be thrown inside Update and not in a timed step.
            yield return null;
            throw new InvalidOperationException("thrown in a timed step");
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("timed step")]
    [InlineData("scheduled")]
    public void A_component_that_throws_fails_the_test_unless_the_error_was_expected(string where)
    {
        using (var host = new HeadlessHost())
        {
            host.World.CreateNode("Thrower").AddComponent<Thrower>().Where = where;
            var failure = Assert.Throws<UnexpectedErrorException>(() => host.Run(0.1f));
            Assert.Contains("InvalidOperationException", failure.Message, StringComparison.Ordinal);
            host.ExpectError("InvalidOperationException");
        }

        // The same fault again, now expected beforehand: Run gets to its end, and the world must
        // still tell its Faulted listeners.
        using var tolerant = new HeadlessHost();
        tolerant.ExpectError("InvalidOperationException");
        var faults = new List<string>();
        tolerant.World.Faulted += (source, _) => faults.Add(source);
        tolerant.World.CreateNode("Thrower").AddComponent<Thrower>().Where = where;
        tolerant.Run(0.1f);
        Assert.NotEmpty(faults);
    }

    [Fact]
    public void A_log_error_the_test_did_not_expect_fails_the_next_frame()
    {
        using var host = new HeadlessHost();
        Log.Error("something broke");
        Assert.Throws<UnexpectedErrorException>(() => host.Step());
        // The error was reported by the frame before and is not raised a second time.
        host.Step();
    }

    [Fact]
    public void Two_worlds_at_once_keep_their_own_state()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        new DawnbellApp().Start(first.World, SceneNames.Home);
        new DawnbellApp().Start(second.World, SceneNames.Timer);
        first.Step();
        second.Step();
        // From here on only the first world is changed, so any trace of it in the second would
        // mean shared state.
        first.World.StackSceneManager.SceneStackPush(SceneNames.Home);
        first.World.SaveData.UserSettings.UserName = "Mio";
        first.World.FadeManager.FadeOut(SceneNames.News);

        Assert.Empty(second.World.StackSceneManager.Entries);
        Assert.Equal("", second.World.SaveData.UserSettings.UserName);
        Assert.False(second.World.FadeManager.isFadeOut);
        Assert.NotSame(first.World.BackButton, second.World.BackButton);
        Assert.NotSame(first.World.Screens.Loader, second.World.Screens.Loader);
    }

    [Fact]
    public async Task An_action_scheduled_from_a_worker_wakes_the_host_and_runs_at_the_top_of_the_next_frame()
    {
        using var host = new HeadlessHost();
        var wakes = 0;
        // The event comes while the worker is calling Schedule, before any frame, so the counter
        // is raised in a way that is fit for several threads.
        host.World.Scheduled += () => Interlocked.Increment(ref wakes);
        var ranOn = new List<(int Thread, long Frame)>();
        await Task.Run(() => host.World.Schedule(() => ranOn.Add((Environment.CurrentManagedThreadId, host.World.Time.FrameCount))));
        Assert.Equal(1, wakes);
        Assert.True(host.World.HasScheduled);
        Assert.True(host.World.WantsFullFrameRate);
        Assert.Empty(ranOn);
        host.Step();
        // The thread is read after the await, with no other await since Step, so it is the one
        // that ran the frame. Frame 1 is the first Step.
        Assert.Equal([(Environment.CurrentManagedThreadId, 1L)], ranOn);
        Assert.False(host.World.HasScheduled);
    }

    [Fact]
    public void A_component_gone_before_its_scheduled_action_runs_skips_it()
    {
        using var host = new HeadlessHost();
        var component = host.World.CreateNode("Short").AddComponent<Thrower>();
        // Keeps Update quiet, so that the dropped action is all that is tested.
        component.Where = "done";
        var ran = false;
        component.Schedule(() => ran = true);
        component.Node.Destroy();
        host.Step();
        Assert.False(ran);
    }
}
