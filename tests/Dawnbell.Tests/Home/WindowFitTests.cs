/*
 * Checks two pure calculations behind the opening window: its size within the screen's work area,
 * and the interface scale read from desktop settings.
 */
using Dawnbell.Screens;

namespace Dawnbell.Tests.Home;

public class WindowFitTests
{
    /// <summary>
    /// At 1366 by 768 the height is 768 - 48 = 720 and the width 720 × 9/16 = 405. Large areas stop
    /// at 540 by 960 times the scale, tiny ones at 180 by 320.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 1f, 405, 720)]
    [InlineData(1366, 741, 1f, 389, 693)]
    [InlineData(1920, 1080, 1f, 540, 960)]
    [InlineData(1080, 1920, 1f, 540, 960)]
    [InlineData(800, 600, 1f, 310, 552)]
    [InlineData(3840, 2160, 2f, 1080, 1920)]
    [InlineData(1920, 1080, 1.5f, 567, 1008)]
    [InlineData(300, 200, 1f, 180, 320)]
    public void TheWindowOpensPhoneShapedWithinTheWorkArea(int areaWidth, int areaHeight, float scale, int width, int height) =>
        Assert.Equal((width, height), WindowFit.Choose(areaWidth, areaHeight, new InterfaceScale(scale)));

    /// <summary>
    /// 144 dpi over 96 gives 1.5. Unusable values fall back to 1, and 2000 dpi is held at 4.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f)]
    [InlineData("2", null, 2f)]
    [InlineData(null, "Xft.antialias:\t1\nXft.dpi:\t144\nXft.hinting:\t1\n", 1.5f)]
    [InlineData("1", "Xft.dpi:\t192", 2f)]
    [InlineData("2", "Xft.dpi:\t96", 2f)]
    [InlineData("zero", "Xft.dpi:\tlots", 1f)]
    [InlineData("0", "Xft.dpi:\t-96", 1f)]
    [InlineData(null, "Xft.dpi:\t2000", 4f)]
    public void TheInterfaceScaleFollowsTheDesktop(string? gdkScale, string? resources, float expected) =>
        Assert.Equal(expected, InterfaceScale.FromDesktop(gdkScale, resources).Value);
}
