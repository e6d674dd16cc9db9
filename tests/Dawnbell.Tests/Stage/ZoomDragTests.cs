/*
 * Checks how the stage camera is zoomed, panned, clamped and saved. The pure calculations
 * (clamping, the first-run maximum, parsing a saved view) are called directly, while the gesture
 * tests drive a ZoomDrag taken from a stage fixture. Fingers are passed as a list of canvas points
 * per step, so a gesture is a run of calls that ends with an empty list. The key-value store is
 * the shared state: limits and the saved view go in through it, and results are read back from it.
 * Canvas points assume a centre of (540, 960) with y growing downward.
 */
using System.Numerics;
using Dawnbell.Platform;
using Dawnbell.Screens.Home;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Stage;

public class ZoomDragTests
{
    /// <summary>
    /// In three rows the horizontal limit equals aspect ratio times size, such as 1080 / 2400 * 0.5
    /// = 0.225. The 1536 by 2048 row stops at 0.5625 although its ratio is 0.75. The vertical
    /// limits need not be symmetrical: that same row allows -0.75 below but 0.65 above.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1, 0.45, -1.35, 1.35)]
    [InlineData(1080, 2400, 0.5, 0.225, -0.85, 0.85)]
    [InlineData(1536, 2048, 1, 0.5625, -0.75, 0.65)]
    [InlineData(1080, 1920, 0.5, 0.28125, -0.85, 0.85)]
    public void TheCameraIsHeldWithinBoundsThatFollowTheScreen(float width, float height, float size, float maxX, float minY, float maxY)
    {
        // Ten units lies beyond the limits of all the rows, so the two passes hit the upper and
        // then the lower bounds. The z of 3 must come back as 0.
        foreach (var far in new[] { 10f, -10f })
        {
            var held = ZoomDrag.ClampPosition(new Vector3(far, far, 3), width / height, size);
            Assert.Equal(far > 0 ? maxX : -maxX, held.X, 4);
            Assert.Equal(far > 0 ? maxY : minY, held.Y, 4);
            Assert.Equal(0, held.Z);
        }

        // This point lies inside the bounds of all four rows, so clamping must return it exactly,
        // with no tolerance.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), ZoomDrag.ClampPosition(new Vector3(0.1f, 0.2f, 0), width / height, size));
    }

    /// <summary>
    /// The 2048 by 2732 screen gives 1.4 with or without a notch, so there the flag makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true, 1.1)]
    [InlineData(2048, 2732, false, 1.4)]
    [InlineData(2048, 2732, true, 1.4)]
    [InlineData(1080, 1920, false, 1)]
    [InlineData(2560, 4000, false, 1)]
    public void TheFirstRunMaximumFollowsTheScreen(float width, float height, bool notch, float expected) =>
        Assert.Equal(expected, ZoomDrag.FirstRunMaxOrthoSize(new Vector2(width, height), notch), 4);

    [Fact]
    public void SpreadingTwoFingersZoomsInToTheMinimumAndClosingThemOutToTheMaximum()
    {
        using var fixture = Opened(size: 1);
        var zoom = fixture.Zoom;
        // Size scales by old distance over new: 1 * 200 / 400 = 0.5. The next pinch would give 0.5
        // * 200 / 1000 = 0.1 and is held at the minimum of 0.33.
        Pinch(zoom, 200, 400);
        Assert.Equal(0.5f, zoom.orthoSize, 4);
        Pinch(zoom, 200, 1000);
        Assert.Equal(0.33f, zoom.orthoSize, 4);
        // The maximum is changed after the stage has opened and must apply to the next pinch,
        // where 0.33 * 800 / 100 = 2.64 is held to 1.1.
        fixture.Store.SetFloat(SaveKeys.MaxOrthoSize.Name, 1.1f);
        Pinch(zoom, 800, 100);
        Assert.Equal(1.1f, zoom.orthoSize, 4);
    }

    [Fact]
    public void MovingTwoFingersPansTheCameraAgainstThemAndEveryStepIsSaved()
    {
        using var fixture = Opened(size: 1);
        var zoom = fixture.Zoom;
        zoom.camPos = Vector3.Zero;
        zoom.TwoFingerStep([new Vector2(400, 960), new Vector2(600, 960)]);
        // The first step sets the reference and this one moves both fingers down 96 units with
        // their spacing unchanged, so the size stays 1. On a 1920-unit canvas showing 2 world
        // units, 96 / 1920 * 2 = 0.1, and the camera goes up.
        zoom.TwoFingerStep([new Vector2(400, 1056), new Vector2(600, 1056)]);
        Assert.Equal(0.1f, zoom.camPos.Y, 4);
        // Read before the fingers lift, which shows that saving does not wait for the end of the
        // gesture.
        Assert.Equal(new StageView(zoom.camPos, 1), zoom.LoadData());
        zoom.TwoFingerStep([]);
        Assert.False(fixture.Stage.isMultiTouching);
    }

    [Fact]
    public void FingersAtOnePointGiveNoScaleRatherThanNoNumber()
    {
        using var fixture = Opened(size: 0.8f);
        var zoom = fixture.Zoom;
        // Both distances are zero, so a plain ratio would be 0 / 0, which is NaN, and would spread
        // into size and position. The size must stay as it was while the midpoint moves.
        zoom.TwoFingerStep([new Vector2(500, 900), new Vector2(500, 900)]);
        zoom.TwoFingerStep([new Vector2(520, 900), new Vector2(520, 900)]);
        Assert.Equal(0.8f, zoom.orthoSize, 4);
        Assert.True(float.IsFinite(zoom.camPos.X));
    }

    [Fact]
    public void WithTheMenuOpenFingersAndWheelDoNothingAndTheSavedViewStays()
    {
        using var fixture = Opened(size: 1);
        var saved = fixture.Store.GetString(SaveKeys.PuppixModelSaveInformation.Name);
        // The lock is held under a key and released with that same key below. Without it, the
        // pinch would halve the size and rewrite the saved string.
        HomeState.For(fixture.World).LockDragging("menu", locked: true);
        Pinch(fixture.Zoom, 200, 400);
        fixture.Zoom.WheelStep(3, new Vector2(540, 960));
        Assert.Equal(1, fixture.Zoom.orthoSize, 4);
        Assert.Equal(saved, fixture.Store.GetString(SaveKeys.PuppixModelSaveInformation.Name));
        HomeState.For(fixture.World).LockDragging("menu", locked: false);
        fixture.Zoom.WheelStep(1, new Vector2(540, 960));
        Assert.Equal(0.9f, fixture.Zoom.orthoSize, 4);
    }

    [Fact]
    public void AWheelStepZoomsAboutThePointerWithinTheLimits()
    {
        using var fixture = Opened(size: 1);
        var zoom = fixture.Zoom;
        zoom.camPos = Vector3.Zero;
        // One wheel step multiplies the size by 0.9, so two give 0.81. The pointer at y 480 is
        // above the centre, so the camera must rise to zoom about it.
        zoom.WheelStep(2, new Vector2(540, 480));
        Assert.Equal(0.81f, zoom.orthoSize, 4);
        Assert.True(zoom.camPos.Y > 0, "zooming toward a point above the centre moves the view up");
        zoom.WheelStep(100, new Vector2(540, 960));
        Assert.Equal(0.33f, zoom.orthoSize, 4);
        zoom.WheelStep(-100, new Vector2(540, 960));
        Assert.Equal(1f, zoom.orthoSize, 4);
        Assert.Equal(new StageView(zoom.camPos, 1), zoom.LoadData());
    }

    /// <summary>
    /// The rows cover empty text, text that is not JSON, an array instead of an object, a zero w
    /// and a coordinate that is not a number. One bad field rejects the whole view, even where y is
    /// usable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":0,\"y\":0.5,\"z\":0,\"w\":0}")]
    [InlineData("{\"x\":\"NaN\",\"y\":0.5,\"z\":0,\"w\":1}")]
    public void AMissingOrUnreadableViewRestoresTheDefault(string saved) =>
        Assert.Equal(StageView.Default, StageView.Parse(saved));

    [Fact]
    public void TheSavedViewIsReadBackAsWritten()
    {
        var view = new StageView(new Vector3(0.125f, -0.25f, 0), 0.75f);
        Assert.Equal(view, StageView.Parse(view.ToJson()));
        // A missing field, unlike a bad one, is filled in: y becomes 0.5 and the size 1, while the
        // given x is kept.
        Assert.Equal(new StageView(new Vector3(0.5f, 0.5f, 0), 1), StageView.Parse("{\"x\":0.5}"));
    }

    [Fact]
    public void TheFirstRunOpensOnACloseUpOnceAndLaterRunsOnTheSavedView()
    {
        var store = new MemoryKeyValueStore();
        using var first = new StageFixture(store);
        first.Open(StageFixture.StageA);
        Assert.Equal(StageView.FirstRun, new StageView(first.Stage.Camera.Position, first.Stage.Camera.OrthographicSize));
        Assert.Equal(1, store.GetFloat(SaveKeys.MaxOrthoSize.Name));
        // Two steps outward divide the size by 0.9 twice, hence the 0.81 below. The step also
        // saves, and the second fixture shares this store, so it must open on that size instead of
        // the first-run close-up.
        first.Zoom.WheelStep(-2, new Vector2(540, 960));

        using var second = new StageFixture(store);
        second.Open(StageFixture.StageA);
        Assert.Equal(StageView.FirstRun.Size / 0.81f, second.Stage.Camera.OrthographicSize, 4);
    }

    /// <summary>A stage screen opened on a saved view of the given size at the default position.</summary>
    private static StageFixture Opened(float size)
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat(SaveKeys.PuppixRawImageSizeY.Name, 1);
        // The view has to be in the store before the stage opens, because opening is what reads
        // it.
        store.SetString(SaveKeys.PuppixModelSaveInformation.Name, new StageView(new Vector3(0, 0.5f, 0), size).ToJson());
        using var fixture = new StageFixture(store);
        fixture.Open(StageFixture.StageA);
        Assert.Equal(size, fixture.Zoom.orthoSize, 4);
        return fixture;
    }

    /// <summary>Two fingers on the canvas centre line, from <paramref name="from"/> to <paramref name="to"/> units apart, then lifted.</summary>
    private static void Pinch(ZoomDrag zoom, float from, float to)
    {
        // The fingers sit evenly around x 540, for example at 440 and 640 for 200 units, so their
        // midpoint stays still and the pinch does not pan. The closing empty step keeps the next
        // pinch from measuring against this one's distance.
        zoom.TwoFingerStep([new Vector2(540 - (from / 2), 960), new Vector2(540 + (from / 2), 960)]);
        zoom.TwoFingerStep([new Vector2(540 - (to / 2), 960), new Vector2(540 + (to / 2), 960)]);
        zoom.TwoFingerStep([]);
    }
}
