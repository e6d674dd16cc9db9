/*
 * Drives the model preview screen in a headless world and checks what it draws, plays and sets. A
 * test chooses a settings file through the shared model path, calls Open to register and load the
 * scene, then taps nodes found by path or injects raw pointer events. Results are read from the
 * model behind the screen, from the texts and mesh lines recorded by the canvas, or from captured
 * log lines. Input takes effect only when the host advances, so injected events are followed by a
 * step or a run before anything is asserted.
 */
using Dawnbell.Engine;
using Dawnbell.Models.Preview;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Models;

public sealed class PreviewScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Open reads this, so a test that needs another model must set it first. xUnit builds a new
    /// instance per test, so the change does not leak into the next one.
    /// </summary>
    private string? modelPath = RenderFixture.SettingsFile;

    private PuppixPreviewScreen Screen => host.World.FindObjectOfType<PuppixPreviewScreen>()!;

    /// <summary>
    /// The track is 100 wide, so x = 75 over -1 to 1 gives -1 + 0.75 * 2 = 0.5. Points beyond
    /// either end (-20 and 200) are held to the minimum and maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 0)]
    [InlineData(50, 0, 100, 50)]
    [InlineData(-20, -30, 30, -30)]
    [InlineData(200, -30, 30, 30)]
    [InlineData(75, -1, 1, 0.5)]
    public void Slider_value_follows_the_pointer_along_the_track(float x, float min, float max, float expected) =>
        Assert.Equal(expected, ParameterSlider.ValueAt(new RectF(0, 0, 100, 10), x, min, max), 4);

    [Fact]
    public void Pressing_the_middle_of_a_slider_sets_the_middle_of_the_range()
    {
        Open();
        host.Tap(host.World.FindPath("Canvas/Panel/Page/ParamAngleX/Slider")!);
        Assert.Equal(0, Screen.View.Model!.Parameters.GetValue("ParamAngleX"), 3);
        // The control for ParamCheek is on a later page, and its node is looked up only after the
        // page has turned.
        host.Tap(host.World.FindPath("Canvas/Panel/NextPage")!);
        host.Tap(host.World.FindPath("Canvas/Panel/Page/ParamCheek/Slider")!);
        Assert.Equal(0.5, Screen.View.Model.Parameters.GetValue("ParamCheek"), 3);
    }

    [Fact]
    public void Every_motion_group_and_expression_has_a_button_that_plays_it()
    {
        Open();
        host.Tap(host.World.FindPath("Canvas/Panel/MotionsTab")!);
        Assert.NotNull(host.World.FindPath("Canvas/Panel/Page/Motion_Idle"));
        host.Tap(host.World.FindPath("Canvas/Panel/Page/Motion_Tap@Head")!);
        Assert.Equal("tap", Screen.View.Model!.Motions.Current);
        // The motion brings its sound along: the lip sync has a source once the tap motion plays.
        Assert.NotNull(Screen.View.Model.LipSync!.Source);
        host.Tap(host.World.FindPath("Canvas/Panel/ExpressionsTab")!);
        host.Tap(host.World.FindPath("Canvas/Panel/Page/Expression_smile")!);
        Assert.Equal("smile", Screen.View.Model.Expressions.Current);
        Assert.NotNull(host.World.FindPath("Canvas/Panel/Page/Expression_Clear"));
    }

    [Fact]
    public void A_motion_sound_outside_the_package_is_not_played()
    {
        using var folder = new Dawnbell.Tests.Frame.TempFolder();
        using var log = new Dawnbell.Tests.Frame.LogCapture();
        RenderFixture.CopyTo(folder.Path);
        var settings = Path.Combine(folder.Path, "fixture.model3.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("sounds/tap.wav", "../../outside.wav", StringComparison.Ordinal));
        modelPath = settings;
        Open();
        // The motion itself still plays; only its sound is refused. The two counts below show that
        // the path was rejected before a read was tried.
        Assert.True(Screen.PlayGroup("Tap@Head"));
        Assert.Equal(1, log.Count("../../outside.wav is not a path inside the package"));
        Assert.Equal(0, log.Count("Cannot read sound file"));
    }

    [Fact]
    public void Still_mode_holds_the_picture_whatever_the_time()
    {
        Open();
        host.Tap(host.World.FindPath("Canvas/Still")!);
        var first = Meshes();
        host.Run(7);
        // Meshes returns a new list, so the first picture stays comparable after seven more
        // seconds of frames.
        Assert.Equal(first, Meshes());
        Assert.True(Screen.Still);
        Assert.False(host.World.WantsFullFrameRate);

        // A change through the controls is shown at once, and the window is asked to draw it.
        var track = host.World.FindPath("Canvas/Panel/Page/ParamAngleZ/Slider")!.Rect;
        // One unit inside the left edge, so that the press lands on the track and gives the low
        // end of the range.
        var left = new System.Numerics.Vector2(track.X + 1, track.Center.Y);
        host.Inject(InputEvent.Down(left));
        host.Inject(InputEvent.Up(left));
        host.Step();
        Assert.True(host.World.WantsFullFrameRate);
        Assert.Equal(-30, Screen.View.Model!.Parameters.GetValue("ParamAngleZ"));
        Assert.NotEqual(first, Meshes());

        // Leaving still mode brings blink and physics back.
        host.Tap(host.World.FindPath("Canvas/Still")!);
        Assert.NotNull(Screen.View.Model!.EyeBlink);
        Assert.NotNull(Screen.View.Model.Physics);
    }

    [Fact]
    public void Hit_areas_are_outlined_on_demand_and_a_tap_on_one_plays_its_motion()
    {
        Open();
        Assert.DoesNotContain(host.Canvas.Texts, t => t == "Head");
        host.Tap(host.World.FindPath("Canvas/HitAreas")!);
        Assert.Contains("Head", host.Canvas.Texts);
        Assert.Contains("Body", host.Canvas.Texts);

        // A canvas point on the head, pressed as raw pointer input because a hit area has no node
        // to tap.
        host.Inject(InputEvent.Down(new System.Numerics.Vector2(540, 430)));
        host.Inject(InputEvent.Up(new System.Numerics.Vector2(540, 430)));
        host.Step();
        Assert.Equal("tap", Screen.View.Model!.Motions.Current);
    }

    [Theory]
    [InlineData("idle", true)]
    [InlineData("tap", false)]
    public void A_posed_clip_loops_by_its_groups_name_not_by_its_files_loop_flag(string clip, bool loops)
    {
        using var folder = new Dawnbell.Tests.Frame.TempFolder();
        RenderFixture.CopyTo(folder.Path);
        // Each file's flag is turned against its group: idle now says no loop and tap says loop.
        // Replace leaves the text as it is when nothing matches, so the spacing here must equal
        // that in the files.
        foreach (var (file, from, to) in new[] { ("idle", "\"Loop\": true", "\"Loop\": false"), ("tap", "\"Loop\": false", "\"Loop\": true") })
        {
            var path = Path.Combine(folder.Path, "motions", file + ".motion3.json");
            File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));
        }

        modelPath = Path.Combine(folder.Path, "fixture.model3.json");
        Open();
        // 3.5 seconds is past the end of the one-second tap clip, so only a looping clip can still
        // be playing.
        Assert.True(Screen.PoseAt(clip, 3.5f));
        Assert.Equal(loops, Screen.View.Model!.Motions.IsPlaying);
    }

    [Fact]
    public void The_character_looks_toward_the_pointer_over_it_and_back_when_it_leaves()
    {
        Open();
        var look = Screen.View.Model!.LookAt!;
        // Canvas y grows downward while look Y grows upward, so a pointer high on the right gives
        // positive X and Y.
        host.Inject(InputEvent.Move(new System.Numerics.Vector2(1000, 100)));
        host.Run(1);
        Assert.True(look.X > 0.5 && look.Y > 0.5, $"looking up and right: {look.X}, {look.Y}");
        // This point is off the character, so the look returns to the centre; the run gives it
        // time to settle.
        host.Inject(InputEvent.Move(new System.Numerics.Vector2(540, 1800)));
        host.Run(2);
        Assert.Equal(0, look.X, 2);
        Assert.Equal(0, look.Y, 2);
    }

    [Fact]
    public void The_readout_shows_frame_time_and_batches()
    {
        Open();
        host.Run(1.5f);
        Assert.Contains(host.Canvas.Texts, t => t.Contains("ms/frame", StringComparison.Ordinal) && t.Contains("4 batches (1 masked)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_model_that_cannot_be_loaded_shows_why()
    {
        modelPath = "/nonexistent/x.model3.json";
        // The error has to be announced before Open, because loading the scene is what logs it.
        host.ExpectError("PuppixView: ");
        Open();
        Assert.Contains(host.Canvas.Texts, t => t == "No model");
    }

    public void Dispose() => host.Dispose();

    private void Open()
    {
        PuppixPreviewScreen.Register(host.World, modelPath);
        host.World.Scenes.LoadScene(PuppixPreviewScreen.SceneName);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// The prefix also takes in the "mesh-batch" lines, so a change of batching counts as a change
    /// of picture.
    /// </summary>
    private List<string> Meshes() => [.. host.Canvas.Commands.Where(c => c.StartsWith("mesh", StringComparison.Ordinal))];
}
