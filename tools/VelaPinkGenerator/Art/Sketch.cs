using SkiaSharp;

namespace VelaPinkGenerator.Art;

/// <summary>Path and paint helpers for drawing the character's parts by code.</summary>
internal static class Sketch
{
    /// <summary>A closed smooth outline through the points (Catmull-Rom as cubic Beziers).</summary>
    public static SKPath Closed(params (float X, float Y)[] points) => Spline(points, closed: true);

    /// <summary>An open smooth curve through the points.</summary>
    public static SKPath Open(params (float X, float Y)[] points) => Spline(points, closed: false);

    /// <summary>Points mirrored about the vertical line x = axis.</summary>
    public static (float X, float Y)[] Mirror(float axis, (float X, float Y)[] points) =>
        [.. points.Select(p => (2 * axis - p.X, p.Y))];

    private static SKPath Spline((float X, float Y)[] p, bool closed)
    {
        var path = new SKPath();
        int n = p.Length;
        path.MoveTo(p[0].X, p[0].Y);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var p0 = p[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            path.CubicTo(
                p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f,
                p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f,
                p2.X, p2.Y);
        }
        if (closed)
            path.Close();
        return path;
    }

    /// <summary>Fills a path with a vertical gradient and strokes its outline.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom, SKColor outline, float width)
    {
        var b = path.Bounds;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom), [top, bottom], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
        }
        if (width > 0)
            Stroke(canvas, path, outline, width);
    }

    /// <summary>Strokes a path with round joins and caps.</summary>
    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = color,
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Paints a shape inside the clip path only (shading and highlights).</summary>
    public static void Inside(SKCanvas canvas, SKPath clip, SKPath shape, SKColor color, float blur = 0)
    {
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        if (blur > 0)
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>A filled shape with an optional blur.</summary>
    public static void Solid(SKCanvas canvas, SKPath shape, SKColor color, float blur = 0)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        if (blur > 0)
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawPath(shape, paint);
    }

    /// <summary>A stroke that tapers from full width in the middle to thin ends, drawn as a filled ribbon.</summary>
    public static void Taper(SKCanvas canvas, SKColor color, float width, params (float X, float Y)[] points)
    {
        using var curve = Open(points);
        using var measure = new SKPathMeasure(curve);
        float length = measure.Length;
        const int steps = 40;
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        for (int i = 0; i <= steps; i++)
        {
            float d = length * i / steps;
            measure.GetPositionAndTangent(d, out var pos, out var tan);
            float t = (float)i / steps;
            float w = width * 0.5f * MathF.Max(0.12f, MathF.Sin(MathF.PI * t));
            left.Add((pos.X - tan.Y * w, pos.Y + tan.X * w));
            right.Add((pos.X + tan.Y * w, pos.Y - tan.X * w));
        }
        right.Reverse();
        using var ribbon = new SKPath();
        ribbon.MoveTo(left[0].Item1, left[0].Item2);
        foreach (var p in left.Skip(1).Concat(right))
            ribbon.LineTo(p.Item1, p.Item2);
        ribbon.Close();
        Solid(canvas, ribbon, color);
    }

    /// <summary>A copy of the path mirrored about the character's centre line.</summary>
    public static SKPath Mirrored(SKPath path)
    {
        var copy = new SKPath(path);
        copy.Transform(SKMatrix.CreateScale(-1, 1, 600, 0));
        return copy;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }
}
