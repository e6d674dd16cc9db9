/*
 * Draws a frame and name for each hit area listed in the view's settings, asking the view for the
 * bounds again on each draw. It draws nothing while hidden or while the view has no settings.
 */
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Models.Preview;

/// <summary>Outlines the hit areas of the character in a view (around each area's deformed drawable) when shown.</summary>
public sealed class HitAreaOutlines : Component, IDrawable
{
    private const float Thickness = 4;
    private const float TextSize = 30;
    private static readonly Color Outline = Color.FromRgb(0x00A0E0);

    public PuppixView? View { get; set; }

    public bool Shown { get; set; }

    public void Draw(ICanvas canvas, float alpha)
    {
        if (!Shown || View?.Settings is not { } settings)
        {
            return;
        }

        foreach (var area in settings.HitAreas)
        {
            // An area for which the view returns no bounds is skipped; the others still draw.
            if (View.BoundsOf(area.Id) is { } bounds)
            {
                canvas.StrokeRect(bounds, Outline.WithAlpha(alpha), Thickness);
                canvas.DrawText(area.Name, new Vector2(bounds.X + Thickness, bounds.Y + Thickness), TextSize, Outline.WithAlpha(alpha));
            }
        }
    }
}
