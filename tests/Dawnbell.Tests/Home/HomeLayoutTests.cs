/*
 * Checks the two arrangements of the home screen: a wide one with the character beside a column of
 * controls, and the phone layout for tall or square windows. Resize sets the interface scale and
 * the window size, then runs the world for 0.1 seconds so that the layout can react before
 * rectangles are read. Those rectangles are in canvas units, not pixels.
 */
using System.Numerics;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;

namespace Dawnbell.Tests.Home;

public sealed class HomeLayoutTests : IDisposable
{
    private readonly HomeFixture fx = new();

    public void Dispose() => fx.Dispose();

    private HomeLayout Layout => fx.World.FindObjectOfType<HomeLayout>()!;

    private void Resize(float width, float height, float interfaceScale = 1)
    {
        fx.World.Services.Set(new InterfaceScale(interfaceScale));
        fx.Host.WindowSize = new Vector2(width, height);
        fx.Host.Run(0.1f);
    }

    [Fact]
    public void AWideWindowPutsTheCharacterBesideTheClockAndButtons()
    {
        Resize(1366, 768);

        // The canvas spreads over the whole window (1920 units tall, so 3415 wide), centred on the reference canvas.
        var canvas = fx.Node("Canvas").Rect;
        Assert.True(Layout.Wide);
        Assert.Equal(1920 * 1366 / 768f, canvas.Width, 1);
        // 540 is half of the 1080-unit reference width, so the extra width is shared equally by
        // both sides.
        Assert.Equal(540, canvas.Center.X, 1);
        var character = fx.Node("Canvas/CharacterArea").Rect;
        var view = fx.Node("Canvas/CharacterArea/ModelImage").GetComponent<Dawnbell.Models.PuppixView>()!;
        Assert.Equal(canvas.X, character.X, 1);
        // The model is clipped to the character's area, which keeps it from drawing over the
        // column.
        Assert.Equal(character, view.Clip);
        foreach (var path in new[] { "Canvas/Clock", "Canvas/HomeBar", "Canvas/SerifuBox" })
        {
            var rect = fx.Node(path).Rect;
            Assert.True(rect.X >= character.Right && rect.Right <= canvas.Right, $"{path} at {rect} is not in the column right of {character}");
        }

        Assert.Equal(canvas, fx.Node("Canvas/Background").Rect);
    }

    [Fact]
    public void TheColumnFollowsTheDesktopsScaleNotTheWindowsHeight()
    {
        Resize(1920, 1080);
        // Converts canvas units to pixels: 1920 units span 1080 pixels, so 75 pixels are about
        // 133.3 units.
        var atOne = fx.Node("Canvas/HomeBar/MenuButton").Rect.Height * 1080 / 1920;

        Resize(1920, 1080, interfaceScale: 1.25f);
        var larger = fx.Node("Canvas/HomeBar/MenuButton").Rect.Height * 1080 / 1920;

        // 150 units of button at half a pixel a unit, then a quarter larger.
        Assert.Equal(75, atOne, 1);
        Assert.Equal(75 * 1.25f, larger, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(800, 800)]
    public void ATallOrSquareWindowKeepsThePhoneLayout(float width, float height)
    {
        // Going wide first makes the test cover the way back, where sizes and scales set by the
        // wide layout have to be undone.
        Resize(1920, 1080);
        Resize(width, height);

        Assert.False(Layout.Wide);
        Assert.Equal(fx.World.CanvasRect, fx.Node("Canvas").Rect);
        Assert.Equal(fx.World.CanvasRect, fx.Node("Canvas/CharacterArea").Rect);
        Assert.Equal(540, fx.Node("Canvas/Clock").Rect.Center.X, 1);
        Assert.Equal(1, fx.Node("Canvas/HomeBar").Scale);
    }
}
