/*
 * Turns drawing calls in canvas units into raylib calls in window pixels. Fit works out Scale and
 * Offset, which every later call uses, so it has to follow each change of window size. Begin and
 * End enclose one round of drawing and reset the clip stack and the target. Raylib knows a single
 * scissor rectangle, so the nesting of clips is kept here: each stacked rectangle is already cut
 * to the one below it, and the top one is what applies.
 */
using System.Numerics;
using Dawnbell.Desktop.Rendering;
using Dawnbell.Engine;
using Puppix;
using Raylib_cs;
using Color = Dawnbell.Engine.Color;

namespace Dawnbell.Desktop;

/// <summary>
/// Draws the reference canvas into the window (or a window-sized target), scaled to fit and centred (letterboxed);
/// between <see cref="Begin"/> and <see cref="End"/> drawing can be limited to an area of the window.
/// </summary>
internal sealed class RaylibCanvas(FontAtlas fonts, RaylibTextures textures, PuppixRenderer characters) : ICanvas, IMeshCanvas
{
    /// <summary>
    /// Used only for the square outline in StrokeRect, where the roundness is 0; rounded shapes go
    /// through SmoothShapes.
    /// </summary>
    private const int CornerSegments = 12;
    /// <summary>
    /// In window pixels, not canvas units; empty means that drawing is not limited.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();
    /// <summary>
    /// Null stands for the window. DrawModel passes it on to the character renderer.
    /// </summary>
    private RenderTexture2D? target;

    public float Scale { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>Fits the canvas into a window of the given pixel size.</summary>
    public void Fit(int width, int height)
    {
        // The smaller ratio makes both sides fit. A 1000 x 500 canvas in a 2000 x 1500 window has
        // ratios 2 and 3, so Scale is 2; the 500 spare pixels in height are halved and Offset
        // becomes (0, 250).
        Scale = Math.Min(width / World.CanvasWidth, height / World.CanvasHeight);
        Offset = new Vector2((width - (World.CanvasWidth * Scale)) / 2, (height - (World.CanvasHeight * Scale)) / 2);
    }

    /// <summary>Starts drawing into <paramref name="into"/> (null: the window), only inside <paramref name="area"/> (window pixels) when given.</summary>
    public void Begin(RenderTexture2D? into, Rectangle? area)
    {
        // Only remembered here; this call does not bind the texture as raylib's drawing target.
        target = into;
        clips.Clear();
        if (area is { } a)
        {
            clips.Push(a);
            Scissor(a);
        }
    }

    public void End()
    {
        // One EndScissorMode is enough however many clips are left on the stack.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }

        target = null;
    }

    public RectF ToWindow(RectF r) => new(Offset.X + (r.X * Scale), Offset.Y + (r.Y * Scale), r.Width * Scale, r.Height * Scale);

    /// <summary>
    /// The inverse of ToWindow: with Scale 2 and Offset (0, 250), window point (20, 290) gives
    /// canvas point (10, 20). Points in the letterbox bars come out beyond the canvas edges.
    /// </summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        var r = Rect(rect);
        if (cornerRadius <= 0)
        {
            Raylib.DrawRectangleRec(r, Convert(color));
            return;
        }

        SmoothShapes.FillRounded(r, cornerRadius * Scale, Convert(color));
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        if (cornerRadius > 0)
        {
            SmoothShapes.StrokeRounded(Rect(rect), cornerRadius * Scale, thickness * Scale, Convert(color));
            return;
        }

        Raylib.DrawRectangleRoundedLinesEx(Rect(rect), 0, CornerSegments, thickness * Scale, Convert(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        SmoothShapes.FillCircle(Offset + (center * Scale), radius * Scale, Convert(color));

    /// <summary>
    /// A handle without a texture draws nothing. The source is in the texture's own pixels and
    /// stays unscaled.
    /// </summary>
    public void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint)
    {
        if (!textures.TryGet(texture, out var t))
        {
            return;
        }

        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        Raylib.DrawTexturePro(t, src, Rect(destination), Vector2.Zero, 0, Convert(tint));
    }

    public void DrawImageTurned(TextureHandle texture, Vector2 center, Vector2 size, int quarterTurns, bool flipX, bool flipY, Color tint)
    {
        if (!textures.TryGet(texture, out var t))
        {
            return;
        }

        // A negative source size makes raylib mirror the picture along that axis.
        var src = new Rectangle(0, 0, flipX ? -t.Width : t.Width, flipY ? -t.Height : t.Height);
        var c = Offset + (center * Scale);
        var dest = new Rectangle(c.X, c.Y, size.X * Scale, size.Y * Scale);
        // The origin is half the size, so the picture is placed by its centre and turns about it.
        // Five quarter turns become 90 degrees; size is the size before turning.
        Raylib.DrawTexturePro(t, src, dest, new Vector2(dest.Width, dest.Height) / 2, 90 * (quarterTurns % 4), Convert(tint));
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        // Required before fonts.Font is read, so the font used for drawing has been asked for this
        // text first.
        fonts.Require(text);
        Raylib.DrawTextEx(fonts.Font, text, Offset + (position * Scale), size * Scale, 0, Convert(color));
    }

    public Vector2 MeasureText(string text, float size) => fonts.Measure(text, size);

    /// <summary>
    /// Matrix3x2 products apply from left to right: model to canvas, then scale, then offset. With
    /// the last two swapped, the offset would be scaled as well.
    /// </summary>
    public void DrawModel(PuppixModel model, Matrix3x2 modelToCanvas, float opacity) =>
        characters.Draw(model, modelToCanvas * Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset), opacity, target, clips.TryPeek(out var clip) ? clip : null);

    public void PushClip(RectF rect)
    {
        var r = Rect(rect);
        if (clips.TryPeek(out var outer))
        {
            // Cutting to the outer clip keeps a nested area from drawing outside its parent.
            r = Intersect(r, outer);
        }

        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        clips.TryPop(out _);
        // Ending the scissor lifts every limit, so the outer clip, if there is one, must be set
        // again.
        Raylib.EndScissorMode();
        if (clips.TryPeek(out var outer))
        {
            Scissor(outer);
        }
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped, and the cast drops the fraction: 0.5 gives 127.
    /// </summary>
    public static Raylib_cs.Color Convert(Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255),
        (byte)(Math.Clamp(c.G, 0, 1) * 255),
        (byte)(Math.Clamp(c.B, 0, 1) * 255),
        (byte)(Math.Clamp(c.A, 0, 1) * 255));

    /// <summary>
    /// Position is cut to whole pixels and size is rounded up: x 10.6 and width 20.2 become 10 and
    /// 21.
    /// </summary>
    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)Math.Ceiling(r.Width), (int)Math.Ceiling(r.Height));

    private Rectangle Rect(RectF r)
    {
        var w = ToWindow(r);
        return new Rectangle(w.X, w.Y, w.Width, w.Height);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Areas that do not meet get size zero, not a negative one: spans 0 to 10 and 20 to 30
        // give x 20 and width 0.
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
