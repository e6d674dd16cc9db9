/*
 * Drives a number picker with the range 0 to 23 through injected pointer and wheel input in a
 * headless host, then checks the selected value, the sounds and the change callback. xUnit builds
 * a new instance for each case, so the host, the sound list and the counter start fresh. Tests
 * inject input, step the host, then call Settle, because the value counts only once the scroller
 * has stopped moving.
 */
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Widgets;

public sealed class NumberScrollerTests : IDisposable
{
    private readonly List<SoundController.SE> sounds = [];
    private readonly HeadlessHost host = new();
    private readonly NumberScroller picker;
    private int changes;

    public NumberScrollerTests()
    {
        host.World.UiSound.Player = sounds.Add;
        var node = host.World.CreateNode("Hours");
        node.Size = new Vector2(240, 360);
        picker = node.AddComponent<NumberScroller>();
        picker.MinValue = 0;
        picker.MaxValue = 23;
        picker.DefaultValue = 23;
        picker.OnValueChanged = () => changes++;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fails the case when the model is still animating as the limit of 10 runs out, so a later
    /// value check never reads a half-finished scroll.
    /// </summary>
    private void Settle() => Assert.True(host.RunUntil(() => !picker.Model.IsAnimating, 10));

    [Fact]
    public void DraggingOneCellUpFromTwentyThreeSelectsZeroWithOnePickerSound()
    {
        var cell = picker.Model.CellHeight;
        var start = picker.Node.Rect.Center;
        host.Inject(InputEvent.Down(start));
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            host.Inject(InputEvent.Move(start - new Vector2(0, cell * i / 20)));
            host.Step();
        }

        // The pointer rests before release, so this covers a drag that ends still rather than a
        // flick.
        host.Run(0.5f);
        host.Inject(InputEvent.Up(start - new Vector2(0, cell)));
        Settle();
        Assert.Equal(0, picker.value);
        Assert.Equal([SoundController.SE.TIMEPICKER], sounds);
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(1f, 22)]
    [InlineData(-0.4f, 23)]
    public void EachWheelNotchStepsOneCell(float wheel, int selected)
    {
        host.Inject(InputEvent.Scroll(picker.Node.Rect.Center, wheel));
        host.Step();
        Settle();
        Assert.Equal(selected, picker.value);
        // The start value is 23, so a result of 23 (the 0.4 notch) means nothing changed and no
        // sound is due.
        Assert.Equal(selected == 23 ? 0 : 1, sounds.Count);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 22)]
    [InlineData(0, 23)]
    public void ClickingANumberSelectsIt(int cellsBelowMiddle, int selected)
    {
        var at = picker.Node.Rect.Center + new Vector2(0, cellsBelowMiddle * picker.Model.CellHeight);
        host.Inject(InputEvent.Down(at));
        host.Step();
        host.Inject(InputEvent.Up(at));
        host.Step();
        Settle();
        Assert.Equal(selected, picker.value);
        Assert.Equal(Math.Abs(cellsBelowMiddle), sounds.Count);
    }

    [Fact]
    public void CellsShowZeroPaddedDigitImages()
    {
        picker.SetValue(1);
        host.Step();
        var cells = picker.Node.Find("Content")!.Children.Select(c => c.GetComponent<SpriteBaseNumber>()!.Shown).ToList();
        // Nine cells with the selected 1 in the fifth place: four before it wrap past zero to 21,
        // four after it reach 05.
        Assert.Equal(["21", "22", "23", "00", "01", "02", "03", "04", "05"], cells);
        Assert.Contains(host.Canvas.Commands, c => c.Contains("ui/digits/0.png", StringComparison.Ordinal) || c.Contains("ui\\digits\\0.png", StringComparison.Ordinal));
    }
}
