/*
 * Exercises the button components in a headless host, where input is injected and frames are
 * advanced by hand. Events wait until the host steps, so what is injected between two steps
 * belongs to one frame. Handlers write names into a click list and the world's UI sound player
 * writes into a sound list, and assertions read those lists along with component state. xUnit
 * builds a new instance per test, so hosts, lists and click timing are not carried over.
 * Time-based rules are checked by running the host for a given number of seconds.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> clicks = [];
    private readonly List<SoundController.SE> sounds = [];

    /// <summary>
    /// Replaces the sound player with the list's Add, so a played effect is recorded in order and
    /// can be compared.
    /// </summary>
    public ButtonTests() => host.World.UiSound.Player = sounds.Add;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates the node and its image but no button; callers add the component under test. The
    /// default size of 300 by 120 matters to the spacing and drag distances used below.
    /// </summary>
    private Node Place(string name, Vector2 position, Vector2? size = null)
    {
        var node = host.World.CreateNode(name);
        node.Position = position;
        node.Size = size ?? new Vector2(300, 120);
        node.AddComponent<Image>();
        return node;
    }

    /// <summary>
    /// The handler logs the button's name, so a test can tell which button was clicked as well as
    /// how often.
    /// </summary>
    private ZuvaroButton Zuvaro(string name, float x)
    {
        var button = Place(name, new Vector2(x, 0)).AddComponent<ZuvaroButton>();
        button.onClick += () => clicks.Add(name);
        return button;
    }

    [Fact]
    public void TwoButtonsPressedWithTwoFingersAndReleasedTogetherRaiseOneClick()
    {
        var a = Zuvaro("A", -300);
        var b = Zuvaro("B", 300);
        host.Step();
        // The buttons are 600 units apart and 300 wide, so they cannot overlap. Fingers 0 and 1
        // press separately, and both releases fall in one frame, where a single click may come
        // out. Which button wins is left open.
        host.Inject(InputEvent.Down(a.Node.Rect.Center, 0));
        host.Inject(InputEvent.Down(b.Node.Rect.Center, 1));
        host.Step();
        host.Inject(InputEvent.Up(a.Node.Rect.Center, 0));
        host.Inject(InputEvent.Up(b.Node.Rect.Center, 1));
        host.Step();
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(0.8f, 1)]
    [InlineData(1.2f, 2)]
    public void AButtonAcceptsOneClickPerSecond(float after, int accepted)
    {
        var a = Zuvaro("A", 0);
        host.Tap(a.Node);
        // The run is one frame shorter than the row's gap, so 0.8 becomes about 0.783 seconds. The
        // limit lies between the two rows: the shorter gap is refused and the longer accepted.
        host.Run(after - (1f / 60f));
        host.Tap(a.Node);
        Assert.Equal(accepted, clicks.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void AButtonStaysLiveWhenTheWallClockJumps(int hours)
    {
        var a = Zuvaro("A", 0);
        host.Tap(a.Node);
        // Moves the wall clock an hour back or forward between the taps. If the one-second limit
        // were measured on that clock, the backward jump would leave the button refusing clicks
        // for an hour.
        host.Clock.AdjustTime(host.Clock.GetUtcNow().AddHours(hours));
        host.Run(1.2f);
        host.Tap(a.Node);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>A click on C opens something that suspends every button; A and B are clicked this long after.</summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.45f, 0)]
    [InlineData(0.55f, 2)]
    public void AllStopHalfSecondsRefusesTheClicksThatFollowTheOneThatOpenedIt(float after, int accepted)
    {
        var a = Zuvaro("A", -300);
        var b = Zuvaro("B", 300);
        var c = Place("C", new Vector2(0, 400)).AddComponent<ZuvaroButton>();
        // C does not write to the click list, so the count covers A and B alone. In the last row
        // both are accepted one after the other, which also shows that the one-second limit
        // belongs to a single button.
        c.onClick += () => ZuvaroButton.AllStopHalfSeconds(host.World);
        host.Tap(c.Node);
        host.Run(after - (1f / 60f));
        host.Tap(a.Node);
        host.Tap(b.Node);
        Assert.Equal(accepted, clicks.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void NoRuleRefusesAFirstClick(float afterSuspension)
    {
        var a = Zuvaro("A", 0);
        host.Run(2);
        // The suspension is called directly and no button has been clicked before it. A's tap must
        // then count even after 0 or 0.2 seconds, although 0.1 seconds after a click on C is
        // refused in the test above.
        ZuvaroButton.AllStopHalfSeconds(host.World);
        host.Run(afterSuspension);
        host.Tap(a.Node);
        Assert.Equal(["A"], clicks);
    }

    /// <summary>What a touchpad or a quick finger makes: events of one frame, or of two; each row is one click.</summary>
    [Theory]
    [InlineData("down up")]
    [InlineData("down | up")]
    [InlineData("down move up")]
    [InlineData("down up | down up | down up | down up", 4, true)]
    public void APressAndReleaseWithinAFrameIsOneClick(string frames, int expected = 1, bool apart = false)
    {
        // The centres are -450, -150, 150 and 450, so the buttons sit edge to edge.
        var buttons = Enumerable.Range(0, 4).Select(i => Zuvaro("B" + i, -450 + (i * 300))).ToArray();
        host.Step();
        var i = 0;
        foreach (var frame in frames.Split(" | "))
        {
            // With apart set, successive frames go to successive buttons. Four clicks on one
            // button in four frames would be cut to one by the one-second limit.
            var at = buttons[apart ? i++ : 0].Node.Rect.Center;
            foreach (var e in frame.Split(' '))
            {
                // The move is a jitter of (5, 3) from the centre, well inside the button, so it
                // must not cancel the press.
                host.Inject(e switch
                {
                    "down" => InputEvent.Down(at),
                    "move" => InputEvent.Move(at + new Vector2(5, 3)),
                    _ => InputEvent.Up(at),
                });
            }

            host.Step();
        }

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void APressDraggedOffTheButtonDoesNotClick()
    {
        var a = Zuvaro("A", 0);
        host.Step();
        host.Inject(InputEvent.Down(a.Node.Rect.Center));
        host.Step();
        // 400 units is far beyond the button's half height of 60. Leaving cancels the press for
        // good: coming back to the centre before the release does not restore the click.
        host.Inject(InputEvent.Move(a.Node.Rect.Center + new Vector2(0, 400)));
        host.Step();
        Assert.False(a.isOnTop);
        host.Inject(InputEvent.Move(a.Node.Rect.Center));
        host.Inject(InputEvent.Up(a.Node.Rect.Center));
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void CustomButtonRaisesOnClickOnlyAfterReturningToNormalSize()
    {
        var node = Place("Custom", Vector2.Zero, new Vector2(600, 200));
        var label = node.AddChild("Label").AddComponent<Label>();
        label.FontSize = 50;
        var button = node.AddComponent<CustomButton>();
        // Zero marks that the handler has not run, so the later checks show both when the click
        // came and what size the node had then.
        var sizeAtClick = Vector2.Zero;
        button.onClick += () => sizeAtClick = node.Size;
        host.Step();
        host.Inject(InputEvent.Down(node.Rect.Center));
        // Held down, the button shrinks to 85 percent, 600 by 200 becoming 510 by 170, and its
        // label's font follows from 50 to 42.5.
        host.Run(0.3f);
        Assert.Equal(new Vector2(510, 170), node.Size);
        Assert.Equal(42.5f, label.FontSize, 0.01);
        host.Inject(InputEvent.Up(node.Rect.Center));
        host.Step();
        // One frame after the release the click is pending but not yet raised. It comes during the
        // next 0.2 seconds, once the node is back at full size.
        Assert.True(button.isClicked);
        Assert.Equal(Vector2.Zero, sizeAtClick);
        host.Run(0.2f);
        Assert.False(button.isClicked);
        Assert.Equal(new Vector2(600, 200), sizeAtClick);
    }

    [Fact]
    public void ReactionScalesTheElementWhileHeldAndBack()
    {
        var node = Place("Pressable", Vector2.Zero);
        node.AddComponent<ZuvaroButton>();
        var reaction = node.AddComponent<ButtonReactionController>();
        reaction.reactionTransform = node;
        host.Step();
        host.Inject(InputEvent.Down(node.Rect.Center));
        // 0.075 seconds should be about half of the shrink, hence the wide range. The longer runs
        // let the scale reach its end values, 0.7 when held and 1 when released.
        host.Run(0.075f);
        Assert.InRange(reaction.timeRatio, 0.4f, 0.6f);
        host.Run(0.2f);
        Assert.Equal(0.7f, node.Scale, 0.001);
        host.Inject(InputEvent.Up(node.Rect.Center));
        host.Run(0.2f);
        Assert.Equal(1f, node.Scale, 0.001);
    }

    [Theory]
    [InlineData(true, SoundController.SE.ERROR)]
    [InlineData(false, SoundController.SE.MUTE_DISABLE)]
    public void CheckButtonPlaysItsSoundFlipsAndShowsItsCheckmark(bool initial, SoundController.SE sound)
    {
        var node = Place("Check", Vector2.Zero);
        var mark = node.AddChild("Mark");
        var check = node.AddComponent<CheckButton>();
        check.image = node.GetComponent<Image>();
        check.checkmark = mark;
        // Set before the tap and expected to make no sound, since the list must hold the tap's
        // sound alone. The sound follows the value before the flip: true gives ERROR and false
        // gives MUTE_DISABLE.
        check.value = initial;
        var raised = 0;
        check.onClick += () => raised++;
        host.Tap(node);
        Assert.Equal([sound], sounds);
        Assert.Equal(!initial, check.value);
        Assert.Equal(!initial, mark.ActiveSelf);
        Assert.Equal(1, raised);
        Assert.Equal(!initial ? check.ColorTrue : check.ColorFalse, check.image!.Color);
    }

    [Fact]
    public void CheckMarkFlipsSilently()
    {
        var node = Place("Mark", Vector2.Zero);
        var check = node.AddComponent<CheckMark>();
        host.Tap(node);
        host.Tap(node);
        host.Tap(node);
        // An odd number of taps leaves the value opposite to where it began. Unlike CheckButton,
        // no sound is recorded.
        Assert.True(check.value);
        Assert.Empty(sounds);
    }
}
