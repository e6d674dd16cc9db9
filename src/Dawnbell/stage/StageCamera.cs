using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Stage;

/// <summary>
/// The stage camera: an orthographic view of the character in world units (the character stands at the origin, y up,
/// 2 units tall; an orthographic size of 1 shows a view 2 units tall). It maps world points onto the display image.
/// </summary>
public sealed class StageCamera
{
    public Vector3 Position { get; set; }

    public float OrthographicSize { get; set; } = 1;

    /// <summary>Canvas units per world unit on a display image of this height.</summary>
    public float Scale(RectF display) => display.Height / (2 * OrthographicSize);

    /// <summary>World units to canvas units on the display image.</summary>
    public Matrix3x2 WorldToCanvas(RectF display)
    {
        var k = Scale(display);
        return Matrix3x2.CreateTranslation(-Position.X, -Position.Y) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(display.Center);
    }

    public Vector2 ToWorld(Vector2 canvasPoint, RectF display) =>
        Matrix3x2.Invert(WorldToCanvas(display), out var inverse) ? Vector2.Transform(canvasPoint, inverse) : Vector2.Zero;
}
