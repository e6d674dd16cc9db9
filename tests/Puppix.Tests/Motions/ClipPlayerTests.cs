/*
 * Drives a model's clip player through Update calls with chosen time steps and checks the
 * parameter P, the current clip and the events raised. The small model has one parameter with
 * default 0 and one mesh, and most clips are built by Clip with a single curve on P, so P shows
 * directly how much each clip contributes. Covered are cross-fades, looping, queueing, user data
 * events and the precedence of fade times.
 */
using Puppix.Motions;
using Puppix.Tests.Support;

namespace Puppix.Tests.Motions;

public class ClipPlayerTests
{
    private readonly PuppixModel model = ModelJson.Model("""
        "Parameters": [ { "Id": "P", "Min": -100, "Default": 0, "Max": 100 } ],
        "Meshes": [ { "Id": "M", "Texture": 0, "VertexCount": 3, "Uvs": [0, 0, 1, 0, 0, 1], "Indices": [0, 1, 2],
                      "Keyforms": [ { "Positions": [0, 0, 10, 0, 0, 10] } ] } ]
        """);

    /// <summary>
    /// Both lists fill through the handlers attached in the constructor. The test framework creates
    /// a new instance for each test case, so they start empty every time.
    /// </summary>
    private readonly List<string> ended = [];
    private readonly List<string> events = [];

    public ClipPlayerTests()
    {
        model.Motions.MotionEnded += ended.Add;
        model.Motions.UserDataEvent += (clip, value) => events.Add($"{clip}:{value}");
    }

    private ClipPlayer Player => model.Motions;

    private float P => model.Parameters.GetValue("P");

    /// <summary>
    /// Segments begin with a time and a value, followed by a 0 and the next time and value for a
    /// straight line: [0, 0, 0, 2, 10] climbs from 0 to 10 in two seconds.
    /// </summary>
    private static MotionClip Clip(string segments, float duration, bool loop, float fadeIn, float fadeOut, string userData = "[]") =>
        MotionReader.Read($$"""
            { "Meta": { "Duration": {{duration}}, "Loop": {{(loop ? "true" : "false")}}, "FadeInTime": {{fadeIn}}, "FadeOutTime": {{fadeOut}} },
              "Curves": [ { "Target": "Parameter", "Id": "P", "Segments": {{segments}} } ],
              "UserData": {{userData}} }
            """, "clip.motion3.json");

    [Theory]
    [InlineData(0.25f, 0.85355339f, 0.14644661f, 10.214466f)]
    [InlineData(0.5f, 0.5f, 0.5f, 12.5f)]
    [InlineData(0.75f, 0.14644661f, 0.85355339f, 17.285534f)]
    [InlineData(1.5f, 0f, 1f, 20f)]
    public void Cross_fade_weights_sum_to_one_and_blend_the_values(float t, float oldWeight, float newWeight, float expected)
    {
        Assert.Equal(1f, oldWeight + newWeight, 5);
        Player.Add("a", Clip("[0, 10, 0, 5, 10]", 5, loop: true, fadeIn: 0, fadeOut: 1));
        Player.Add("b", Clip("[0, 20, 0, 5, 20]", 5, loop: true, fadeIn: 1, fadeOut: 1));
        Player.Play("a");
        model.Update(0.3f);
        Assert.Equal(10f, P, 4);
        Assert.True(Player.CrossFade("b"));
        model.Update(t);
        // The clips are applied one after the other, not as a weighted sum: the old one fades
        // towards the default 0, then the new one pulls that result towards 20. At t = 0.5 this
        // gives 5, then 5 + 15 * 0.5 = 12.5, where a plain sum would give 15.
        var afterOld = 10f * oldWeight;
        Assert.Equal(afterOld + ((20f - afterOld) * newWeight), P, 3);
        Assert.Equal(expected, P, 3);
        Assert.Equal("b", Player.Current);
        Assert.Equal(t >= 1f ? ["a"] : [], ended);
    }

    [Fact]
    public void A_looping_clip_wraps_time_by_its_duration_and_a_single_one_ends()
    {
        Player.Add("ramp", Clip("[0, 0, 0, 2, 10]", 2, loop: true, fadeIn: 0, fadeOut: 0));
        Player.Play("ramp");
        // 2.5 s wraps to 0.5 s in the two-second clip, a quarter of the way up to 10.
        model.Update(2.5f);
        Assert.Equal(2.5f, P, 4);
        Assert.True(Player.IsPlaying);

        Player.Play("ramp", loop: false);
        model.Update(1f);
        Assert.Equal(5f, P, 4);
        model.Update(1.5f);
        Assert.Equal(0f, P);
        Assert.False(Player.IsPlaying);
        Assert.Null(Player.Current);
        // The first entry comes from the looping run, which the second Play replaced; the other
        // from the single run passing its end, after which P is back at its default.
        Assert.Equal(["ramp", "ramp"], ended);
    }

    [Fact]
    public void A_queued_clip_starts_when_the_current_one_begins_to_fade_out()
    {
        Player.Add("once", Clip("[0, 10, 0, 1, 10]", 1, loop: false, fadeIn: 0, fadeOut: 0.2f));
        Player.Add("idle", Clip("[0, -10, 0, 1, -10]", 1, loop: true, fadeIn: 0.2f, fadeOut: 0.2f));
        Player.Play("once");
        Assert.True(Player.Queue("idle"));
        model.Update(0.5f);
        Assert.Equal("once", Player.Current);
        // The fade-out starts at 1 - 0.2 = 0.8 s, so at 0.85 s the queued clip is current while
        // the old one still fades. Its end is reported only after 1 s, here at 1.05 s.
        model.Update(0.35f);
        Assert.Equal("idle", Player.Current);
        Assert.Empty(ended);
        model.Update(0.2f);
        Assert.Equal(["once"], ended);
        model.Update(0.5f);
        Assert.Equal(-10f, P, 4);
    }

    [Fact]
    public void A_queued_clip_after_a_loop_waits_for_the_end_of_the_cycle()
    {
        Player.Add("loop", Clip("[0, 10, 0, 1, 10]", 1, loop: true, fadeIn: 0, fadeOut: 0));
        Player.Add("next", Clip("[0, 5, 0, 1, 5]", 1, loop: false, fadeIn: 0, fadeOut: 0));
        Player.Play("loop");
        model.Update(0.4f);
        Player.Queue("next");
        model.Update(0.4f);
        Assert.Equal("loop", Player.Current);
        // The cycle in which the clip was queued ends at 1 s: at 0.8 s the loop still runs, at 1.2
        // s the next clip has taken over.
        model.Update(0.4f);
        Assert.Equal("next", Player.Current);
        Assert.Equal(["loop"], ended);
    }

    [Fact]
    public void User_data_events_fire_once_as_time_passes_them_also_across_a_loop()
    {
        const string UserData = """[ { "Time": 0.5, "Value": "half" }, { "Time": 0.9, "Value": "late" } ]""";
        Player.Add("e", Clip("[0, 0, 0, 1, 0]", 1, loop: true, fadeIn: 0, fadeOut: 0, UserData));
        Player.Play("e");
        model.Update(0.4f);
        Assert.Empty(events);
        model.Update(0.2f);
        Assert.Equal(["e:half"], events);
        // This step goes from 0.6 s to 1.2 s across the loop point, so it must find the event at
        // 0.9 but not yet the second one at 0.5, which the next step passes.
        model.Update(0.6f);
        Assert.Equal(["e:half", "e:late"], events);
        model.Update(0.4f);
        Assert.Equal(["e:half", "e:late", "e:half"], events);
    }

    [Fact]
    public void Unknown_clips_are_refused_and_settings_fades_override_the_file()
    {
        Assert.False(Player.Play("nothing"));
        Assert.False(Player.CrossFade("nothing"));
        Assert.False(Player.Queue("nothing"));
        Player.Add("c", Clip("[0, 0, 0, 3, 0]", 3, loop: false, fadeIn: 1, fadeOut: 1), fadeInTime: 0.25f);
        // Only the fade-in was given to Add, so the fade-out of 1 s still comes from the file.
        Assert.Equal(new MotionFade("c", 0.25f, 1f, 3f), Player.GetFade("c"));
        Assert.Equal(["c"], Player.ClipNames);
    }

    [Fact]
    public void Curve_fades_override_the_motion_fades_and_model_opacity_reaches_the_drawables()
    {
        var clip = MotionReader.Read("""
            { "Meta": { "Duration": 4, "Loop": true, "FadeInTime": 0 },
              "Curves": [ { "Target": "Parameter", "Id": "P", "FadeInTime": 2, "Segments": [0, 10, 0, 4, 10] },
                          { "Target": "Model", "Id": "Opacity", "Segments": [0, 0.25, 0, 4, 0.25] } ] }
            """, "fades.motion3.json");
        Player.Add("f", clip);
        Player.Play("f");
        model.Update(1f);
        // The curve's own two-second fade-in is half done, so P has half of 10. The opacity curve
        // has none and takes the clip's 0, so it applies in full at once.
        Assert.Equal(5f, P, 4);
        Assert.Equal(0.25f, model.GetDrawable("M")!.Opacity, 5);
        Player.Stop();
        model.Update(0.5f);
        // Half a second after Stop the opacity is halfway back to 1, at 0.625. That is a fade-out
        // of one second, although the clip gives no FadeOutTime.
        Assert.Equal(1f - (0.75f * Fade.Ease(0.5f)), model.GetDrawable("M")!.Opacity, 4);
    }
}
