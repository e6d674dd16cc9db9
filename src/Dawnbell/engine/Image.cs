using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>A filled rectangle or a picture; with <see cref="FillAmount"/> below 1 only the left part shows (a horizontal fill bar).</summary>
public sealed class Image : Component, IDrawable, IRaycastTarget
{
    public TextureHandle? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public float CornerRadius { get; set; }

    /// <summary>Outline drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public float FillAmount { get; set; } = 1f;

    /// <summary>Keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draw as a circle filling the rectangle's shorter side.</summary>
    public bool Circle { get; set; }

    public bool RaycastTarget { get; set; } = true;

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0)
        {
            return;
        }

        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (Circle)
        {
            canvas.FillCircle(rect.Center, Math.Min(rect.Width, rect.Height) / 2, color);
            return;
        }

        if (Texture is null)
        {
            canvas.FillRect(rect with { Width = rect.Width * fill }, color, CornerRadius);
            if (OutlineWidth > 0)
            {
                canvas.StrokeRect(rect, OutlineColor.WithAlpha(OutlineColor.A * alpha), OutlineWidth, CornerRadius);
            }

            return;
        }

        var dest = PreserveAspect ? Fit(rect, Texture.Width, Texture.Height) : rect;
        var source = new RectF(0, 0, Texture.Width * fill, Texture.Height);
        canvas.DrawImage(Texture, source, dest with { Width = dest.Width * fill }, color);
    }

    public bool HitTest(Vector2 point) => !Circle || Vector2.Distance(point, Node.Rect.Center) <= Math.Min(Node.Rect.Width, Node.Rect.Height) / 2;

    /// <summary>The largest rectangle of the given aspect centred in <paramref name="rect"/>.</summary>
    public static RectF Fit(RectF rect, float width, float height)
    {
        if (width <= 0 || height <= 0)
        {
            return rect;
        }

        var scale = Math.Min(rect.Width / width, rect.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectF(rect.X + ((rect.Width - w) / 2), rect.Y + ((rect.Height - h) / 2), w, h);
    }
}
