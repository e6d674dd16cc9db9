/*
 * Checks which drawables are found under a point of the fixture model, and in what order. Hits
 * turns the indices from HitTest into ids, while other checks ask about one named drawable.
 */
using Puppix.Tests.Support;

namespace Puppix.Tests.Rig;

public class HitTestTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so parameters changed in one case do not
    /// reach another.
    /// </summary>
    private readonly PuppixModel model = FixtureLoader.LoadModel();

    private string[] Hits(float x, float y)
    {
        // HitTest fills the buffer and returns how many entries it wrote; the rest of the span
        // must not be read.
        Span<int> hits = stackalloc int[8];
        var n = model.HitTest(x, y, hits);
        return [.. hits[..n].ToArray().Select(i => model.Drawables[i].Id)];
    }

    [Theory]
    [InlineData(62f, 42f, new string[0])]              // inside the face's bounding box, off its triangles
    [InlineData(100f, 60f, new[] { "Hair", "Face" })]  // topmost first
    [InlineData(100f, 110f, new[] { "Face", "Body" })]
    [InlineData(100f, 86f, new[] { "Hair", "Face" })]  // the transparent cheek is not hit
    [InlineData(5f, 5f, new string[0])]
    public void Hits_lie_on_deformed_triangles_of_visible_drawables(float x, float y, string[] expected) =>
        Assert.Equal(expected, Hits(x, y));

    [Fact]
    public void Hits_follow_deformation_and_opacity()
    {
        Assert.False(model.HitTest("Face", 145f, 80f));
        model.Parameters.SetValue("ParamAngleX", 30f);
        model.Parameters.SetValue("ParamCheek", 1f);
        // The new parameters count only after an update has deformed the mesh and made the cheek
        // visible, so the hit tests come after it.
        model.Update(0f);
        Assert.True(model.HitTest("Face", 145f, 80f));
        Assert.Equal(["Hair", "Cheek", "Face"], Hits(105f, 86f));
        Assert.False(model.HitTest("NoSuchDrawable", 100f, 60f));
    }

    [Fact]
    public void The_result_buffer_bounds_the_hits()
    {
        // Hair and Face both lie under this point, but there is room for one, and the topmost must
        // be kept.
        Span<int> one = stackalloc int[1];
        Assert.Equal(1, model.HitTest(100f, 60f, one));
        Assert.Equal("Hair", model.Drawables[one[0]].Id);
    }
}
