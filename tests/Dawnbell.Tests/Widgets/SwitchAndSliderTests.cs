/*
 * Exercises the on/off switch and the horizontal slider, both through pointer input and through
 * values set by code. SwitchOnScreen and Drag hold the common setup and gesture, and each test
 * makes its own host, so no state passes between tests. Callbacks are recorded in lists, which
 * lets the tests check how often and in which order they fire as well as the final value.
 */
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public class SwitchAndSliderTests
{
    private static (HeadlessHost Host, Switch Switch, List<bool> Events) SwitchOnScreen(bool initial)
    {
        var host = new HeadlessHost();
        var node = host.World.CreateNode("Switch");
        node.Size = new Vector2(200, 110);
        var sw = node.AddComponent<Switch>();
        // Set before the handler is attached, so the event list holds only changes made by the
        // test itself.
        sw.value = initial;
        var events = new List<bool>();
        sw.OnValueChange += events.Add;
        host.Step();
        return (host, sw, events);
    }

    /// <summary>
    /// Presses, moves in equal parts with one host step per move, then releases at the end point;
    /// with 8 frames the first move covers an eighth of the way.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames = 8)
    {
        host.Inject(InputEvent.Down(from));
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            host.Inject(InputEvent.Move(Vector2.Lerp(from, to, i / (float)frames)));
            host.Step();
        }

        host.Inject(InputEvent.Up(to));
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwitchTappedTwiceQuicklyChangesOnce(bool initial)
    {
        var (host, sw, events) = SwitchOnScreen(initial);
        host.Tap(sw.Node);
        // The second tap comes while the lever is still travelling from the first and must be
        // ignored; otherwise the value would flip back and two events would be recorded.
        host.Tap(sw.Node);
        host.Run(0.5f);
        Assert.Equal(!initial, sw.value);
        Assert.Equal([!initial], events);
        Assert.Equal(initial ? 0 : 1, sw.Model.Lever);
    }

    [Fact]
    public void TheBodyTurnsGreenOrRedOnlyWhenTheLeverArrives()
    {
        var (host, sw, _) = SwitchOnScreen(false);
        host.Tap(sw.Node);
        Assert.True(sw.Model.IsMoving);
        // Right after the tap the lever is moving and the body still has the off colour; the on
        // colour is expected only after the 0.3 second run.
        Assert.Equal(Hex(sw.OffColor), BodyColor(host));
        host.Run(0.3f);
        Assert.Equal(Hex(sw.OnColor), BodyColor(host));
    }

    /// <summary>
    /// Takes the third space-separated word of the first fill command, so it relies on the body
    /// being the first fill drawn.
    /// </summary>
    private static string BodyColor(HeadlessHost host) => host.Canvas.Commands.First(c => c.StartsWith("fill", StringComparison.Ordinal)).Split(' ')[2];

    /// <summary>
    /// Casts truncate instead of rounding, so 0.5 becomes 127 and prints as 7F; the result has to
    /// match the canvas's colour text exactly.
    /// </summary>
    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}";

    [Fact]
    public void ValueSetByCodePlacesTheLeverWithoutTheEvent()
    {
        var (host, sw, events) = SwitchOnScreen(false);
        sw.value = true;
        host.Step();
        Assert.Equal((true, 1f, false), (sw.value, sw.Model.Lever, sw.Model.IsMoving));
        Assert.Empty(events);
    }

    [Fact]
    public void SliderValueIsExactlyOneAtTheRightMarkerAndClamps()
    {
        var host = new HeadlessHost();
        var node = host.World.CreateNode("Slider");
        node.Size = new Vector2(800, 120);
        var slider = node.AddComponent<Slider>();
        var calls = new List<string>();
        slider.onBeginDrag = () => calls.Add("begin");
        slider.onValueChanged = () => calls.Add($"end {slider.value}");
        host.Run(0.05f);
        var left = slider.LeftMarker.Rect.Center;
        var right = slider.RightMarker.Rect.Center;

        // Each drag starts where the previous one left the knob: left to right, beyond the right
        // end, beyond the left end, then a quarter of the way.
        Drag(host, left, right);
        Assert.Equal(1f, slider.value);
        Assert.Equal(right.X, slider.Knob.Rect.Center.X, 0.01);
        Drag(host, right, right + new Vector2(300, 0));
        Assert.Equal(1f, slider.value);
        Drag(host, right, left - new Vector2(500, 0));
        Assert.Equal(0f, slider.value);
        Drag(host, left, Vector2.Lerp(left, right, 0.25f));
        Assert.Equal(0.25f, slider.value, 0.001);
        // One begin and one end per drag, although each drag sends eight moves: the value callback
        // fires on release, not during movement.
        Assert.Equal(["begin", "end 1", "begin", "end 1", "begin", "end 0", "begin", $"end {slider.value}"], calls);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void SliderValueSetByCodeIsClampedAndPlacesTheKnob(float set, float stored)
    {
        var host = new HeadlessHost();
        var node = host.World.CreateNode("Slider");
        node.Size = new Vector2(800, 120);
        var slider = node.AddComponent<Slider>();
        host.Run(0.05f);
        slider.value = set;
        var left = slider.LeftMarker.Rect.Center.X;
        var right = slider.RightMarker.Rect.Center.X;
        Assert.Equal(stored, slider.value);
        Assert.Equal(left + ((right - left) * stored), slider.Knob.Rect.Center.X, 0.01);
    }
}
