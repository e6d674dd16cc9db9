/*
 * Drives the engine through a HeadlessHost, frame by frame: coroutine waits, scene loads, button
 * clicks, messages from another thread, node layout and path lookup. Each test builds its own
 * host, so no world is shared between them. The usual path is to set up nodes, ask for something,
 * then advance with Step or Run, because loads, messages and input take effect only as frames run.
 * Coroutine and message tests read their result from the Seen list of Probe.
 */
using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Engine;

public class EngineTests
{
    /// <summary>
    /// Writes down what reaches it, in order of arrival, so a test can compare both what happened
    /// and that nothing happened too early.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Reached by name: the message test hands the method's name to the world as a string, so
        /// the binding is made at run time.
        /// </summary>
        public void OnPing(string argument) => Seen.Add(argument);

        public IEnumerator WaitThenMark(float seconds, bool real)
        {
            // At a time scale of 0.5 a scaled wait of 1 second ends after 2 seconds of host time,
            // a real one still after 1.
            yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            Seen.Add("done");
        }

        public IEnumerator FrameByFrame()
        {
            for (var i = 0; i < 3; i++)
            {
                // The frame number is read before the yield, so each entry names the frame in
                // which that pass of the loop ran.
                Seen.Add($"frame {Time.FrameCount}");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Each row gives a moment when the step must still be waiting and one by which it is done. One
    /// scaled second at scale 0.5 takes 1 / 0.5 = 2 seconds, so at 1.99 nothing may have been seen.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 0.99, 1.0)]
    [InlineData(1f, false, 0.5f, 1.99, 2.0)]
    [InlineData(1f, true, 0.5f, 0.99, 1.0)]
    public void TimedStepResumesAfterItsSecondsOfScaledOrRealTime(float seconds, bool real, float timeScale, double notYet, double done)
    {
        var host = new HeadlessHost();
        host.World.Time.TimeScale = timeScale;
        var probe = host.World.CreateNode("probe").AddComponent<Probe>();
        probe.StartCoroutine(probe.WaitThenMark(seconds, real));
        host.Run((float)notYet, 0.01f);
        Assert.Empty(probe.Seen);
        // Runs the rest of the time plus a little over one 0.01 frame, so that rounding in the
        // summed frame times cannot leave the wait just short of its end.
        host.Run((float)(done - notYet) + 0.011f, 0.01f);
        Assert.Equal(["done"], probe.Seen);
    }

    [Fact]
    public void YieldNullResumesOncePerFrameAndEndsWithItsOwner()
    {
        var host = new HeadlessHost();
        var node = host.World.CreateNode("probe");
        var probe = node.AddComponent<Probe>();
        // The coroutine runs up to its first yield inside this call, which is why "frame 0" is
        // recorded before any Step.
        probe.StartCoroutine(probe.FrameByFrame());
        host.Step();
        // The loop still has a pass to go here. Destroying the node ends the coroutine, so "frame
        // 2" must not appear and the world's count must fall to 0.
        node.Destroy();
        host.Run(0.1f);
        Assert.Equal(["frame 0", "frame 1"], probe.Seen);
        Assert.Equal(0, host.World.Coroutines.Count);
    }

    [Fact]
    public void SceneChangeKeepsOnlyPersistentObjects()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("A", root => root.AddChild("inA"));
        host.World.Scenes.Register("B", root => root.AddChild("inB"));
        host.World.Scenes.LoadScene("A");
        host.Step();
        var keep = host.World.CreateNode("keep");
        // Only this call separates "keep" from "inA": both exist when B is loaded, and only the
        // marked node survives the change.
        host.World.DontDestroyOnLoad(keep);
        host.World.Scenes.LoadScene("B");
        host.Step();
        Assert.Equal("B", host.World.Scenes.ActiveScene);
        Assert.Null(host.World.FindNode("inA"));
        Assert.NotNull(host.World.FindNode("inB"));
        Assert.NotNull(host.World.FindNode("keep"));
    }

    [Fact]
    public void AsyncLoadReportsProgressUntilDone()
    {
        var host = new HeadlessHost();
        // The load draws its progress from this enumerator. Each frame takes one value, 0.3 then
        // 0.6, and the frame that finds the end reports 1 and finishes the load.
        host.World.Scenes.Register("A", root => root.AddChild("inA"), Steps);
        var load = host.World.Scenes.LoadSceneAsync("A");
        var seen = new List<float>();
        while (!load.IsDone)
        {
            host.Step();
            seen.Add(load.Progress);
        }

        Assert.Equal([0.3f, 0.6f, 1f], seen);

        static IEnumerator<float> Steps()
        {
            yield return 0.3f;
            yield return 0.6f;
        }
    }

    [Fact]
    public void TapClicksTheTopmostButtonOnly()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        // The two buttons have the same size and place and differ only in the sorting order of
        // their layers, 0 and 5.
        foreach (var (name, order) in new[] { ("low", 0), ("high", 5) })
        {
            var layer = host.World.CreateNode(name);
            layer.AddComponent<Overlay>().SortingOrder = order;
            var button = layer.AddChild("button");
            button.Size = new(200, 200);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => clicks.Add(name);
        }

        // Aimed at the lower button on purpose: the higher one covers it and takes the click, and
        // the single entry shows that the click does not go through to the one below.
        host.Tap(host.World.FindPath("low/button")!);
        Assert.Equal(["high"], clicks);
    }

    [Fact]
    public void DragAwayFromAButtonIsNoClick()
    {
        var host = new HeadlessHost();
        var button = host.World.CreateNode("button");
        button.Size = new(200, 200);
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().Clicked += () => clicks++;
        var center = button.Rect.Center;
        host.Inject(InputEvent.Down(center));
        host.Step();
        // The button reaches 100 units either side of its center, so 300 to the right lies 200
        // beyond its edge. The press began on the button, yet the release outside must not click.
        host.Inject(InputEvent.Move(center + new System.Numerics.Vector2(300, 0)));
        host.Inject(InputEvent.Up(center + new System.Numerics.Vector2(300, 0)));
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public async Task MessagesReachTheNamedObjectOnTheNextFrame()
    {
        var host = new HeadlessHost();
        var probe = host.World.CreateNode("Receiver").AddComponent<Probe>();
        // Awaiting the worker makes sure the message has been sent before the next line finds Seen
        // empty, so what holds it back is the missing frame and not a slow thread.
        await Task.Run(() => host.World.Messages.Send("Receiver", nameof(Probe.OnPing), "3"));
        Assert.Empty(probe.Seen);
        host.Step();
        Assert.Equal(["3"], probe.Seen);
    }

    /// <summary>
    /// The last four numbers are the expected rectangle on a canvas of 1080 by 1920. Centered: 540
    /// - 100 = 440 and 960 - 100 = 860. In the far corner, moved by -100: 1080 - 100 - 200 = 780
    /// and 1920 - 100 - 200 = 1620.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 440f, 860f, 200f, 200f)]
    [InlineData(1f, 1f, 1f, 1f, 780f, 1620f, 200f, 200f)]
    public void RectFollowsAnchorsAndPivot(float minX, float minY, float maxX, float maxY, float x, float y, float w, float h)
    {
        var host = new HeadlessHost();
        var node = host.World.CreateNode("n");
        node.AnchorMin = new(minX, minY);
        node.AnchorMax = new(maxX, maxY);
        // Where both anchors meet, the pivot sits at the same fraction, so a node anchored at 1 is
        // placed by its far edge and one at 0.5 by its middle.
        node.Pivot = new(minX == maxX ? minX : 0.5f, minY == maxY ? minY : 0.5f);
        // A stretched node gets no size of its own, so its rectangle is just the span between its
        // anchors.
        node.Size = minX == maxX ? new(200, 200) : default;
        node.Position = minX == 1f ? new(-100, -100) : default;
        Assert.Equal(new RectF(x, y, w, h), node.Rect);
    }

    /// <summary>
    /// The second value is the path of the node found, or null for none. Empty names are skipped,
    /// so "/Panel//Button/" equals "Panel/Button" and "" finds the root itself. "Panel/Butto" shows
    /// that a name must match whole.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button", "Panel/Button")]
    [InlineData("/Panel//Button/", "Panel/Button")]
    [InlineData("", "")]
    [InlineData("Panel/Butto", null)]
    [InlineData("Panel/Button/Label", null)]
    [InlineData("Gone", null)]
    [InlineData("Twin/Inside", "Twin/Inside")]
    public void FindWalksThePathsNamesSkippingEmptyOnesAndDestroyedNodes(string path, string? found)
    {
        var host = new HeadlessHost();
        var root = host.World.CreateNode("root");
        root.AddChild("Panel").AddChild("Button");
        root.AddChild("Gone").Destroy();

        // Of two nodes with one name the first live one counts: here the second, the first is destroyed.
        root.AddChild("Twin").Destroy();
        root.AddChild("Twin").AddChild("Inside");
        var node = root.Find(path);
        Assert.Equal(found, node is null ? null : PathBelow(root, node));
    }

    /// <summary>
    /// Builds the path from the node upward by recursion, so the node must be the root or lie below
    /// it. Direct children are a case of their own because the root's empty path would otherwise
    /// put a slash in front.
    /// </summary>
    private static string PathBelow(Node root, Node node) =>
        node == root ? string.Empty : node.Parent == root ? node.Name : $"{PathBelow(root, node.Parent!)}/{node.Name}";
}
