namespace Puppix.Rig;

/// <summary>
/// Maps unit-square points through a grid of control points by bilinear interpolation of the
/// cell they fall in. Points outside the square use the nearest border cell, extended linearly.
/// </summary>
public static class WarpGrid
{
    public static void Map(ReadOnlySpan<float> grid, int columns, int rows, float u, float v, out float x, out float y)
    {
        var (o00, o01, s, t) = Cell(columns, rows, u, v);
        var a = (1 - s) * (1 - t);
        var b = s * (1 - t);
        var c = (1 - s) * t;
        var d = s * t;
        x = (a * grid[o00]) + (b * grid[o00 + 2]) + (c * grid[o01]) + (d * grid[o01 + 2]);
        y = (a * grid[o00 + 1]) + (b * grid[o00 + 3]) + (c * grid[o01 + 1]) + (d * grid[o01 + 3]);
    }

    /// <summary>The direction (radians) of the grid's u axis at a point.</summary>
    public static float TurnAt(ReadOnlySpan<float> grid, int columns, int rows, float u, float v)
    {
        var (o00, o01, _, t) = Cell(columns, rows, u, v);
        var dx = ((1 - t) * (grid[o00 + 2] - grid[o00])) + (t * (grid[o01 + 2] - grid[o01]));
        var dy = ((1 - t) * (grid[o00 + 3] - grid[o00 + 1])) + (t * (grid[o01 + 3] - grid[o01 + 1]));
        return MathF.Atan2(dy, dx);
    }

    /// <summary>Maps x, y pairs in place.</summary>
    public static void MapAll(ReadOnlySpan<float> grid, int columns, int rows, Span<float> points)
    {
        for (var i = 0; i + 1 < points.Length; i += 2)
        {
            Map(grid, columns, rows, points[i], points[i + 1], out var x, out var y);
            points[i] = x;
            points[i + 1] = y;
        }
    }

    private static (int O00, int O01, float S, float T) Cell(int columns, int rows, float u, float v)
    {
        var fu = u * columns;
        var fv = v * rows;
        var ci = Math.Clamp((int)MathF.Floor(fu), 0, columns - 1);
        var ri = Math.Clamp((int)MathF.Floor(fv), 0, rows - 1);
        var o00 = 2 * ((ri * (columns + 1)) + ci);
        return (o00, o00 + (2 * (columns + 1)), fu - ci, fv - ri);
    }
}
