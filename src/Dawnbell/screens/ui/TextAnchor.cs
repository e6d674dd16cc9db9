/*
 * Names nine text positions and splits each into the label's horizontal and vertical alignment by
 * arithmetic on its number.
 */
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>Where text sits in its box, horizontally and vertically.</summary>
public enum TextAnchor
{
    /// <summary>
    /// Order matters: ApplyTo reads these values as rows of three, left to right and top to bottom.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    public static void ApplyTo(this TextAnchor anchor, Label label)
    {
        // LowerCenter is 7: 7 % 3 = 1 picks the column and 7 / 3 = 2 the row.
        var i = (int)anchor;
        label.Align = (TextAlign)(i % 3);
        label.VerticalAlign = (TextVerticalAlign)(i / 3);
    }
}
