using Puppix.Drawing;

namespace Puppix.Rig;

/// <summary>Point tests against the deformed triangles of the drawables of the last update.</summary>
internal static class HitTester
{
    /// <summary>Writes the hit drawables, topmost first, into <paramref name="hits"/>; returns the count.</summary>
    public static int HitTest(DrawList drawList, float x, float y, Span<int> hits)
    {
        var count = 0;
        var items = drawList.Items;
        for (var i = items.Length - 1; i >= 0 && count < hits.Length; i--)
        {
            var drawable = drawList.GetDrawable(items[i].Drawable);
            if (Contains(drawable, x, y))
                hits[count++] = drawable.Index;
        }
        return count;
    }

    public static bool Contains(Drawable drawable, float x, float y)
    {
        if (drawable.Opacity <= 0f)
            return false;
        var v = drawable.Vertices.Span;
        var indices = drawable.Indices.Span;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = 2 * indices[t], b = 2 * indices[t + 1], c = 2 * indices[t + 2];
            if (InTriangle(x, y, v[a], v[a + 1], v[b], v[b + 1], v[c], v[c + 1]))
                return true;
        }
        return false;
    }

    /// <summary>True inside or on the edge of the triangle, whichever way it winds.</summary>
    public static bool InTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var d1 = Cross(px, py, ax, ay, bx, by);
        var d2 = Cross(px, py, bx, by, cx, cy);
        var d3 = Cross(px, py, cx, cy, ax, ay);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(float px, float py, float ax, float ay, float bx, float by) =>
        ((px - bx) * (ay - by)) - ((ax - bx) * (py - by));
}
