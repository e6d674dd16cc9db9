/*
 * Sends the same press, move and release down two separate paths, a Button in a HeadlessHost and a
 * Gesture fed by hand, and checks that both draw the line at Tap.Slop. A move of exactly Slop is
 * still a tap; one unit more gives no click on the button and a flick from the gesture.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Stage;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Engine;

/// <summary>The buttons and the character agree on what a tap is.</summary>
public class TapTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(Tap.Slop - 1, true)]
    [InlineData(Tap.Slop, true)]
    [InlineData(Tap.Slop + 1, false)]
    [InlineData(3 * Tap.Slop, false)]
    public void APressThatMovesThisFarIsATapForAButtonAndForTheCharacter(float moved, bool tap)
    {
        using var host = new HeadlessHost();
        var node = host.World.CreateNode("Button");
        node.Size = new Vector2(400, 400);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();
        var from = node.Rect.Center;
        host.Inject(InputEvent.Down(from));
        // A frame after each event, so that press, move and release are handled one by one and not
        // as a single batch.
        host.Step();
        host.Inject(InputEvent.Move(from + new Vector2(moved, 0)));
        host.Step();
        host.Inject(InputEvent.Up(from + new Vector2(moved, 0)));
        host.Step();
        Assert.Equal(tap ? 1 : 0, clicks);

        var gesture = new Gesture(new Vector2(World.CanvasWidth, World.CanvasHeight) / 2, World.CanvasHeight / 2);
        var heard = new List<string>();
        gesture.onTap += _ => heard.Add("tap");
        gesture.onFlick += (_, d) => heard.Add("flick " + d);
        gesture.OnPointer(Gesture.PointerKind.Down, 0, from, Vector2.Zero);
        gesture.Process();
        // A drag carries the new position and also the change since the last event.
        gesture.OnPointer(Gesture.PointerKind.Drag, 0, from + new Vector2(moved, 0), new Vector2(moved, 0));
        gesture.Process();
        gesture.OnPointer(Gesture.PointerKind.Up, 0, from + new Vector2(moved, 0), Vector2.Zero);
        gesture.Process();
        // Comparing the whole list shows that a press ends as a tap or a flick, not both. The
        // flick is to the right because the move is along positive x.
        Assert.Equal([tap ? "tap" : "flick Right"], heard);
    }
}
