/*
 * Checks the matrix that places a model's canvas inside a rectangle of the view. Each layout row
 * holds a layout and the rectangle it must lead to; the test sends two opposite canvas corners
 * through the matrix and compares the rectangle they span, within 0.01. A canvas without width or
 * without height must give the identity.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Puppix.Settings;

namespace Dawnbell.Tests.Models;

public sealed class ModelPlacementTests
{
    /// <summary>
    /// Spans x 100 to 500 and y 200 to 1000, so its centre is (300, 600). A width of 1 makes the
    /// canvas 200 by 100, which puts its corner at (300 - 100, 600 - 50) = (200, 550). Layout y
    /// points up: centre (0.5, 1) lands on (400, 400).
    /// </summary>
    private static readonly RectF View = new(100, 200, 400, 800);

    /// <summary>Where the model canvas (200 x 100 model units) lands in the view (a unit is 200 canvas units here).</summary>
    public static TheoryData<string, ModelLayout?, RectF> Cases => new()
    {
        { "no layout: fitted and centred", null, new RectF(100, 500, 400, 200) },
        { "empty layout: the same", new ModelLayout(null, null, null, null, null, null), new RectF(100, 500, 400, 200) },
        { "width 1 unit, centred", new ModelLayout(0, 0, null, null, 1, null), new RectF(200, 550, 200, 100) },
        { "height 1 unit sets the width by aspect", new ModelLayout(0, 0, null, null, null, 1), new RectF(100, 500, 400, 200) },
        { "width wins over height", new ModelLayout(0, 0, null, null, 1, 3), new RectF(200, 550, 200, 100) },
        { "centre moved right and up", new ModelLayout(0.5f, 1, null, null, 1, null), new RectF(300, 350, 200, 100) },
        { "left and top edges", new ModelLayout(null, null, -1, 2, 1, null), new RectF(100, 200, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Layout_places_the_model_canvas(string name, ModelLayout? layout, RectF expected)
    {
        var m = ModelPlacement.ModelToView(View, 200, 100, layout);
        var topLeft = Vector2.Transform(Vector2.Zero, m);
        // The far corner is kept signed: a matrix that mirrors the canvas gives a negative width
        // or height below and fails the comparison.
        var bottomRight = Vector2.Transform(new Vector2(200, 100), m);
        var actual = new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        Assert.True(Close(expected, actual), $"{name}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(200, 0)]
    public void A_degenerate_canvas_gives_the_identity(float width, float height) =>
        Assert.Equal(Matrix3x2.Identity, ModelPlacement.ModelToView(View, width, height, null));

    private static bool Close(RectF a, RectF b) =>
        Math.Abs(a.X - b.X) < 0.01 && Math.Abs(a.Y - b.Y) < 0.01 && Math.Abs(a.Width - b.Width) < 0.01 && Math.Abs(a.Height - b.Height) < 0.01;
}
