/*
 * Exercises how a character picks and plays its motions, how gestures move and scale it, and when
 * a movement counts as a shake. Load builds a BriselModel from the sample package with a seeded
 * random source, a plain Place for position and scale, and a callback that records the sounds
 * asked for. Settings parses a small JSON text for the tests on grouping, which need no files.
 * Tests that follow a motion to its end call model.Update to advance the playback and then
 * brisel.Update, which brings the priority into line with it.
 */
using System.Numerics;
using Dawnbell.Models;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;
using Puppix;
using Puppix.Settings;
using static Dawnbell.Models.BriselModelData;

namespace Dawnbell.Tests.Models;

public sealed class BriselModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and its own prepared sample, and a test may write files beside it.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string sample;

    public BriselModelTests() => sample = SampleCharacter.Prepare(folder.Path)!;

    public void Dispose() => folder.Dispose();

    private sealed class Place : IModelTransform
    {
        public Vector3 ModelPosition { get; set; }

        public float ModelScale { get; set; } = 1;
    }

    /// <summary>
    /// The file loader is rooted in the settings file's own folder, so the relative names inside
    /// the settings resolve there. BriselModel and the returned model share one Motions object,
    /// which is why updating the model advances what BriselModel started.
    /// </summary>
    private (BriselModel Brisel, PuppixModel Model, List<string> Sounds, Place Place) Load(string? settingsFile = null, int seed = 7)
    {
        var file = settingsFile ?? sample;
        var result = PuppixLoader.Load(Path.GetFileName(file), new PackageFileLoader(Path.GetDirectoryName(file)!, new HeadlessTextures(folder.Path)));
        Assert.NotNull(result.Model);
        var sounds = new List<string>();
        var place = new Place();
        var brisel = new BriselModel(Build(result.Settings!), result.Model!.Motions, place, new Random(seed), s =>
        {
            sounds.Add(s);
            return true;
        });
        return (brisel, result.Model, sounds, place);
    }

    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the single and double braces
    /// of the JSON stand as they are. The motions text goes in as the members of an object, while
    /// hitAreas must be a whole array.
    /// </summary>
    private static ModelSettings Settings(string motions, string hitAreas = "[]") =>
        ModelSettings.Read($$$"""{"Version":3,"FileReferences":{"Moc":"m.puppix.json","Textures":[],"Motions":{ {{{motions}}} }},"HitAreas":{{{hitAreas}}} }""", "t.model3.json");

    [Fact]
    public void Groups_sort_by_trigger_and_hit_area_and_a_narrowed_tap_always_plays_its_own_entries()
    {
        // A group name is split at its "@" into a trigger and a hit area. "Tap@Head@Top" has two
        // of them, so it is not split: the whole name becomes the trigger, there is no position,
        // and a plain tap never draws "odd".
        var data = Build(Settings(
            """
            "Tap":[{"File":"m/tap_a.motion3.json"},{"File":"m/tap_b.motion3.json","Sound":"s/b.wav"}],
            "Tap@Head":[{"File":"m/tap_head.motion3.json"}],
            "Tap@Head@Top":[{"File":"m/odd.motion3.json"}]
            """,
            """[{"Id":"HitAreaHead","Name":""},{"Id":"D1","Name":"Body"}]"""))!;
        var random = new Random(3);

        // The id HitAreaHead resolves to Head, the same word that follows the "@" in "Tap@Head";
        // D1 resolves through its Name. An unknown id gives null.
        Assert.Equal("Head", data.GetHitPositionName("HitAreaHead"));
        Assert.Equal("Body", data.GetHitPositionName("D1"));
        Assert.Null(data.GetHitPositionName("elsewhere"));
        Assert.Equal(["tap_a", "tap_b", "tap_head", "odd"], data.motions.Select(m => CharacterInstance.ClipName(m.File)));
        Assert.Equal("Tap@Head@Top", data.motions[3].TriggerName);
        Assert.Null(data.motions[3].PositionName);

        // Fifty draws would almost surely show tap_a or tap_b if the general entries were still in
        // the pool.
        var onHead = Enumerable.Range(0, 50).Select(_ => data.GetRandomMotion(TRIGGER_TAP, random, "Head")!.AnimationName).ToHashSet();
        Assert.Equal(["tap_head"], onHead);
        // An unknown area gives a null position, which draws only from the entries without one.
        // Two hundred draws make it practically certain that both appear.
        var elsewhere = Enumerable.Range(0, 200).Select(_ => data.GetRandomMotion(TRIGGER_TAP, random, data.GetHitPositionName("x"))!).ToList();
        Assert.Equal(["tap_a", "tap_b"], elsewhere.Select(r => r.AnimationName).Distinct().Order());
        Assert.Equal("s/b.wav", elsewhere.First(r => r.AnimationName == "tap_b").Sound);
        // Body is a known area but has no group of its own, so the tap falls back to the general
        // entries.
        Assert.Equal(["tap_a", "tap_b"], Enumerable.Range(0, 100).Select(_ => data.GetRandomMotion(TRIGGER_TAP, random, "Body")!.AnimationName).Distinct().Order());
        Assert.Null(data.GetRandomMotion(TRIGGER_SHAKE, random));
    }

    [Fact]
    public void Settings_without_a_motion_table_give_no_data_and_requests_yield_nothing()
    {
        var settings = ModelSettings.Read("""{"Version":3,"FileReferences":{"Moc":"m.puppix.json","Textures":[]}}""", "t.model3.json");
        Assert.Null(Build(settings));
    }

    // What a trigger does while another runs: (running, new, started).
    public static TheoryData<string?, string, bool> PriorityTable => new()
    {
        { null, TRIGGER_IDLE, true },
        { null, TRIGGER_SHAKE, true },
        { TRIGGER_IDLE, TRIGGER_IDLE, false },
        { TRIGGER_IDLE, TRIGGER_TAP, true },
        { TRIGGER_IDLE, TRIGGER_FLICK3, true },
        { TRIGGER_IDLE, TRIGGER_PINCH_IN, true },
        { TRIGGER_IDLE, TRIGGER_SHAKE, true },
        { TRIGGER_TAP, TRIGGER_IDLE, false },
        { TRIGGER_TAP, TRIGGER_TAP, true },
        { TRIGGER_TAP, TRIGGER_FLICK, true },
        { TRIGGER_TAP, TRIGGER_FLICK_UP, true },
        { TRIGGER_TAP, TRIGGER_FLICK_DOWN, true },
        { TRIGGER_TAP, TRIGGER_FLICK_LEFT, true },
        { TRIGGER_TAP, TRIGGER_FLICK_RIGHT, true },
        { TRIGGER_TAP, TRIGGER_FLICK3, false },
        { TRIGGER_TAP, TRIGGER_PINCH_IN, false },
        { TRIGGER_TAP, TRIGGER_PINCH_OUT, false },
        { TRIGGER_TAP, TRIGGER_SHAKE, false },
        { TRIGGER_SHAKE, TRIGGER_TAP, true },
        { TRIGGER_SHAKE, TRIGGER_SHAKE, false },
        { TRIGGER_FLICK3, TRIGGER_FLICK_LEFT, true },
        { TRIGGER_PINCH_OUT, TRIGGER_PINCH_IN, false },
    };

    /// <summary>
    /// The table follows a few rules. Idle starts only when nothing runs and gives way to the other
    /// triggers. Taps and one-finger flicks also replace a motion of their own rank. Shakes,
    /// pinches and TRIGGER_FLICK3 replace idle, but neither a tap nor, as shake after shake and
    /// pinch after pinch show, one of their own rank.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriorityTable))]
    public void Motions_compete_by_priority(string? running, string trigger, bool started)
    {
        var (brisel, model, _, _) = Load();
        if (running is not null)
        {
            Assert.True(brisel.TryTrigger(running));
        }

        model.Update(0.1f);
        var before = brisel.LastStarted;
        Assert.Equal(started, brisel.TryTrigger(trigger));
        // A refused trigger must leave LastStarted alone. A started one normally changes it, but
        // when the same trigger runs twice the random choice may land on the same motion, so an
        // unchanged name is accepted in that case.
        Assert.Equal(started, brisel.LastStarted != before || (started && running == trigger));
    }

    [Fact]
    public void A_flick_plays_its_sound_then_the_idle_follows_and_the_priority_falls_back()
    {
        var (brisel, model, sounds, _) = Load();
        // Nothing plays yet, so this first update starts the idle motion and sets its priority.
        brisel.Update();
        Assert.Equal(BriselModel.Priority.Idle, brisel.currentMotionPriority);

        brisel.OnFlick(null, Dawnbell.Stage.Gesture.Direction.Up);
        Assert.StartsWith("flick_up_", brisel.LastStarted);
        // The sample names each flick sound after its motion, so flick_up_01 asks for
        // sounds/flick_up_01.wav.
        Assert.Equal([$"sounds/{brisel.LastStarted}.wav"], sounds);
        Assert.Equal(BriselModel.Priority.Normal, brisel.currentMotionPriority);
        Assert.False(brisel.TryTrigger(TRIGGER_SHAKE));

        var seen = new HashSet<string?>();
        // At most 1200 frames, or 20 seconds, are allowed for the flick to end. The current motion
        // is noted between the two updates, so idle_01 has to be current no later than the frame
        // in which the priority falls back.
        for (var i = 0; i < 60 * 20 && brisel.currentMotionPriority != BriselModel.Priority.Idle; i++)
        {
            model.Update(1f / 60);
            seen.Add(model.Motions.Current);
            brisel.Update();
        }

        Assert.Contains("idle_01", seen);
        Assert.Equal(BriselModel.Priority.Idle, brisel.currentMotionPriority);
        Assert.True(brisel.TryTrigger(TRIGGER_SHAKE));
    }

    [Fact]
    public void Without_an_idle_group_a_triggered_motion_plays_once_and_nothing_loops()
    {
        // The file is written beside the sample's own settings, because its relative names point
        // to the sample's model, textures and motion.
        var settings = Path.Combine(Path.GetDirectoryName(sample)!, "noidle.model3.json");
        File.WriteAllText(settings, """
            {"Version":3,"FileReferences":{"Moc":"vela_pink.puppix.json","Textures":["textures/texture_00.png","textures/texture_01.png"],
             "Motions":{"Tap":[{"File":"motions/tap_01.motion3.json"}]}}}
            """);
        var (brisel, model, _, _) = Load(settings);
        brisel.Update();
        Assert.Null(brisel.LastStarted);
        Assert.True(brisel.TryTrigger(TRIGGER_TAP));
        // Five seconds of updates give an idle motion every chance to start. With no idle group
        // the playback must stop and the priority must end at None, not at Idle.
        for (var i = 0; i < 60 * 5; i++)
        {
            model.Update(1f / 60);
            brisel.Update();
        }

        Assert.False(model.Motions.IsPlaying);
        Assert.Equal(BriselModel.Priority.None, brisel.currentMotionPriority);
    }

    [Fact]
    public void Two_fingers_move_and_pinch_within_limits_and_the_place_reads_back_as_stored()
    {
        var (brisel, _, _, place) = Load();
        place.ModelPosition = new Vector3(0.25f, 0.25f, 0);
        brisel.OnTwoFingersBegin();
        // The swipe is added to the place: 0.25 - 0.5 = -0.25 across and 0.25 - 0.25 = 0 up. The
        // next, far larger one is cut to MaxOffset on each axis separately.
        brisel.OnTwoFingersSwipe(new Vector2(-0.5f, -0.25f));
        Assert.Equal(new Vector3(-0.25f, 0, 0), place.ModelPosition);
        brisel.OnTwoFingersSwipe(new Vector2(50, -40));
        Assert.Equal(new Vector3(BriselModel.MaxOffset, -BriselModel.MaxOffset, 0), place.ModelPosition);

        // The change is added to the scale, 1 + 0.5 = 1.5, and a positive one also plays the
        // pinch-in motion. The two calls after it overshoot on purpose and stop at MinScale and
        // MaxScale.
        brisel.OnPinchInOut(0.5f);
        Assert.Equal(1.5f, place.ModelScale);
        Assert.Equal("pinch_in_01", brisel.LastStarted);
        brisel.OnPinchInOut(-5);
        Assert.Equal(BriselModel.MinScale, place.ModelScale);
        brisel.OnPinchInOut(9);
        Assert.Equal(BriselModel.MaxScale, place.ModelScale);

        // Numbers are written with six decimals, with a comma and a space between the coordinates
        // but a bare comma before the scale. Reading gives null for a word, for a missing
        // coordinate and for NaN, so no partly read place comes back.
        var text = BriselModel.FormatPositionAndScale(new Vector3(0, -0.25f, 0), 1.2f);
        Assert.Equal("0.000000, -0.250000, 0.000000,1.200000", text);
        Assert.Equal((new Vector3(0, -0.25f, 0), 1.2f), BriselModel.ParsePositionAndScale(text));
        Assert.Null(BriselModel.ParsePositionAndScale("1, 2, nope,1"));
        Assert.Null(BriselModel.ParsePositionAndScale("1, 2,1"));
        Assert.Null(BriselModel.ParsePositionAndScale("NaN, 0, 0,1"));
    }

    [Fact]
    public void The_detector_fires_at_a_change_of_two_g()
    {
        var detector = new ShakeDetector(WindowShake.Resting);
        Assert.False(detector.Step(WindowShake.Resting + new Vector3(1.9f, 0, 0)));
        // The reset makes the second step count from rest again and not from the 1.9 reached by
        // the first one, so 1.9 and 2.1 bracket the limit of 2.
        detector.Reset(WindowShake.Resting);
        Assert.True(detector.Step(WindowShake.Resting + new Vector3(2.1f, 0, 0)));
    }

    // Window positions at 60 Hz: still, dragged across the screen, and shaken.
    public static TheoryData<string, Func<int, Vector2>, bool> WindowPaths => new()
    {
        { "still", _ => new Vector2(300, 200), false },
        { "dragged across the screen in a second", i => new Vector2(300 + (800 * Smooth(i / 60f)), 200), false },
        { "nudged a little to and fro", i => new Vector2(300 + (10 * MathF.Sin(i / 60f * 2 * MathF.PI * 2)), 200), false },
        { "shaken sideways", i => new Vector2(300 + (120 * MathF.Sin(i / 60f * 2 * MathF.PI * 4)), 200), true },
        { "shaken up and down", i => new Vector2(300, 200 + (120 * MathF.Sin(i / 60f * 2 * MathF.PI * 4))), true },
    };

    [Theory]
    [MemberData(nameof(WindowPaths))]
    public void Shaking_the_window_is_a_shake_and_moving_it_is_not(string what, Func<int, Vector2> path, bool shake)
    {
        var window = new WindowShake();
        // 120 steps cover two seconds. The paths differ widely in peak acceleration: about 1,600
        // pixels per second squared for the nudge, 3,900 for the drag and 75,800 for the shaking.
        var shakes = Enumerable.Range(0, 120).Count(i => window.Step(path(i), 1f / 60));
        // The comparison binds tighter than the equality, so this reads as shake == (shakes > 0):
        // any number of shakes will do when one is expected.
        Assert.True(shake == shakes > 0, $"{what}: {shakes} shakes");
    }

    /// <summary>
    /// Half a cosine wave from 0 to 1, with 0.5 at the midpoint and no speed at either end, so the
    /// drag has no sudden start or stop. From 1 onwards the window stays put.
    /// </summary>
    private static float Smooth(float t) => t >= 1 ? 1 : 0.5f - (0.5f * MathF.Cos(MathF.PI * t));
}
