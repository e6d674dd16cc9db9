using System.Numerics;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// Rounded rectangles, circles and rounded outlines with anti-aliased edges: the shape is filled up to half a pixel
/// inside its edge and a one-pixel fringe fades from the colour to clear across the edge, so curves show no steps.
/// Coordinates are window pixels.
/// </summary>
internal static class SmoothShapes
{
    /// <summary>Width of the fading fringe, in pixels.</summary>
    public const float Fringe = 1f;

    private const int MinSegments = 4;
    private const int MaxSegments = 48;

    public static void FillRounded(Rectangle r, float radius, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[4 * (MaxSegments + 1)];
        Span<Vector2> normals = stackalloc Vector2[points.Length];
        var n = Outline(r, radius, points, normals);
        Fill(points[..n], normals[..n], new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)), color);
    }

    public static void FillCircle(Vector2 center, float radius, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[4 * (MaxSegments + 1)];
        Span<Vector2> normals = stackalloc Vector2[points.Length];
        var n = Outline(new Rectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), radius, points, normals);
        Fill(points[..n], normals[..n], center, color);
    }

    /// <summary>A band of <paramref name="thickness"/> pixels just outside the rounded rectangle's edge.</summary>
    public static void StrokeRounded(Rectangle r, float radius, float thickness, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[4 * (MaxSegments + 1)];
        Span<Vector2> normals = stackalloc Vector2[points.Length];
        var n = Outline(r, radius, points, normals);
        var clear = color with { A = 0 };
        var inner = Math.Max(0, (thickness - Fringe) / 2);
        Rlgl.CheckRenderBatchLimit(n * 18);
        Rlgl.Begin(DrawMode.Triangles);
        var mid = thickness / 2;
        Span<float> offsets = stackalloc float[] { mid - inner - Fringe, mid - inner, mid + inner, mid + inner + Fringe };
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            for (var band = 0; band < 3; band++)
            {
                Band(
                    points[i] + (normals[i] * offsets[band]), points[j] + (normals[j] * offsets[band]), band == 0 ? clear : color,
                    points[i] + (normals[i] * offsets[band + 1]), points[j] + (normals[j] * offsets[band + 1]), band == 2 ? clear : color);
            }
        }

        Rlgl.End();
    }

    /// <summary>The edge of a rounded rectangle, clockwise on screen, with the outward normal at each point; the count written.</summary>
    private static int Outline(Rectangle r, float radius, Span<Vector2> points, Span<Vector2> normals)
    {
        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        var segments = Math.Clamp((int)MathF.Ceiling(radius / 2), MinSegments, MaxSegments);
        Span<Vector2> centers =
        [
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + radius),
        ];
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var angle = (corner + ((float)s / segments)) * MathF.PI / 2;
                var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                points[n] = centers[corner] + (normal * radius);
                normals[n] = normal;
                n++;
            }
        }

        return n;
    }

    private static void Fill(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> normals, Vector2 center, Color color)
    {
        var clear = color with { A = 0 };
        var half = Fringe / 2;
        Rlgl.CheckRenderBatchLimit(points.Length * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < points.Length; i++)
        {
            var j = (i + 1) % points.Length;
            var innerI = points[i] - (normals[i] * half);
            var innerJ = points[j] - (normals[j] * half);
            Vertex(center, color);
            Vertex(innerJ, color);
            Vertex(innerI, color);
            Band(innerI, innerJ, color, points[i] + (normals[i] * half), points[j] + (normals[j] * half), clear);
        }

        Rlgl.End();
    }

    // Two triangles between an inner edge a0-a1 and an outer edge b0-b1, each edge in its own colour.
    private static void Band(Vector2 a0, Vector2 a1, Color inner, Vector2 b0, Vector2 b1, Color outer)
    {
        Vertex(a0, inner);
        Vertex(a1, inner);
        Vertex(b1, outer);
        Vertex(a0, inner);
        Vertex(b1, outer);
        Vertex(b0, outer);
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
