using System.Numerics;

namespace Dawnbell.Stage;

/// <summary>How a picture of one orientation code is shown upright: turned about the view axis (degrees, counter-clockwise), then mirrored.</summary>
public readonly record struct OrientationAdjustment(float rotation, bool isFlipHorizontal, bool isFlipVertical);

/// <summary>The upright picture's draw: mirrored in its own axes first, sized, then turned clockwise by quarter turns about its centre.</summary>
public readonly record struct PictureFit(Vector2 Size, int QuarterTurnsClockwise, bool FlipX, bool FlipY);

/// <summary>
/// Fits the background picture over the canvas, upright for its photograph orientation code (1 to 8) and covering
/// the whole canvas with its aspect kept (the canvas crops it).
/// </summary>
public static class BackgroundScaler
{
    /// <summary>Rows by orientation code; 0 and 1 leave the picture as stored.</summary>
    public static readonly IReadOnlyList<OrientationAdjustment> OrientationAdjustments =
    [
        new(0, false, false),
        new(0, false, false),
        new(0, true, false),
        new(0, true, true),
        new(0, false, true),
        new(-90, true, false),
        new(-90, false, false),
        new(90, true, false),
        new(90, false, false),
    ];

    /// <summary>The row of a code; a code without a row (a malformed file's) is shown as stored.</summary>
    public static OrientationAdjustment Row(int code) =>
        code >= 0 && code < OrientationAdjustments.Count ? OrientationAdjustments[code] : OrientationAdjustments[1];

    /// <summary>One fit of a picture of <paramref name="texture"/> pixels (or none) with orientation <paramref name="code"/> over <paramref name="canvas"/>.</summary>
    public static PictureFit Adjust(Vector2 canvas, Vector2? texture, int code)
    {
        var row = Row(code);
        var (w, h) = texture is { X: > 0, Y: > 0 } t ? (t.X, t.Y) : (1f, 1f);
        var (cw, ch) = code >= 5 && code < OrientationAdjustments.Count ? (canvas.Y, canvas.X) : (canvas.X, canvas.Y);
        var size = cw / w < ch / h ? new Vector2(w / h * ch, ch) : new Vector2(cw, h / w * cw);

        // Turning then mirroring on the screen's axes is mirroring first, then turning the other way when one axis is mirrored.
        var clockwise = (((int)MathF.Round(-row.rotation / 90) % 4) + 4) % 4;
        if (row.isFlipHorizontal != row.isFlipVertical)
        {
            clockwise = (4 - clockwise) % 4;
        }

        return new PictureFit(size, clockwise, row.isFlipHorizontal, row.isFlipVertical);
    }

    /// <summary>Where a point of the picture (in its unturned rectangle, origin at its centre, y down) lands relative to the canvas centre.</summary>
    public static Vector2 Map(PictureFit fit, Vector2 point)
    {
        var p = new Vector2(fit.FlipX ? -point.X : point.X, fit.FlipY ? -point.Y : point.Y);
        for (var i = 0; i < fit.QuarterTurnsClockwise; i++)
        {
            p = new Vector2(-p.Y, p.X);
        }

        return p;
    }
}
