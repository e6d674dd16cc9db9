/*
 * Checks the draw list a model produces: its content, its batching and its order. Fixed frames are
 * reached by stepping the fixture model a known number of times, then formatted as text and
 * compared with files under Expected, which the same test rewrites when an environment variable is
 * set. The other tests count batches against the changes between neighbouring items, and use a
 * small inline model to pin interpolated draw order and ties.
 */
using Puppix.Tests.Support;

namespace Puppix.Tests.Drawing;

public class DrawListTests
{
    /// <summary>Set PUPPIX_UPDATE_EXPECTED=1 to rewrite the stored draw lists from the current output.</summary>
    private static void Compare(string name, string actual)
    {
        var stored = Path.Combine(AppContext.BaseDirectory, "Expected", name);
        if (Environment.GetEnvironmentVariable("PUPPIX_UPDATE_EXPECTED") == "1")
        {
            // Three levels up from the output folder lies the Expected folder that gets rewritten,
            // while the comparison reads the copy beside the test binaries, so new text counts
            // only once it is copied there.
            var source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Expected", name));
            File.WriteAllText(source, actual);
            return;
        }
        Assert.Equal(File.ReadAllText(stored), actual);
    }

    public static TheoryData<string, Action<PuppixModel>> Frames => new()
    {
        { "rest.txt", _ => { } },
        { "tap_0.6s.txt", m => { m.Motions.Play("tap"); Step(m, 0.6f); } },
        { "smile_turned.txt", m =>
            {
                m.Expressions.Set("smile");
                m.Parameters.SetValue("ParamAngleZ", 30f);
                m.Parameters.SetValue("ParamAngleX", -15f);
                Step(m, 1f);
            } },
    };

    private static void Step(PuppixModel model, float seconds)
    {
        // Rounding keeps the step count whole when the float product lands just off it: 0.6 s
        // gives 18 updates, 1 s gives 30.
        for (var i = 0; i < (int)MathF.Round(seconds * 30f); i++)
            model.Update(1f / 30f);
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Draw_lists_of_fixed_frames_match_the_stored_ones(string name, Action<PuppixModel> frame)
    {
        var model = FixtureLoader.LoadModel();
        // No automatic blink may move the eyes while the frame is stepped, or the text would
        // depend on blink timing.
        model.EyeBlink = null;
        frame(model);
        Compare(name, DrawListText.Format(model));
    }

    [Fact]
    public void Batches_break_only_where_texture_blend_or_mask_change()
    {
        var model = FixtureLoader.LoadModel();
        var items = model.DrawList.Items.ToArray();
        var changes = items.Zip(items.Skip(1), (a, b) =>
            a.TextureIndex != b.TextureIndex || a.BlendMode != b.BlendMode || a.MaskSet != b.MaskSet || a.InvertMask != b.InvertMask).Count(c => c);
        Assert.Equal(changes + 1, model.DrawList.BatchCount);
        Assert.Equal(items.Length, model.DrawList.Batches.ToArray().Sum(b => b.Count));
    }

    [Fact]
    public void Draw_order_follows_keyforms_and_ties_keep_mesh_order()
    {
        var model = ModelJson.Model("""
            "Parameters": [ { "Id": "P", "Min": 0, "Default": 0, "Max": 1 } ],
            "Meshes": [
              { "Id": "A", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [], "Keys": [ { "Parameter": "P", "Values": [0, 1] } ],
                "Keyforms": [ { "Positions": [0, 0], "DrawOrder": 100 }, { "Positions": [0, 0], "DrawOrder": 900 } ] },
              { "Id": "B", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] },
              { "Id": "C", "Texture": 0, "VertexCount": 1, "Uvs": [0, 0], "Indices": [], "Keyforms": [ { "Positions": [0, 0] } ] } ]
            """);
        string Order() => string.Concat(model.DrawList.Items.ToArray().Select(i => model.Drawables[i.Drawable].Id));
        Assert.Equal("ABC", Order());
        // A's order runs from 100 to 900 over P: 0.5 gives 500, a tie that mesh order settles, and
        // 0.6 gives 580, which puts A behind B and C.
        model.Parameters.SetValue("P", 0.5f);
        model.Update(0f);
        Assert.Equal("ABC", Order());
        model.Parameters.SetValue("P", 0.6f);
        model.Update(0f);
        Assert.Equal("BCA", Order());
        Assert.Equal(1, model.DrawList.BatchCount);
    }
}
