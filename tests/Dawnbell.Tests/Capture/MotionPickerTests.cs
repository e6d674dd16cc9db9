/*
 * Checks the motion picker of the photo screen through a headless capture fixture: which motion
 * the scrolling drum selects, how a released drag snaps, and which frame a choice lands in. Input
 * goes through the host as taps, drags and keys, and frames must then be run before the result is
 * read from nodes, the store or the manager's motion list. The drum's selected number is an index
 * into that list, so the tests compare names through it.
 */
using System.Numerics;
using Dawnbell.Capture;
using Dawnbell.Engine;

namespace Dawnbell.Tests.Capture;

public class MotionPickerTests
{
    private const string Panel = "Canvas/SafeArea/SelectMotionPanel";
    private const string Drum = Panel + "/Card/MotionContent/Viewport";

    /// <summary>
    /// With three entries the index is 2 - 2 * position: position 1 is the top of the list (index
    /// 0, Idle), 0.5 gives index 1 and 0 gives index 2.
    /// </summary>
    [Theory]
    [InlineData(0f, "Tap@Head")]
    [InlineData(1f, "Idle")]
    [InlineData(0.5f, "Shake")]
    public void TheDrumListsTheGroupsInSettingsOrderAndSelectsByItsScrollPosition(float position, string selected)
    {
        using var f = new CaptureFixture();
        var motions = f.World.FindObjectOfType<LiveWallPaperLivePhotoManager>()!.Motions;
        Assert.Equal(["Idle", "Shake", "Tap@Head"], motions.MotionFileNameList);
        var drum = f.Node(Drum).GetComponent<MotionScrollView>()!;
        drum.VerticalNormalizedPosition = position;
        Assert.Equal(selected, motions.MotionFileNameList[drum.SelectedNumber]);
    }

    /// <summary>
    /// The offset is in entry heights from Idle at index 0, and a negative one moves on down the
    /// list: -0.4 falls back to 0, -0.6 goes on to 1 and -1.7 to 2.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, "Shake")]
    [InlineData(-0.4f, "Idle")]
    [InlineData(-1.7f, "Tap@Head")]
    public void ReleasingTheDrumBetweenTwoEntriesSnapsToTheNearer(float entries, string selected)
    {
        using var f = new CaptureFixture();
        f.Tap($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame2}");
        var at = f.Node(Drum).Rect.Center;
        var to = at + new Vector2(0, entries * MotionScrollView.EntryHeight);
        f.Host.Inject(InputEvent.Down(at));
        f.Host.Step();
        // The drag is spread over ten frames, so the drum follows a moving pointer instead of one
        // jump.
        for (var i = 1; i <= 10; i++)
        {
            f.Host.Inject(InputEvent.Move(Vector2.Lerp(at, to, i / 10f)));
            f.Host.Step();
        }

        f.Host.Inject(InputEvent.Up(to));
        // The snap takes time after the release, so frames must run before the drum can be
        // expected at rest.
        f.Host.Run(0.5f);
        var drum = f.Node(Drum).GetComponent<MotionScrollView>()!;
        Assert.False(drum.isMoving);
        Assert.Equal(selected, f.World.FindObjectOfType<LiveWallPaperLivePhotoManager>()!.Motions.MotionFileNameList[drum.SelectedNumber]);
        // Being nearest to an entry is not enough: the position must rest on it to three decimals.
        Assert.Equal(drum.SelectedNumber, (2 - (drum.VerticalNormalizedPosition * 2)), 3);
    }

    [Fact]
    public void ConfirmingChangesOnlyTheFrameWhosePickerWasOpenedAndBackLeavesItAsItWas()
    {
        using var f = new CaptureFixture();
        f.ChooseMotion(SelectMotionFrame.Frame2, "Tap@Head");
        Assert.Equal("Motion 1", f.Text($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame1}/SelectMotionText"));
        Assert.Equal("Tap@Head", f.Text($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame2}/SelectMotionText"));
        Assert.Equal(SelectMotionFrame.Frame2, Dawnbell.Storage.SaveKeys.SelectMotionPanelNumber.Get(f.Store));
        Assert.False(f.Shown(Panel));

        f.Tap($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame2}");
        Assert.True(f.Shown(Panel));
        Assert.False(f.Shown("Canvas/SafeArea/Controls/RecordButton"));
        // Idle is picked in the drum but not confirmed, so Escape must drop it and keep Tap@Head.
        f.Tap($"{Drum}/Content/Idle");
        f.Host.Press(Key.Escape);
        f.Host.Run(0.5f);
        Assert.False(f.Shown(Panel));
        Assert.True(f.Shown("Canvas/SafeArea/Controls/RecordButton"));
        Assert.Equal("Tap@Head", f.Text($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame2}/SelectMotionText"));
        Assert.Equal(SelectMotionFrame.Placeholder1, f.World.FindPath($"Canvas/SafeArea/Controls/{SelectMotionFrame.Frame1}")!.GetComponent<SelectMotionFrame>()!.MotionName);
    }
}
