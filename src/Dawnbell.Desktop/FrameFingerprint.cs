/*
 * Runs the world's normal drawing against a canvas that feeds each call into one running hash,
 * giving a number for the frame without painting it. Of resets the hash, lets World.Draw call back
 * into the drawing methods, then reads the result. Each of those methods adds its own number
 * before its arguments, so a new canvas operation needs an unused one.
 */
using System.Numerics;
using Dawnbell.Engine;
using Puppix;

namespace Dawnbell.Desktop;

/// <summary>
/// A canvas that draws nothing and only hashes what would be drawn (characters' meshes included), so a still screen need not be drawn again.
/// Text is measured with the real font, so wrapping matches the drawn frame.
/// </summary>
internal sealed class FrameFingerprint(FontAtlas fonts) : ICanvas, IMeshCanvas
{
    /// <summary>
    /// A mutable struct: made readonly, each Add would change only a copy.
    /// </summary>
    private HashCode hash;

    public int Of(World world, Vector2 windowSize)
    {
        hash = default;
        // The window size counts too, so a resize changes the input even if the same calls follow.
        hash.Add(windowSize);
        world.Draw(this);
        // HashCode is seeded per process, so compare results only within one run and never store
        // them.
        return hash.ToHashCode();
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        hash.Add(1);
        hash.Add(rect);
        hash.Add(color);
        hash.Add(cornerRadius);
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        hash.Add(2);
        hash.Add(rect);
        hash.Add(color);
        hash.Add(thickness);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        hash.Add(3);
        hash.Add(center);
        hash.Add(radius);
        hash.Add(color);
    }

    public void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        hash.Add(4);
        hash.Add(texture);
        hash.Add(source);
        hash.Add(destination);
        hash.Add(tint);
    }

    public void DrawImageTurned(TextureHandle texture, Vector2 center, Vector2 size, int quarterTurns, bool flipX, bool flipY, Color tint)
    {
        hash.Add(9);
        hash.Add(texture);
        hash.Add(center);
        hash.Add(size);
        hash.Add(quarterTurns);
        hash.Add(flipX);
        hash.Add(flipY);
        hash.Add(tint);
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        hash.Add(5);
        hash.Add(text);
        hash.Add(position);
        hash.Add(size);
        hash.Add(color);
    }

    /// <summary>
    /// Adds nothing to the hash, but may rebuild the font atlas when the text has new characters.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => fonts.Measure(text, size);

    public void PushClip(RectF rect)
    {
        hash.Add(6);
        hash.Add(rect);
    }

    /// <summary>
    /// Has no arguments, so the number alone marks where clipping ends among the other calls.
    /// </summary>
    public void PopClip() => hash.Add(7);

    public void DrawModel(PuppixModel model, Matrix3x2 modelToCanvas, float opacity)
    {
        hash.Add(8);
        hash.Add(modelToCanvas);
        hash.Add(opacity);
        foreach (var item in model.DrawList.Items)
        {
            hash.Add(item.Drawable);
            hash.Add(item.Opacity);
            // Hashing the vertices themselves catches a character that moves while its placement
            // and opacity stay the same.
            foreach (var v in item.Vertices.Span)
            {
                hash.Add(v);
            }
        }
    }
}
