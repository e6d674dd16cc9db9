/*
 * Fakes a blur by stacking translucent copies of the node's shape, largest first, each shifted
 * down by Offset. All copies overlap in the middle and fewer reach outward, so the shadow thins
 * towards its rim.
 */
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>A soft drop shadow under its node's rectangle (or circle); add it before the node's image so it draws beneath.</summary>
public sealed class Shadow : Component, IDrawable
{
    private const int Layers = 8;

    public float CornerRadius { get; set; } = Theme.RadiusMedium;

    public bool Circle { get; set; }

    public float Offset { get; set; } = Theme.ShadowOffset;

    public float Spread { get; set; } = Theme.ShadowSpread;

    public Color Color { get; set; } = Theme.ShadowColor;

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        var scale = Node.WorldScale;
        // Splits the opacity among the layers: a colour alpha of 0.4 drawn at full alpha gives
        // 0.05 per layer.
        var layerColor = Color.WithAlpha(Color.A * alpha / Layers);
        for (var i = Layers; i >= 1; i--)
        {
            // Total growth, half of it on each side. With Spread 16 and scale 1, the outermost
            // layer extends 8 past each edge and the innermost 1.
            var grow = Spread * scale * i / Layers;
            var r = new RectF(rect.X - (grow / 2), rect.Y - (grow / 2) + (Offset * scale), rect.Width + grow, rect.Height + grow);
            if (Circle)
            {
                canvas.FillCircle(r.Center, Math.Min(r.Width, r.Height) / 2, layerColor);
            }
            else
            {
                // The radius grows by the same half step as the edges, which keeps the corners of
                // all layers concentric.
                canvas.FillRect(r, layerColor, (CornerRadius * scale) + (grow / 2));
            }
        }
    }
}
