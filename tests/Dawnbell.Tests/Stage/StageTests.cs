/*
 * Drives whole screens of a StageFixture through injected pointer events and frames, and checks
 * the character's life across screens, its drawing, its answers to taps, drags and hovering, and
 * the limits on view and place. A test opens a screen, changes the stage or injects input, steps
 * the host where a frame is needed, and then reads the stage, canvas or store. Stored settings are
 * written before Open, since the screen takes them up when it loads. FaceCentre and Click supply
 * taps that hit the face; SeenArea measures how much of the character is visible.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Stage;

public class StageTests
{
    [Fact]
    public void TheCharacterKeepsItsPoseAcrossScreensThatShowIt()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        fixture.Host.Run(0.7f);
        var character = fixture.Stage.Character!;
        var motion = character.Model.Motions.Current;
        var time = character.Model.Motions.CurrentTime;
        var pose = character.Model.Parameters.GetValue("ParamAngleX");

        fixture.Open(StageFixture.StageB);
        Assert.Same(character, fixture.Stage.Character);
        Assert.Same(character, fixture.Main.displayImage.Character);
        Assert.Equal(motion, character.Model.Motions.Current);
        // Open steps one frame, so the motion may go on by up to 0.1 seconds but must not start
        // again, and the angle is compared to two decimals.
        Assert.InRange(character.Model.Motions.CurrentTime, time, time + 0.1f);
        Assert.Equal(pose, character.Model.Parameters.GetValue("ParamAngleX"), 2);
        Assert.Single(fixture.World.Roots.SelectMany(Descendants), n => n.GetComponent<PuppixMain>() is not null);
    }

    [Fact]
    public void AScreenWithoutAStageLetsTheCharacterGoAndTheNextStageLoadsItAnew()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var first = fixture.Stage.Character;
        Assert.NotNull(first);
        // Plain has no stage, so the character is let go; the next stage must build another
        // instance and not bring the old one back.
        fixture.Open(StageFixture.Plain);
        Assert.Null(fixture.Stage.Character);
        fixture.Open(StageFixture.StageB);
        Assert.NotNull(fixture.Stage.Character);
        Assert.NotSame(first, fixture.Stage.Character);
    }

    [Fact]
    public void TheCharacterIsDrawnThroughTheStageCameraAndHiddenOnRequest()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        Assert.DoesNotContain(fixture.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));
        // The two runs stop about 0.05 seconds before and 0.05 seconds after the end of the show
        // delay.
        fixture.Host.Run(PuppixStage.ShowDelaySeconds - 0.05f);
        Assert.DoesNotContain(fixture.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));
        fixture.Host.Run(0.1f);
        var main = fixture.Main;
        var head = main.displayImage.BoundsOf("Face")!.Value;
        // Half the orthographic size shows half the height of the world, so everything looks twice
        // as wide. BoundsOf uses the camera as it is when called, so no step is needed in between.
        fixture.Stage.Camera.OrthographicSize /= 2;
        var closer = main.displayImage.BoundsOf("Face")!.Value;
        Assert.Equal(head.Width * 2, closer.Width, 1);
        Assert.Contains(fixture.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));

        fixture.Stage.SetPuppixModelEnabled(false);
        fixture.Host.Step();
        Assert.DoesNotContain(fixture.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));
        fixture.Stage.SetPuppixModelEnabled(true);
        fixture.Host.Step();
        Assert.Contains(fixture.Host.Canvas.Commands, c => c.StartsWith("mesh ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMouthFollowsTheAudioSourceItIsGiven()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var voice = new Dawnbell.Sound.AudioSource();
        fixture.Stage.MouthSource = voice;
        Assert.Same(voice, fixture.Stage.Character!.Model.LipSync!.Source);
    }

    [Fact]
    public void ResettingRebuildsTheCharacterInItsPlace()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var before = fixture.Stage.Character;
        fixture.Stage.ModelPosition = new Vector3(0, -0.25f, 0);
        fixture.Stage.ModelScale = 1.2f;
        // The reset replaces the character object, so position and scale have to be carried over
        // to the new one; the stored text then proves both, with the scale 1.2 after the last
        // comma.
        Assert.True(fixture.Stage.ResetPuppix());
        Assert.NotSame(before, fixture.Stage.Character);
        Assert.Equal(new Vector3(0, -0.25f, 0), fixture.Stage.ModelPosition);
        fixture.Stage.StorePositionAndScale();
        Assert.Equal("0.000000, -0.250000, 0.000000,1.200000", fixture.Store.GetString(SaveKeys.BriselModelPositionScale.Name));
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.2f, 2)]
    public void TapsOnTheCharacterAreReportedAtMostOnceASecond(float apart, int expected)
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var taps = new Tally();
        fixture.Stage.AddOnPuppixTapListener(taps.Count);
        // Adding the same listener twice must not count a tap twice: the expected values are 1 and
        // 2, not 2 and 4. Both delegates are equal because they have the same target and method.
        fixture.Stage.AddOnPuppixTapListener(taps.Count);
        fixture.Host.Run(1.1f);
        Click(fixture, FaceCentre(fixture));
        fixture.Host.Run(apart);
        Click(fixture, FaceCentre(fixture));
        Assert.Equal(expected, taps.Value);

        fixture.Stage.RemoveOnPuppixTapListener(taps.Count);
        // The wait rules out the one-second limit, so only the removal can explain that the count
        // stays the same.
        fixture.Host.Run(1.1f);
        Click(fixture, FaceCentre(fixture));
        Assert.Equal(expected, taps.Value);
    }

    [Fact]
    public void ATapOnEmptySpaceOrDuringAZoomIsNotReported()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var taps = new Tally();
        fixture.Stage.AddOnPuppixTapListener(taps.Count);
        fixture.Host.Run(1.1f);
        Click(fixture, new Vector2(20, 20));
        fixture.Host.Run(1.1f);
        // The flag is set by hand in place of a real two-finger gesture; the tap on the face would
        // otherwise be reported.
        fixture.Stage.isMultiTouching = true;
        Click(fixture, FaceCentre(fixture));
        Assert.Equal(0, taps.Value);
    }

    [Fact]
    public void ATapOnTheHeadIsAGestureWithTheHeadsHitNameAndPlaysItsMotion()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        Click(fixture, FaceCentre(fixture));
        fixture.Host.Step();
        // The tap hits the drawable "Face", but the gesture reports the hit name "Head" that
        // belongs to it.
        Assert.Equal("tap Head", fixture.Stage.LastGesture);
        Assert.Equal("tap", fixture.Stage.Character!.Model.Motions.Current);
    }

    [Fact]
    public void DraggingMakesTheCharacterLookAtTheFingerAndReleasingLetsItGo()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var look = fixture.Stage.Character!.Model.LookAt!;
        var host = fixture.Host;
        var from = FaceCentre(fixture);
        host.Inject(InputEvent.Down(from));
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The pointer goes 600 units left and up in ten frames. Canvas y grows downwards while
            // the look's Y grows upwards, so the expected look is X below -0.2 and Y above 0.2.
            host.Inject(InputEvent.Move(from + new Vector2(-60 * i, -60 * i)));
            host.Step();
        }

        host.Run(0.5f);
        Assert.True(look.IsActive);
        Assert.True(look.X < -0.2f && look.Y > 0.2f, $"looks up-left: {look.X}, {look.Y}");
        host.Inject(InputEvent.Up(from + new Vector2(-600, -600)));
        host.Step();
        Assert.False(look.IsActive);
    }

    [Fact]
    public void AHoveringPointerIsFollowedMoreGentlyAndLetGoWhenItRests()
    {
        using var fixture = new StageFixture();
        fixture.Open(StageFixture.StageA);
        var look = fixture.Stage.Character!.Model.LookAt!;
        fixture.Host.Inject(InputEvent.Move(new Vector2(0, 0)));
        fixture.Host.Run(1);
        Assert.True(look.IsActive);
        // Without a press the look may go no further than HoverFactor to the side; 0.01 is
        // tolerance.
        Assert.InRange(look.X, -StageInput.HoverFactor - 0.01f, -0.1f);
        fixture.Host.Run(StageInput.HoverRestSeconds);
        Assert.False(look.IsActive);
    }

    [Fact]
    public void CtrlDragIsATwoFingerSwipeThatPansTheView()
    {
        using var fixture = new StageFixture();
        fixture.Store.SetFloat(SaveKeys.PuppixRawImageSizeY.Name, 1);
        fixture.Open(StageFixture.StageA);
        var host = fixture.Host;
        var start = fixture.Stage.Camera.Position;
        // Control is given with the press only; the moves carry no modifier and still belong to
        // the two-finger gesture.
        host.Inject(InputEvent.Down(new Vector2(540, 960)) with { Modifiers = KeyModifiers.Control });
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            host.Inject(InputEvent.Move(new Vector2(540, 960 + (20 * i))));
            host.Step();
        }

        Assert.True(fixture.Stage.isMultiTouching);
        host.Inject(InputEvent.Up(new Vector2(540, 1060)));
        host.Step();
        host.Step();
        Assert.False(fixture.Stage.isMultiTouching);
        // The camera moves up when the pointer moves down, which makes the character go down on
        // screen with the pointer.
        Assert.True(fixture.Stage.Camera.Position.Y > start.Y, "the character follows the pointer down");
        Assert.Equal("two fingers end after two fingers swipe", fixture.Stage.LastGesture);
    }

    [Fact]
    public void EachWheelNotchAndCtrlDragMovesOnlyTheViewAndTheCharacterStaysInSight()
    {
        using var fixture = new StageFixture();
        fixture.Store.SetFloat(SaveKeys.PuppixRawImageSizeY.Name, 1);
        fixture.Open(StageFixture.StageA);
        var host = fixture.Host;
        var stage = fixture.Stage;
        var size = stage.Camera.OrthographicSize;
        host.Inject(InputEvent.Scroll(new Vector2(540, 960), 1));
        host.Step();
        Assert.Equal(size * ZoomDrag.WheelStepFactor, stage.Camera.OrthographicSize, 4);

        for (var notch = 0; notch < 10; notch++)
        {
            host.Inject(InputEvent.Scroll(new Vector2(900, 1700), -1));
            host.Step();
        }

        foreach (var direction in new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(-1, 0) })
        {
            var at = new Vector2(540, 960);
            host.Inject(InputEvent.Down(at) with { Modifiers = KeyModifiers.Control });
            host.Step();
            for (var i = 1; i <= 40; i++)
            {
                // Forty moves of 40 units make up to 1600 units along an axis, far more than the
                // view may pan, so the limits have to keep the character in sight.
                host.Inject(InputEvent.Move(at + (direction * 40 * i)));
                host.Step();
            }

            host.Inject(InputEvent.Up(at + (direction * 1600)));
            host.Step();
            host.Step();
        }

        // Zoom and pan belong to the camera, so the model's place and scale and their stored text
        // keep their starting values.
        Assert.Equal((Vector3.Zero, 1f), (stage.ModelPosition, stage.ModelScale));
        Assert.Equal("0.000000, 0.000000, 0.000000,1.000000", fixture.Store.GetString(SaveKeys.BriselModelPositionScale.Name));
        Assert.True(SeenArea(fixture) >= 100 * 100, "a good part of her is in the window");
    }

    /// <summary>
    /// The first case stores a far place with a tiny scale, the second a far view, and the third
    /// spoils both. The values are in the store before Open, and the loaded stage must bring them
    /// into range.
    /// </summary>
    [Theory]
    [InlineData("1795.000000, 2869.000000, 0.000000,0.000100", "{\"x\":0,\"y\":0.5,\"z\":0,\"w\":1}")]
    [InlineData("0.000000, 0.000000, 0.000000,1.000000", "{\"x\":1795,\"y\":-2869,\"z\":4,\"w\":1000}")]
    [InlineData("-40.000000, 0.000000, 0.000000,500.000000", "{\"x\":-3,\"y\":3,\"z\":0,\"w\":0.001}")]
    public void AStoredPlaceOrViewThatWouldLoseTheCharacterIsBroughtBack(string place, string view)
    {
        using var fixture = new StageFixture();
        fixture.Store.SetFloat(SaveKeys.PuppixRawImageSizeY.Name, 1);
        fixture.Store.SetString(SaveKeys.BriselModelPositionScale.Name, place);
        fixture.Store.SetString(SaveKeys.PuppixModelSaveInformation.Name, view);
        fixture.Open(StageFixture.StageA);
        fixture.Host.Run(1);

        var stage = fixture.Stage;
        Assert.InRange(stage.ModelScale, BriselModel.MinScale, BriselModel.MaxScale);
        // Bounding a value already within its limits changes nothing, so equality shows that the
        // position is inside them; the camera check below works the same way.
        Assert.Equal(BriselModel.Bounded(stage.ModelPosition), stage.ModelPosition);
        Assert.InRange(stage.Camera.OrthographicSize, ZoomDrag.MinOrthoSize(fixture.Store), ZoomDrag.MaxOrthoSize(fixture.Store));
        Assert.Equal(ZoomDrag.ClampPosition(stage.Camera.Position, 1080f / 1920, stage.Camera.OrthographicSize), stage.Camera.Position);
        Assert.True(SeenArea(fixture) >= 100 * 100, "a good part of her is in the window");
    }

    /// <summary>How much of the rectangle around the character's visible meshes lies in the window (square canvas units).</summary>
    private static float SeenArea(StageFixture fixture)
    {
        var view = fixture.Main.displayImage;
        // BoundsOf can give null, and OfType drops those. At least one visible drawable with
        // bounds must be left, because Min and Max throw on an empty list.
        var bounds = view.Model!.Drawables.Where(d => d.Opacity > 0).Select(d => view.BoundsOf(d.Id)).OfType<RectF>().ToList();
        var (left, top) = (bounds.Min(b => b.X), bounds.Min(b => b.Y));
        var (right, bottom) = (bounds.Max(b => b.Right), bounds.Max(b => b.Bottom));
        var canvas = fixture.World.CanvasRect;
        // The overlap of two spans is the smaller end minus the larger start: a character from
        // -200 to 300 in a window starting at 0 is seen for 300 units. Without the outer Max, two
        // negative overlaps would multiply to a positive area.
        var seenWidth = Math.Max(0, Math.Min(right, canvas.Right) - Math.Max(left, canvas.X));
        var seenHeight = Math.Max(0, Math.Min(bottom, canvas.Bottom) - Math.Max(top, canvas.Y));
        return seenWidth * seenHeight;
    }

    /// <summary>A canvas point where the face is the topmost drawable.</summary>
    private static Vector2 FaceCentre(StageFixture fixture)
    {
        var view = fixture.Main.displayImage;
        var bounds = view.BoundsOf("Face")!.Value;
        // Scans rows from the top left in steps of 10 and returns the first point where nothing
        // covers the face, which need not be its middle.
        for (var y = bounds.Y; y < bounds.Bottom; y += 10)
        {
            for (var x = bounds.X; x < bounds.Right; x += 10)
            {
                if (fixture.Stage.DrawableAt(view.ToModel(new Vector2(x, y))!.Value) == "Face")
                {
                    return new Vector2(x, y);
                }
            }
        }

        throw new InvalidOperationException("the face is covered everywhere");
    }

    private static void Click(StageFixture fixture, Vector2 at)
    {
        // Press and lift reach the same frame, without a move between them, which makes a tap.
        fixture.Host.Inject(InputEvent.Down(at));
        fixture.Host.Inject(InputEvent.Up(at));
        fixture.Host.Step();
    }

    private static IEnumerable<Node> Descendants(Node node) => node.Children.Concat(node.Children.SelectMany(Descendants));

    private sealed class Tally
    {
        public int Value { get; private set; }

        public void Count() => Value++;
    }
}
