using System.Numerics;
using Dawnbell.Engine;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Where a character sits in a view rectangle. Layout units: the origin is the rectangle's centre, y points up and one
/// unit is half the rectangle's shorter side (so a 2 x 2 square fits exactly). Without a layout the whole model canvas
/// is fitted into the rectangle and centred. With one, <c>Width</c> (or else <c>Height</c>) sets the size keeping the
/// aspect, then <c>CenterX</c>/<c>X</c> (left edge) and <c>CenterY</c>/<c>Y</c> (top edge) place it.
/// </summary>
public static class ModelPlacement
{
    /// <summary>The transform from model units (y down) to canvas units.</summary>
    public static Matrix3x2 ModelToView(RectF view, float canvasWidth, float canvasHeight, ModelLayout? layout)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0 || view.Width <= 0 || view.Height <= 0)
        {
            return Matrix3x2.Identity;
        }

        var unit = Math.Min(view.Width, view.Height) / 2;
        float scale;
        if (layout?.Width is > 0 and var width)
        {
            scale = width * unit / canvasWidth;
        }
        else if (layout?.Height is > 0 and var height)
        {
            scale = height * unit / canvasHeight;
        }
        else
        {
            scale = Math.Min(view.Width / canvasWidth, view.Height / canvasHeight);
        }

        var size = new Vector2(canvasWidth, canvasHeight) * scale;
        var center = view.Center;
        var left = layout?.CenterX is { } cx ? center.X + (cx * unit) - (size.X / 2)
            : layout?.X is { } x ? center.X + (x * unit)
            : center.X - (size.X / 2);
        var top = layout?.CenterY is { } cy ? center.Y - (cy * unit) - (size.Y / 2)
            : layout?.Y is { } y ? center.Y - (y * unit)
            : center.Y - (size.Y / 2);
        return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(left, top);
    }
}
