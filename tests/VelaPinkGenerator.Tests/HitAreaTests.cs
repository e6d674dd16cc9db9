/*
 * Checks the tap areas of the packaged character at fixed canvas points, first in the resting pose
 * and then with the head tilted. Each test loads its model from the shared package and updates it
 * before testing hits.
 */
namespace VelaPinkGenerator.Tests;

/// <summary>Taps land on the areas named "Head" and "Body" where a person sees them, and nowhere in the empty corners.</summary>
public sealed class HitAreaTests(PackagedCharacter packaged) : IClassFixture<PackagedCharacter>
{
    [Theory]
    [InlineData(600, 250, "Head")]
    [InlineData(520, 600, "Head")]
    [InlineData(700, 420, "Head")]
    [InlineData(600, 1000, "Body")]
    [InlineData(520, 1200, "Body")]
    [InlineData(620, 1500, "Body")]
    [InlineData(40, 40, null)]
    [InlineData(1160, 40, null)]
    [InlineData(40, 1840, null)]
    [InlineData(1160, 1840, null)]
    [InlineData(150, 900, null)]
    public void PointHitsTheExpectedArea(float x, float y, string? area)
    {
        var model = packaged.Load(out _);
        model.Update(1 / 60f);
        // Both areas are tested at every point, so an overlap of head and body fails as well as a
        // miss.
        var hit = new List<string>();
        if (model.HitTest("HitAreaHead", x, y))
            hit.Add("Head");
        if (model.HitTest("HitAreaBody", x, y))
            hit.Add("Body");
        // A null area means that nothing may be hit.
        Assert.Equal(area is null ? [] : new[] { area }, hit);
    }

    [Fact]
    public void HeadAreaFollowsTheHeadWhenItTilts()
    {
        var model = packaged.Load(out _);
        model.Update(1 / 60f);
        Assert.False(model.HitTest("HitAreaHead", 860, 300));
        // These two points lie on opposite sides of the upright head. Tilting moves the area
        // towards larger x, so the answers must swap; a static area, or one that merely grew,
        // would fail.
        Assert.True(model.HitTest("HitAreaHead", 380, 350));
        model.Parameters.SetValue("ParamAngleZ", 30);
        model.Parameters.SetValue("ParamBodyAngleZ", 10);
        // The new angles need an update before the hit areas can follow them.
        model.Update(1 / 60f);
        Assert.True(model.HitTest("HitAreaHead", 860, 300));
        Assert.False(model.HitTest("HitAreaHead", 380, 350));
    }
}
