/*
 * Checks how FrameRecorder compares a recorded frame with the one before it, and how it replays a
 * frame's commands. A test records drawing callbacks, asks Damage for the rectangle to redraw
 * (null for none, the whole canvas after a changed sequence or clip), then reads the flags telling
 * which layers around the character changed. Expected rectangles come from Grown and ModelDamage,
 * which repeat the recorder's margin and union independently. Home supplies the five-command frame
 * for the layer and replay tests. The tests share one lazily loaded character, while each makes
 * its own recorder.
 */
using System.Numerics;
using Dawnbell.Desktop.Rendering;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Testing;
using Puppix;

namespace Dawnbell.Desktop.Tests;

public sealed class FrameRecorderTests
{
    /// <summary>Canvas units the recorder adds around every command.</summary>
    private const float Margin = 4;

    /// <summary>
    /// The canvas every Damage call is given, so a result equal to it means that everything must be
    /// redrawn.
    /// </summary>
    private static readonly RectF Whole = new(0, 0, 1080, 1920);
    /// <summary>
    /// Spans x 100 to 150 and y 100 to 120; the arguments are position and size, not two corners.
    /// </summary>
    private static readonly RectF Box = new(100, 100, 50, 20);

    /// <summary>
    /// Loaded once, on first use, which already happens while DamageCases is built because
    /// ModelDamage needs the meshes. A failed load throws with the loader's errors joined, and Lazy
    /// rethrows that same exception on later uses.
    /// </summary>
    private static readonly Lazy<PuppixModel> Character = new(() =>
    {
        // The fixture is looked up beside the test binaries, so it has to be copied to the output
        // folder.
        var folder = Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test");
        var character = CharacterInstance.Load(Path.Combine(folder, "fixture.model3.json"), new HeadlessTextures(folder), out var errors)
            ?? throw new InvalidOperationException(string.Join("\n", errors));
        // Nothing here updates the model again, so the meshes that are recorded and the bounds
        // that are expected belong to the same pose.
        character.Model.Update(0);
        return character.Model;
    });

    /// <summary>Each case draws a frame, then a second one; the damage is what the second differs by.</summary>
    public static TheoryData<string, Action<ICanvas>, Action<ICanvas>, RectF?> DamageCases => new()
    {
        { "nothing changed", c => c.FillRect(Box, Color.White), c => c.FillRect(Box, Color.White), null },
        { "a colour changed: its own rectangle", c => c.FillRect(Box, Color.White), c => c.FillRect(Box, Color.Black), Grown(Box) },
        {
            "a rectangle moved: where it was and where it is",
            c => c.FillRect(Box, Color.White),
            c => c.FillRect(Box with { X = 300 }, Color.White),
            Grown(new RectF(100, 100, 250, 20))
        },
        {
            "one of two changed: only that one",
            c => { c.FillRect(Box, Color.White); c.FillRect(Box with { Y = 500 }, Color.White); },
            c => { c.FillRect(Box, Color.White); c.FillRect(Box with { Y = 500 }, Color.Black); },
            Grown(Box with { Y = 500 })
        },
        {
            "a text changed: its measured width, grown for the glyphs' overhang",
            c => c.DrawText("12:00", new Vector2(10, 10), 40, Color.White),
            c => c.DrawText("12:01", new Vector2(10, 10), 40, Color.White),
            Grown(new RectF(10, 10, 100, 40), 10)
        },
        { "a command came: everything", c => c.FillRect(Box, Color.White), c => { c.FillRect(Box, Color.White); c.FillCircle(Vector2.One, 2, Color.White); }, Whole },
        { "a command went: everything", c => { c.FillRect(Box, Color.White); c.FillRect(Box, Color.White); }, c => c.FillRect(Box, Color.White), Whole },
        { "another kind in the same place: everything", c => c.FillRect(Box, Color.White), c => c.StrokeRect(Box, Color.White, 1), Whole },
        {
            "a clip moved: everything (what it hides changed)",
            c => { c.PushClip(Box); c.FillRect(Box, Color.White); c.PopClip(); },
            c => { c.PushClip(Box with { X = 0 }); c.FillRect(Box, Color.White); c.PopClip(); },
            Whole
        },
        {
            "the character moved: where its meshes were and are",
            c => c.AsMeshes().DrawModel(Character.Value, Matrix3x2.Identity, 1),
            c => c.AsMeshes().DrawModel(Character.Value, Matrix3x2.CreateTranslation(7, 0), 1),
            ModelDamage(Matrix3x2.Identity, Matrix3x2.CreateTranslation(7, 0))
        },
        {
            "the character faded: its meshes' rectangle",
            c => c.AsMeshes().DrawModel(Character.Value, Matrix3x2.Identity, 1),
            c => c.AsMeshes().DrawModel(Character.Value, Matrix3x2.Identity, 0.5f),
            ModelDamage(Matrix3x2.Identity, Matrix3x2.Identity)
        },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void The_damage_is_what_differs_from_the_frame_before(string name, Action<ICanvas> first, Action<ICanvas> second, RectF? damage)
    {
        // The name only labels the case in the test's output; nothing below depends on it.
        Assert.False(string.IsNullOrEmpty(name));
        var recorder = NewRecorder();
        recorder.Record(first);
        // A first frame has no predecessor to compare with, so it damages the whole canvas
        // whatever it draws.
        Assert.Equal(Whole, recorder.Damage(Whole));
        recorder.Record(second);
        AssertNear(damage, recorder.Damage(Whole));
    }

    [Fact]
    public void After_invalidation_everything_is_damaged_and_the_next_frame_compares_again()
    {
        var recorder = NewRecorder();
        recorder.Record(c => c.FillRect(Box, Color.White));
        recorder.Record(c => c.FillRect(Box, Color.White));
        // Damage was not asked for after the first frame, yet the result is null: the comparison
        // is between recorded frames, not between calls of Damage.
        Assert.Null(recorder.Damage(Whole));
        recorder.Invalidate();
        // The commands are still the same two equal frames; Invalidate alone turns null into the
        // whole canvas.
        Assert.Equal(Whole, recorder.Damage(Whole));
        // One more equal frame ends the invalidation, since it is compared with the frame recorded
        // before it.
        recorder.Record(c => c.FillRect(Box, Color.White));
        Assert.Null(recorder.Damage(Whole));
    }

    /// <summary>Background, character, time: which frames may keep the pictures below and above the character, and which show it moving.</summary>
    public static TheoryData<string, float, float, float, bool, bool, bool> LayerCases => new()
    {
        { "only the character moved", 0, 3, 0, false, true, false },
        { "only the time above it changed", 0, 0, 1, false, false, true },
        { "the background changed", 1, 0, 0, true, false, false },
        { "the background and the character changed", 1, 3, 0, true, true, false },
        { "the background and the time changed", 1, 0, 1, true, false, true },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_pictures_below_and_above_the_character_are_kept_unless_a_command_in_them_changed(
        string name, float background, float character, float time, bool belowChanged, bool characterChanged, bool aboveChanged)
    {
        Assert.False(string.IsNullOrEmpty(name));
        var recorder = NewRecorder();
        recorder.Record(c => Home(c, 0, 0, 0));
        // Damage is called before the layer flags are read, here and in the other tests that read
        // them.
        recorder.Damage(Whole);
        // Home's commands are 0 fill, 1 clip, 2 character, 3 text, 4 unclip, so a drawn model
        // counts as one command at index 2.
        Assert.Equal(2, recorder.CharacterAt);
        Assert.True(recorder.BelowCharacterChanged);
        Assert.True(recorder.CharacterChanged);
        Assert.True(recorder.AboveCharacterChanged);
        // The same five kinds of command in the same order, so the frames can be compared one by
        // one and a difference stays within its own layer. With character 3, only command 2
        // differs.
        recorder.Record(c => Home(c, background, character, time));
        recorder.Damage(Whole);
        Assert.Equal(2, recorder.CharacterAt);
        Assert.Equal(belowChanged, recorder.BelowCharacterChanged);
        Assert.Equal(characterChanged, recorder.CharacterChanged);
        Assert.Equal(aboveChanged, recorder.AboveCharacterChanged);
        Assert.False(recorder.CharacterAbove);
    }

    [Fact]
    public void A_second_character_counts_as_a_character_above_the_first()
    {
        var recorder = NewRecorder();
        recorder.Record(c =>
        {
            // Home has closed its clip by now, so the second character is command 5, after the
            // text. CharacterAt keeps pointing to the first one.
            Home(c, 0, 0, 0);
            c.AsMeshes().DrawModel(Character.Value, Matrix3x2.CreateTranslation(0, 500), 1);
        });
        Assert.Equal(2, recorder.CharacterAt);
        Assert.True(recorder.CharacterAbove);
        // CharacterAbove describes the latest frame only and falls back once the second character
        // is gone.
        recorder.Record(c => Home(c, 0, 0, 0));
        Assert.False(recorder.CharacterAbove);
    }

    [Fact]
    public void A_frame_after_a_changed_sequence_counts_every_layer_as_changed()
    {
        var recorder = NewRecorder();
        recorder.Record(c => Home(c, 0, 0, 0));
        recorder.Damage(Whole);
        recorder.Record(c =>
        {
            Home(c, 0, 0, 0);
            // A sixth command after five equal ones. Although the layers below and at the
            // character are identical, the changed length makes all three flags true.
            c.FillRect(Box, Color.White);
        });
        Assert.Equal(Whole, recorder.Damage(Whole));
        Assert.True(recorder.BelowCharacterChanged);
        Assert.True(recorder.CharacterChanged);
        Assert.True(recorder.AboveCharacterChanged);
    }

    [Fact]
    public void A_frame_without_a_character_has_no_split_and_its_commands_count_as_below()
    {
        var recorder = NewRecorder();
        recorder.Record(c => c.FillRect(Box, Color.White));
        recorder.Record(c => c.FillRect(Box, Color.White));
        // Equal frames give no damage even without a character, while the layer flags below still
        // read as changed. The flags alone therefore do not tell whether such a frame needs
        // redrawing.
        Assert.Null(recorder.Damage(Whole));
        Assert.Equal(-1, recorder.CharacterAt);
        Assert.True(recorder.BelowCharacterChanged);
        Assert.True(recorder.AboveCharacterChanged);
    }

    [Fact]
    public void Replaying_from_the_character_opens_the_clips_the_commands_below_it_left_open()
    {
        var recorder = NewRecorder();
        recorder.Record(c => Home(c, 0, 0, 0));
        var canvas = new RecordingCanvas();
        // A null area replays without skipping by position. Starting at command 2 leaves out the
        // clip at command 1, so Replay has to issue it first, or the closing unclip would have no
        // partner.
        recorder.Replay(canvas, null, recorder.CharacterAt);
        Assert.StartsWith("clip ", canvas.Commands[0], StringComparison.Ordinal);
        Assert.Contains(canvas.Commands, command => command.StartsWith("mesh", StringComparison.Ordinal));
        Assert.Equal("text \"12:00\" 10,10 40 #FFFFFFFF", canvas.Commands[^2]);
        Assert.Equal("unclip", canvas.Commands[^1]);
        Assert.DoesNotContain(canvas.Commands, command => command.StartsWith("fill ", StringComparison.Ordinal));

        var below = new RecordingCanvas();
        // The end index is exclusive: 0 to 2 gives the fill and the clip. No unclip is added, so
        // the clip is still open on the target canvas afterwards.
        recorder.Replay(below, null, 0, recorder.CharacterAt);
        Assert.Equal(["fill [0,0,1080,1920] #000000FF r0", "clip [0,0,1080,1920]"], below.Commands);
    }

    [Fact]
    public void Replaying_an_area_skips_the_commands_that_do_not_touch_it()
    {
        var recorder = NewRecorder();
        recorder.Record(c =>
        {
            c.FillRect(Box, Color.White);
            c.FillRect(Box with { Y = 800 }, Color.Black);
        });
        var canvas = new RecordingCanvas();
        // The area covers y 700 to 900. The first box ends at y 120 and is skipped; the second
        // spans y 800 to 820 and is replayed.
        recorder.Replay(canvas, new RectF(0, 700, 400, 200));
        Assert.Equal(["fill [100,800,50,20] #000000FF r0"], canvas.Commands);
    }

    /// <summary>The home screen's order: the background, a clip for the character, the character, the time over it.</summary>
    private static void Home(ICanvas c, float background, float character, float time)
    {
        // The background value is the red channel: 0 gives black, 1 gives red, which changes the
        // colour and nothing else.
        c.FillRect(Whole, new Color(background, 0, 0, 1));
        // The clip is the same in every frame, because a moved clip would damage everything and
        // hide what the layer cases compare.
        c.PushClip(Whole);
        c.AsMeshes().DrawModel(Character.Value, Matrix3x2.CreateTranslation(character, 0), 1);
        c.DrawText(time > 0 ? "12:01" : "12:00", new Vector2(10, 10), 40, Color.White);
        c.PopClip();
    }

    /// <summary>
    /// Stands in for font measuring with half the size per character: "12:00" at size 40 is 5 * 40
    /// / 2 = 100 wide and 40 high, the rectangle the text case expects.
    /// </summary>
    private static FrameRecorder NewRecorder() => new((text, size) => new Vector2(text.Length * size / 2, size));

    /// <summary>
    /// Grows on all four sides, so the size gains twice the margin: Box becomes x 96, y 96, width
    /// 58, height 28. With extra 10 each side moves by 14.
    /// </summary>
    private static RectF Grown(RectF r, float extra = 0)
    {
        var grow = Margin + extra;
        return new RectF(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow));
    }

    /// <summary>
    /// The smallest rectangle around both grown bounds, taken from the outer edges. With equal
    /// transforms, as in the fading case, it is just the one grown rectangle.
    /// </summary>
    private static RectF ModelDamage(Matrix3x2 before, Matrix3x2 after)
    {
        var a = Grown(MeshBoundsOf(before));
        var b = Grown(MeshBoundsOf(after));
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    private static RectF MeshBoundsOf(Matrix3x2 transform)
    {
        // Starting from the opposite extremes lets the first mesh set both corners. The draw list
        // needs at least one item, or the rectangle comes out inverted.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var item in Character.Value.DrawList.Items)
        {
            var bounds = MeshBounds.Of(item.Vertices.Span, transform);
            min = Vector2.Min(min, new Vector2(bounds.X, bounds.Y));
            max = Vector2.Max(max, new Vector2(bounds.Right, bounds.Bottom));
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Both must be null or both set; then each side may differ by 0.01, since mesh bounds pass
    /// through float transforms and may round differently.
    /// </summary>
    private static void AssertNear(RectF? expected, RectF? actual)
    {
        Assert.Equal(expected.HasValue, actual.HasValue);
        if (expected is { } e && actual is { } a)
        {
            Assert.Equal(e.X, a.X, 0.01f);
            Assert.Equal(e.Y, a.Y, 0.01f);
            Assert.Equal(e.Width, a.Width, 0.01f);
            Assert.Equal(e.Height, a.Height, 0.01f);
        }
    }
}

internal static class CanvasExtensions
{
    /// <summary>
    /// Throws InvalidCastException for a canvas that cannot draw meshes, so the canvas that Record
    /// hands to its callback must implement IMeshCanvas too.
    /// </summary>
    public static IMeshCanvas AsMeshes(this ICanvas canvas) => (IMeshCanvas)canvas;
}
