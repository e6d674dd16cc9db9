/*
 * Checks how a character view paces its updates, maps canvas points to the model and reports
 * models it cannot load. Most tests build a RenderFixture, whose view fills a 1000-unit node, then
 * advance its host and compare the view's update count or the frame rate asked of the world. The
 * rate depends on what the character is doing (idle, gesture or blink) and on whether the window
 * is visible, covered, focused or paused. Tests of the rate remove the blink unless it is their
 * subject, since a blink raises the rate by itself.
 */
using System.Numerics;
using Dawnbell.Models;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Models;

public sealed class PuppixViewTests
{
    /// <summary>
    /// The rate is the smaller of the frame rate and the character's own rate: 15 a second at idle,
    /// 60 during a gesture. At 10 frames a second an idle character therefore gets 10 updates.
    /// </summary>
    [Theory]
    [InlineData(240, false, 15)]
    [InlineData(30, false, 15)]
    [InlineData(10, false, 10)]
    [InlineData(240, true, 60)]
    [InlineData(60, true, 60)]
    [InlineData(50, true, 50)]
    public void Updates_follow_the_frames_up_to_the_characters_rate(int framesPerSecond, bool gesture, int updates)
    {
        var fixture = new RenderFixture();
        fixture.Model.EyeBlink = null;
        if (gesture)
        {
            fixture.Model.Motions.Play("tap");
        }

        // The test motion "tap" plays for a second; the window is shorter.
        fixture.Host.Run(0.8f, 1f / framesPerSecond);
        var perSecond = fixture.View.UpdateCount / 0.8;
        // Over 0.8 seconds one update counts as 1.25 a second, so the range allows about two
        // updates too few or one too many. For 15 a second, 12 updates are exact and 10 to 13
        // pass.
        Assert.InRange(perSecond, updates - 2.5, updates + 1.5);
    }

    [Fact]
    public void Frames_between_updates_still_count_toward_the_animation()
    {
        var fast = new RenderFixture();
        var normal = new RenderFixture();
        fast.Model.Motions.Play("tap");
        normal.Model.Motions.Play("tap");
        fast.Host.Run(0.5f, 1f / 240);
        normal.Host.Run(0.5f, 1f / 60);
        // At 240 frames a second some frames pass without an update, and their time is applied at
        // the next one. The fast run may therefore lag by up to one 60 Hz update, but must not
        // lose more or get ahead.
        Assert.InRange(normal.Model.Motions.CurrentTime - fast.Model.Motions.CurrentTime, 0, 1f / 60);
    }

    [Fact]
    public void A_blink_runs_at_the_full_rate_and_the_idle_rate_comes_back_after_it()
    {
        var fixture = new RenderFixture();
        var blink = fixture.Model.EyeBlink!;
        var world = fixture.Host.World;
        // The wait before a blink is random, though repeatable through the fixture's seed. The
        // limit of 11 seconds ends the loop if no blink comes, and the assertion after it then
        // fails.
        for (var waited = 0f; blink.State == Puppix.Behaviours.EyeBlinkState.Open && waited < 11; waited += 1f / 60)
        {
            fixture.Host.Step();
        }

        Assert.NotEqual(Puppix.Behaviours.EyeBlinkState.Open, blink.State);
        // The rate is checked one frame after the state changed, here and again when the eye has
        // reopened.
        fixture.Host.Step();
        Assert.Equal(PuppixView.DisplayRate, world.FrameRateAsked);
        fixture.Host.Run(Puppix.Behaviours.EyeBlink.ClosingSeconds + Puppix.Behaviours.EyeBlink.ClosedSeconds + Puppix.Behaviours.EyeBlink.OpeningSeconds);
        Assert.Equal(Puppix.Behaviours.EyeBlinkState.Open, blink.State);
        fixture.Host.Step();
        Assert.Equal(PuppixView.IdleRate, world.FrameRateAsked);
    }

    [Fact]
    public void A_live_view_asks_for_its_own_rate_and_a_paused_hidden_or_covered_one_for_none()
    {
        var fixture = new RenderFixture();
        fixture.Model.EyeBlink = null;
        var world = fixture.Host.World;
        fixture.Host.Run(1);
        Assert.Equal(PuppixView.IdleRate, world.FrameRateAsked);
        Assert.False(world.WantsFullFrameRate);

        fixture.Model.Motions.Play("tap");
        fixture.Host.Step();
        Assert.Equal(PuppixView.DisplayRate, world.FrameRateAsked);
        // Outlasts the one-second tap motion, so the view is back at its idle rate.
        fixture.Host.Run(1.5f);
        Assert.Equal(PuppixView.IdleRate, world.FrameRateAsked);

        fixture.Host.SetWindowVisible(false);
        // Read once and compared in all three states below, so an update slipping in during a
        // change from one state to the next would also be caught.
        var updates = fixture.View.UpdateCount;
        fixture.Host.Run(1);
        Assert.Equal(0, world.FrameRateAsked);
        Assert.Equal(updates, fixture.View.UpdateCount);

        fixture.Host.SetWindowVisible(true);
        fixture.Host.Covered = true;
        fixture.Host.Run(1);
        Assert.Equal(0, world.FrameRateAsked);
        Assert.Equal(updates, fixture.View.UpdateCount);

        // Uncovered first, so that the pause alone accounts for the zero rate.
        fixture.Host.Covered = false;
        fixture.View.Paused = true;
        fixture.Host.Run(1);
        Assert.Equal(0, world.FrameRateAsked);
        Assert.False(world.WantsFullFrameRate);
        Assert.Equal(updates, fixture.View.UpdateCount);
    }

    [Fact]
    public void An_idling_character_rests_after_a_while_in_the_background_until_a_gesture_or_the_focus()
    {
        var fixture = new RenderFixture();
        fixture.Model.EyeBlink = null;
        var world = fixture.Host.World;
        fixture.Host.WindowFocused = false;
        // Stops one second short of the limit; the next run of 1.5 seconds goes half a second past
        // it.
        fixture.Host.Run((float)PuppixView.RestAfterUnfocusedSeconds - 1);
        Assert.Equal(PuppixView.IdleRate, world.FrameRateAsked);
        fixture.Host.Run(1.5f);
        var updates = fixture.View.UpdateCount;
        fixture.Host.Run(1);
        Assert.Equal(0, world.FrameRateAsked);
        Assert.Equal(updates, fixture.View.UpdateCount);

        fixture.Model.Motions.Play("tap");
        fixture.Host.Step();
        Assert.Equal(PuppixView.DisplayRate, world.FrameRateAsked);
        fixture.Host.Run(1.5f);
        // The motion ended about half a second ago and the view already rests again: a gesture in
        // the background does not start the whole unfocused wait anew.
        Assert.Equal(0, world.FrameRateAsked);

        fixture.Host.WindowFocused = true;
        fixture.Host.Step();
        Assert.Equal(PuppixView.IdleRate, world.FrameRateAsked);
    }

    /// <summary>
    /// The rows list the areas in both orders, so the result must come from the drawing order and
    /// not from the list. The last row gives Face two names, of which the first one counts.
    /// </summary>
    [Theory]
    [InlineData("""[ { "Id": "Face", "Name": "Head" }, { "Id": "Body", "Name": "Body" } ]""")]
    [InlineData("""[ { "Id": "Body", "Name": "Body" }, { "Id": "Face", "Name": "Head" } ]""")]
    [InlineData("""[ { "Id": "Body", "Name": "Body" }, { "Id": "Face", "Name": "Head" }, { "Id": "Face", "Name": "Other" } ]""")]
    public void A_tap_goes_to_the_hit_area_drawn_on_top_in_the_preview_as_on_the_home_stage(string areas)
    {
        using var folder = new Dawnbell.Tests.Frame.TempFolder();
        RenderFixture.CopyTo(folder.Path);
        var settings = Path.Combine(folder.Path, "fixture.model3.json");
        var text = File.ReadAllText(settings);
        var start = text.IndexOf("\"HitAreas\"", StringComparison.Ordinal);
        // The old list ends at the first closing bracket after its key, which holds only while the
        // entries contain no arrays of their own.
        var end = text.IndexOf(']', start) + 1;
        File.WriteAllText(settings, text[..start] + "\"HitAreas\": " + areas + text[end..]);
        var character = CharacterInstance.Load(settings, new HeadlessTextures(folder.Path), out var errors)!;
        Assert.Empty(errors);

        // A point of the face where the body lies under it (the face is drawn over the body).
        var both = from y in Enumerable.Range(0, 100) from x in Enumerable.Range(0, 100) select new Vector2(2 * x, 2 * y);
        // The grid samples every second unit from 0 to 198, row by row. First throws if the two
        // areas do not overlap anywhere, so a changed fixture cannot pass unnoticed.
        var face = both.First(p => character.Model.HitTest("Body", p.X, p.Y) && character.Model.HitTest("Face", p.X, p.Y));
        Assert.Equal("Head", character.HitAreaAt(face));
        Assert.Equal("Face", character.DrawableAt(face));
        // The second route to a name: the drawable's id is looked up in the data built from the
        // settings, and must agree with HitAreaAt.
        Assert.Equal("Head", BriselModelData.Build(character.Settings)!.GetHitPositionName(character.DrawableAt(face)));
        character.Dispose();
    }

    [Fact]
    public void Canvas_points_map_to_model_space_for_hits_and_look()
    {
        var fixture = new RenderFixture();
        fixture.Host.Step();
        var view = fixture.View;

        // The 200-unit canvas fills the 1000-unit node at (40, 460): five canvas units per model unit.
        var model = view.ToModel(new Vector2(540, 860))!.Value;
        Assert.True(Vector2.Distance(new Vector2(100, 80), model) < 1e-3, $"{model}");
        Assert.Equal("Head", view.HitAreaAt(new Vector2(540, 860)));
        Assert.Equal("Body", view.HitAreaAt(new Vector2(540, 1200)));
        Assert.Null(view.HitAreaAt(new Vector2(60, 480)));

        // The top right corner of the node, which is the full look of 1 on both axes.
        view.LookAt(new Vector2(1040, 460));
        fixture.Host.Run(2);
        Assert.Equal(1, fixture.Model.LookAt!.X, 2);
        Assert.Equal(1, fixture.Model.LookAt.Y, 2);
    }

    [Fact]
    public void Standard_look_parameters_are_added_where_the_model_has_them()
    {
        var fixture = new RenderFixture();
        fixture.View.AddStandardLook();
        // The whole sequence is compared, so an extra parameter or another order fails too.
        Assert.Equal(
            ["ParamAngleX", "ParamAngleY", "ParamAngleZ", "ParamEyeBallX", "ParamEyeBallY"],
            fixture.Model.LookAt!.Parameters.Select(p => p.Id));
    }

    [Fact]
    public void A_missing_or_unusable_model_is_reported_and_nothing_is_drawn()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var fixture = new RenderFixture();
        fixture.Host.ExpectError("PuppixView: ");
        // The fixture has already loaded a character into this view, so the null model below shows
        // that a failed load also drops the previous one.
        Assert.False(fixture.View.Load(folder.File("missing.model3.json")));
        Assert.Null(fixture.View.Model);
        // This file exists and is valid JSON, but the model file it refers to does not exist; the
        // reported error has to name it.
        File.WriteAllText(folder.File("broken.model3.json"), "{ \"Version\": 3, \"FileReferences\": { \"Moc\": \"none.puppix.json\" } }");
        Assert.False(fixture.View.Load(folder.File("broken.model3.json")));
        Assert.Contains(fixture.View.Errors, e => e.Contains("none.puppix.json", StringComparison.Ordinal));
        fixture.Host.Step();
        Assert.Empty(fixture.MeshLines());
        Assert.True(log.Count("PuppixView:") >= 2);
    }
}
