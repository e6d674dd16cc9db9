/*
 * Turns a rectangle into an indexed triangle mesh by dividing it into cells and dropping the
 * unwanted ones. FromArt keeps cells near visible pixels of an atlas part, and Solid keeps cells
 * whose centre passes a test. Both hand Build functions for keeping cells, placing corners and
 * finding UVs. Positions stay in model space; RigBuilder converts them to the parent's space
 * later.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>A mesh of rectangular cells laid over a part, keeping the cells its drawing touches.</summary>
internal sealed record GridMesh(double[] Positions, double[] Uvs, int[] Indices)
{
    /// <summary>
    /// Pixels by which the alpha scan extends past each cell side, so a cell with art just beyond
    /// its edge is kept too.
    /// </summary>
    private const int Reach = 2;

    public static GridMesh FromArt(Atlas atlas, AtlasSlot slot)
    {
        var b = slot.Part.Bounds;
        int cell = slot.Part.Cell;
        // Rounds up so a partial cell still covers the remainder: width 100 with cell 40 gives 139
        // / 40 = 3 columns, and the Math.Min below pulls the last edge from 120 back to 100.
        int cols = (b.Width + cell - 1) / cell, rows = (b.Height + cell - 1) / cell;
        bool Keep(int c, int r)
        {
            int x0 = b.Left + c * cell - Reach, y0 = b.Top + r * cell - Reach;
            for (int y = y0; y < y0 + cell + 2 * Reach; y++)
            {
                for (int x = x0; x < x0 + cell + 2 * Reach; x++)
                {
                    if (atlas.AlphaAt(slot, x, y) > 0)
                        return true;
                }
            }
            return false;
        }
        return Build(cols, rows, Keep,
            c => Math.Min(b.Left + c * cell, b.Right), r => Math.Min(b.Top + r * cell, b.Bottom),
            x => (slot.Rect.Left + x - b.Left) / Atlas.Size, y => (slot.Rect.Top + y - b.Top) / Atlas.Size);
    }

    /// <summary>A grid over a rectangle, cells whose centre is inside, UVs all on one tile (invisible hit meshes).</summary>
    public static GridMesh Solid(double left, double top, double right, double bottom, int cols, int rows, AtlasSlot blank,
        Func<double, double, bool> inside)
    {
        double u = (blank.Rect.Left + blank.Rect.Width / 2.0) / Atlas.Size, v = (blank.Rect.Top + blank.Rect.Height / 2.0) / Atlas.Size;
        double cw = (right - left) / cols, ch = (bottom - top) / rows;
        return Build(cols, rows, (c, r) => inside(left + (c + 0.5) * cw, top + (r + 0.5) * ch),
            c => left + c * cw, r => top + r * ch, _ => u, _ => v);
    }

    private static GridMesh Build(int cols, int rows, Func<int, int, bool> keep,
        Func<int, double> x, Func<int, double> y, Func<double, double> u, Func<double, double> v)
    {
        var index = new Dictionary<(int, int), int>();
        var positions = new List<double>();
        var uvs = new List<double>();
        var indices = new List<int>();
        int Vertex(int c, int r)
        {
            // Neighbouring cells share corners, so two kept cells side by side yield 6 vertices,
            // not 8, and move without splitting.
            if (index.TryGetValue((c, r), out int i))
                return i;
            i = positions.Count / 2;
            index[(c, r)] = i;
            positions.AddRange([x(c), y(r)]);
            uvs.AddRange([u(x(c)), v(y(r))]);
            return i;
        }
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (!keep(c, r))
                    continue;
                int a = Vertex(c, r), b = Vertex(c + 1, r), d = Vertex(c, r + 1), e = Vertex(c + 1, r + 1);
                // Two triangles split along the a-e diagonal; a lone cell gives 0, 1, 3, 0, 3, 2.
                indices.AddRange([a, b, e, a, e, d]);
            }
        }
        return new GridMesh([.. positions], [.. uvs], [.. indices]);
    }
}
