using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>The axis-aligned rectangle around transformed mesh vertices.</summary>
public static class MeshBounds
{
    /// <param name="vertices">x, y pairs.</param>
    /// <param name="transform">Applied to every vertex first.</param>
    public static RectF Of(ReadOnlySpan<float> vertices, Matrix3x2 transform)
    {
        if (vertices.Length < 2)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i + 1 < vertices.Length; i += 2)
        {
            var p = Vector2.Transform(new Vector2(vertices[i], vertices[i + 1]), transform);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
