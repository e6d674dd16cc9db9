/*
 * Checks that a pose shows one part of a group at a time and fades between parts. The tests raise
 * or lower part opacities, call Update, and read back what the pose has made of them.
 */
using Puppix.Posing;
using Puppix.Tests.Support;

namespace Puppix.Tests.Rig;

public class PoseTests
{
    /// <summary>
    /// Ghost appears as a link and as a group member but is not a part of the model. Other belongs
    /// to no group.
    /// </summary>
    private static PuppixModel Model()
    {
        var model = ModelJson.Model("""
            "Parts": [ { "Id": "A" }, { "Id": "B" }, { "Id": "LinkA" }, { "Id": "Other" } ]
            """);
        model.Pose = Pose.Read("""
            { "FadeInTime": 0.5, "Groups": [ [ { "Id": "A", "Link": ["LinkA", "Ghost"] }, { "Id": "B" }, { "Id": "Ghost" } ] ] }
            """, "p.pose3.json", model.Parts);
        return model;
    }

    /// <summary>
    /// The indices follow the order of the Parts list in Model.
    /// </summary>
    private static (float A, float B, float Link) Opacities(PuppixModel m) =>
        (m.Parts.GetOpacity(0), m.Parts.GetOpacity(1), m.Parts.GetOpacity(2));

    [Fact]
    public void The_first_part_shows_when_none_is_raised_and_links_copy_it()
    {
        var model = Model();
        model.Update(0.1f);
        Assert.Equal((1f, 0f, 1f), Opacities(model));
        // The pose must leave a part outside its groups alone.
        Assert.Equal(1f, model.Parts.GetOpacity(3));
        Assert.Equal(1, model.Pose!.GroupCount);
    }

    [Theory]
    [InlineData(0.1f, 0.8f, 0.2f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(0.4f, 0.2f, 0.8f)]
    [InlineData(0.6f, 0f, 1f)]
    public void Switching_fades_the_new_part_in_without_a_see_through_gap(float t, float expectedA, float expectedB)
    {
        var model = Model();
        // A has to be established as the shown part first, or there would be no switch to fade.
        model.Update(0.1f);
        // These opacities act as a request: the pose sees B raised and replaces both values with
        // its own fade.
        model.Parts.SetOpacity(0, 0f);
        model.Parts.SetOpacity(1, 1f);
        // The small margin stops rounding in the summed time from adding an extra step; t = 0.1
        // must take exactly two.
        for (var elapsed = 0f; elapsed < t - 1e-4f; elapsed += 0.05f)
        {
            model.Update(0.05f);
            var (a, b, _) = Opacities(model);
            // This is the combined opacity of two stacked layers. With b rising as a falls, it is
            // lowest at 0.5 each: 0.5 + 0.5 * 0.5 = 0.75.
            Assert.True(b + (a * (1 - b)) >= 0.75f, $"coverage {b + (a * (1 - b))} at {elapsed}");
        }
        var (fa, fb, link) = Opacities(model);
        Assert.Equal(expectedA, fa, 3);
        Assert.Equal(expectedB, fb, 3);
        Assert.Equal(fa, link);
        Assert.Equal(1, model.Pose!.GetShown(0));
    }
}
