/*
 * Checks the stack of actions behind the Escape key. Push puts a handler on top under a key made
 * of its type and method, and a press runs the top one and takes it off, unless presses are
 * blocked or the last one was too recent. The key leaves out the object, so handlers of two Panels
 * can be equal; Setup makes two of them for that reason.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public class BackButtonTests
{
    private sealed class Panel : Component
    {
        public int Closed { get; private set; }

        public void Close() => Closed++;

        /// <summary>
        /// Adds 100 where Close adds 1, so the sum tells which ran: 101 is one of each.
        /// </summary>
        public void Other() => Closed += 100;
    }

    private static (HeadlessHost Host, BackButton Back, Panel A, Panel B) Setup()
    {
        var host = new HeadlessHost();
        var back = host.World.BackButton;
        var a = host.World.CreateNode("a").AddComponent<Panel>();
        var b = host.World.CreateNode("b").AddComponent<Panel>();
        // Lets a second go by first, so that the wait between presses cannot affect a test's first
        // press.
        host.Run(1);
        return (host, back, a, b);
    }

    [Fact]
    public void KeysAreTypeDotMethod()
    {
        var (_, back, a, _) = Setup();
        back.Push(a.Close);
        Assert.Equal([$"{typeof(Panel).FullName}.Close"], back.Keys);
    }

    [Fact]
    public void TheSameHandlerIsNeverStackedTwiceInARow()
    {
        var (_, back, a, b) = Setup();
        back.Push(a.Close);
        back.Push(b.Close);
        // The handler of b has the same key as that of a on top, so it is not added.
        Assert.Equal(1, back.Count);

        back.Push(a.Other);
        back.Push(a.Close);
        // With Other in between, Close goes on again: Close, Other, Close.
        Assert.Equal(3, back.Count);
        back.PoppinParty(a.Close);
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void PoppinPartyRemovesTheTopAndEqualKeysBelowIt()
    {
        var (_, back, a, _) = Setup();
        back.Push(a.Close);
        back.Push(a.Other);
        back.ClearStack();
        back.Push(a.Close);
        back.Push(a.Other);
        back.Push(a.Close);
        back.Push(a.Close);
        // The second Close in a row was not added, so the stack is Close, Other, Close. The top
        // one goes, and the lower Close stays because Other lies between them.
        back.PoppinParty();
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void TwoPressesCloserThanTheWaitRunOnlyTheFirstAction()
    {
        var (host, back, a, _) = Setup();
        back.Push(a.Other);
        back.Push(a.Close);
        host.Press(Key.Escape);
        host.Run(0.2f);
        // Comes 0.2 seconds after the first and is ignored. The next one, another 0.2 later,
        // works, so an ignored press does not start the wait anew.
        host.Press(Key.Escape);
        Assert.Equal(1, a.Closed);
        host.Run(0.2f);
        host.Press(Key.Escape);
        Assert.Equal(101, a.Closed);
    }

    [Fact]
    public void PressesDuringALoadAreIgnoredAndAfterItHandledAtOnce()
    {
        var (host, back, a, _) = Setup();
        back.Push(a.Close);
        back.isBlockingBackButton = true;
        host.Press(Key.Escape);
        Assert.Equal(0, a.Closed);
        // The blocked press neither used up the action nor started the wait, so the next one works
        // without any time between.
        back.isBlockingBackButton = false;
        host.Press(Key.Escape);
        Assert.Equal(1, a.Closed);
    }

    [Fact]
    public void AnActionWhoseOwnerIsGoneRunsOnALiveObjectOfTheSameType()
    {
        var (host, back, a, b) = Setup();
        back.Push(a.Close);
        a.Node.Destroy();
        // The owner is gone, but b is alive and of the type in the key, so its Close runs instead.
        host.Press(Key.Escape);
        Assert.Equal(1, b.Closed);
    }

    [Fact]
    public void WithNoLiveObjectThePressIsDroppedAndTheDelayKept()
    {
        var (host, back, a, b) = Setup();
        back.Push(a.Close);
        a.Node.Destroy();
        b.Node.Destroy();
        host.Press(Key.Escape);
        // Made only after the press, so that press had no object to run on. The next one works at
        // once, which shows that a dropped press starts no wait.
        var c = host.World.CreateNode("c").AddComponent<Panel>();
        back.Push(c.Other);
        host.Press(Key.Escape);
        Assert.Equal(100, c.Closed);
    }
}
