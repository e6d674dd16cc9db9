/*
 * Checks the number drum's model without a screen: a ring of values shown in a fixed count of
 * cells, with the selected one in the middle. Drags and wheel steps start movement, Tick advances
 * it one frame at a time, and Settle ticks until it rests exactly on a cell. ValueChanged is
 * raised once per cell passed, so its count ties the distance moved to the value reached. Dragging
 * up, a negative distance, leads to higher values, and the range wraps at both ends.
 */
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;

namespace Dawnbell.Tests.Widgets;

public class NumberScrollerModelTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// With cells 100 units high, drag distances read as cells: -100 is one cell up and 40 is less
    /// than half a cell.
    /// </summary>
    private const float Cell = 100f;
    private static readonly Color Selected = Color.White;
    private static readonly Color Inactive = Color.Black;

    private static NumberScrollerModel Drum(int min, int max, int value, int buffer = 5)
    {
        var drum = new NumberScrollerModel(min, max, value, buffer, Cell, 1920, Selected, Inactive);
        // The constructor receives the value as its default; this call then puts it in the middle
        // cell.
        drum.SetValue(value);
        return drum;
    }

    private static int[] Values(NumberScrollerModel drum) => [.. drum.Cells.Select(c => c.Value)];

    /// <summary>Drags in even steps, holds still so the throw speed dies down, releases and lets it settle.</summary>
    private static int DragAndSettle(NumberScrollerModel drum, float totalDy, int frames = 30)
    {
        var changes = 0;
        // Subscribed after the drum has been set up, so changes made by its first SetValue are not
        // counted.
        drum.ValueChanged += () => changes++;
        drum.BeginDrag();
        for (var i = 0; i < frames; i++)
        {
            drum.Drag(totalDy / frames);
            drum.Tick(Frame);
        }

        // Half a second of ticks without movement lets the measured speed die away. Released
        // straight after the last step, the drum would be thrown and travel further than the
        // distance dragged.
        for (var i = 0; i < 30; i++)
        {
            drum.Tick(Frame);
        }

        drum.EndDrag();
        Settle(drum);
        return changes;
    }

    private static void Settle(NumberScrollerModel drum)
    {
        // At most 600 ticks, or ten seconds of drum time, so a drum that never rests fails the
        // assertion below instead of hanging the run.
        for (var i = 0; i < 600 && drum.IsAnimating; i++)
        {
            drum.Tick(Frame);
        }

        Assert.False(drum.IsAnimating);
        Assert.Equal(0, drum.Offset);
    }

    [Fact]
    public void HourPickerSetToOneShowsTheWrappedNeighbours()
    {
        var drum = Drum(0, 23, 1);
        // The middle of five cells is index 2. The value before 0 is 23, so the top cell wraps
        // around.
        Assert.Equal([23, 0, 1, 2, 3], Values(drum));
        Assert.Equal("23 00 01 02 03", string.Join(' ', drum.Cells.Select(c => SpriteBaseNumber.Layout(c.Value, 2))));
        Assert.Equal(1, drum.SelectedNumber);
        Assert.Equal(Selected, drum.Cells[2].Color);
        Assert.Equal(Inactive, drum.Cells[1].Color);
    }

    /// <summary>
    /// A maximum that is not above the minimum becomes minimum plus one, so 9 and 3 are stored as 9
    /// and 10. A default outside 1 to 60 becomes 29, not the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, 6, 5)]
    [InlineData(9, 3, 9, 9, 10, 9)]
    [InlineData(1, 60, 70, 1, 60, 29)]
    [InlineData(1, 60, 0, 1, 60, 29)]
    [InlineData(0, 23, 7, 0, 23, 7)]
    public void SettingsAreValidated(int min, int max, int defaultValue, int storedMin, int storedMax, int storedDefault)
    {
        var drum = new NumberScrollerModel(min, max, defaultValue, 5, Cell, 1920, Selected, Inactive);
        Assert.Equal((storedMin, storedMax, storedDefault), (drum.MinValue, drum.MaxValue, drum.DefaultValue));
    }

    /// <summary>
    /// Wrapping moves by the count of values, not by the maximum: 1 to 31 has 31 values, so -2
    /// becomes 29. It also works over several turns, as 7 in 0 to 1 gives 1, and a range of one
    /// value returns that value.
    /// </summary>
    [Theory]
    [InlineData(0, 23, -1, 23)]
    [InlineData(0, 23, 24, 0)]
    [InlineData(0, 23, 12, 12)]
    [InlineData(1, 60, 0, 60)]
    [InlineData(1, 60, 61, 1)]
    [InlineData(1, 31, -2, 29)]
    [InlineData(0, 1, -4, 0)]
    [InlineData(0, 1, 7, 1)]
    [InlineData(4, 4, 99, 4)]
    public void ValuesWrapIntoTheRange(int min, int max, int n, int wrapped) =>
        Assert.Equal(wrapped, new DrumRange(min, max).Wrap(n));

    /// <summary>
    /// For example 100 / 100 + 5 = 6 is raised to 7, while 400 / 100 + 5 = 9 is odd already. An odd
    /// count is what gives the drum a single middle cell.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 5)]
    [InlineData(100, 100, 7)]
    [InlineData(360, 120, 9)]
    [InlineData(400, 100, 9)]
    public void BufferIsTheHeightInCellsPlusFiveAndOdd(float height, float cell, int buffer) =>
        Assert.Equal(buffer, NumberScrollerModel.BufferFor(height, cell));

    [Fact]
    public void OneCellUpFromTwentyThreeSelectsZeroOnce()
    {
        var drum = Drum(0, 23, 23);
        var changes = DragAndSettle(drum, -Cell);
        Assert.Equal(1, changes);
        Assert.Equal(0, drum.SelectedNumber);
        Assert.Equal([22, 23, 0, 1, 2], Values(drum));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void ADragOfLessThanHalfACellSnapsBack(float direction)
    {
        var drum = Drum(0, 59, 30);
        // 40 units is under the half-cell mark of 50, so the drum returns to its cell and
        // ValueChanged is not raised.
        Assert.Equal(0, DragAndSettle(drum, direction * Cell * 0.4f));
        Assert.Equal(30, drum.SelectedNumber);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void LongThrowsKeepTheCellsConsecutive(float direction)
    {
        var drum = Drum(0, 59, 30, buffer: 9);
        var changes = 0;
        drum.ValueChanged += () => changes++;
        drum.BeginDrag();
        for (var i = 0; i < 12; i++)
        {
            // Three cells per frame, 36 in all, and far faster than the speed cap. Ending the drag
            // without a pause keeps that speed for the throw.
            drum.Drag(direction * Cell * 3);
            drum.Tick(Frame);
        }

        drum.EndDrag();
        Assert.Equal(NumberScrollerModel.MaxSpeedScreens * 1920, Math.Abs(drum.Velocity), 0.01);
        Settle(drum);
        var values = Values(drum);
        for (var i = 1; i < values.Length; i++)
        {
            // Range.Next wraps, so 59 followed by 0 counts as consecutive.
            Assert.Equal(drum.Range.Next(values[i - 1]), values[i]);
        }

        Assert.Equal(values[drum.Middle], drum.SelectedNumber);
        Assert.True(changes > 36, $"{changes} steps");
        // The drag alone covers 36 cells and the throw must add more. The value must agree with
        // the counted steps, with a downward drag lowering it from 30.
        Assert.Equal(drum.Range.Wrap(30 - ((int)direction * changes)), drum.SelectedNumber);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 22)]
    [InlineData(3, 2)]
    public void WheelStepsGlideWholeCells(int steps, int selected)
    {
        var drum = Drum(0, 23, 23);
        var changes = 0;
        drum.ValueChanged += () => changes++;
        // Positive steps go to higher values: three from 23 pass 0 and 1 and end at 2, raising one
        // change for each.
        drum.Step(steps);
        Settle(drum);
        Assert.Equal(Math.Abs(steps), changes);
        Assert.Equal(selected, drum.SelectedNumber);
    }

    [Fact]
    public void TheNewMiddleCellFadesToTheSelectedColour()
    {
        var drum = Drum(0, 9, 5);
        drum.Step(1);
        // Stops at the tick where the selection changes, while the colour is still fading.
        // Settling first would hide the fade.
        for (var i = 0; i < 10 && drum.SelectedNumber == 5; i++)
        {
            drum.Tick(Frame);
        }

        var middle = drum.Cells[drum.Middle];
        Assert.Equal(6, middle.Value);
        Assert.NotEqual(Selected, middle.Color);
        Settle(drum);
        // The same cell object is read again after settling, so this relies on cells being updated
        // in place and on this one staying in the middle.
        Assert.Equal(Selected, middle.Color);
        Assert.All(drum.Cells.Where(c => c != middle), c => Assert.Equal(Inactive, c.Color));
    }

    /// <summary>
    /// A value above the new maximum is held to it instead of wrapped: 31 in 1 to 28 becomes 28,
    /// where wrapping would give 3. A range of 5 to 5 is accepted here and fills all the cells with
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(1, 31, 31, 1, 28, 28, new[] { 26, 27, 28, 1, 2 })]
    [InlineData(1, 31, 2, 1, 28, 2, new[] { 28, 1, 2, 3, 4 })]
    [InlineData(1, 31, 30, 5, 5, 5, new[] { 5, 5, 5, 5, 5 })]
    public void ChangingTheRangeKeepsTheMiddleValueWhereItFits(int min, int max, int value, int newMin, int newMax, int selected, int[] cells)
    {
        var drum = Drum(min, max, value);
        drum.UpdateMaxAndMinValue(newMin, newMax);
        Assert.Equal(selected, drum.SelectedNumber);
        Assert.Equal(cells, Values(drum));
    }

    [Fact]
    public void ARangeWithMaxBelowMinIsIgnored()
    {
        var drum = Drum(1, 31, 15);
        // A reversed range leaves limits and selection untouched, unlike the constructor, which
        // repairs one by raising the maximum.
        drum.UpdateMaxAndMinValue(10, 5);
        Assert.Equal((1, 31, 15), (drum.MinValue, drum.MaxValue, drum.SelectedNumber));
    }

    [Fact]
    public void SetValueToDefaultShowsTheDefaultInTheMiddle()
    {
        var drum = new NumberScrollerModel(1, 60, 10, 5, Cell, 1920, Selected, Inactive);
        // Moves away from the default first, which shows that SetValue does not replace the stored
        // default of 10.
        drum.SetValue(44);
        drum.SetValueToDefault();
        Assert.Equal([8, 9, 10, 11, 12], Values(drum));
        Assert.Equal(10, drum.SelectedNumber);
    }
}
