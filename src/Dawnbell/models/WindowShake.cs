using System.Numerics;

namespace Dawnbell.Models;

/// <summary>
/// The desktop's accelerometer: the window's position on the screen, sampled each frame, differentiated twice into an
/// acceleration in g (<see cref="PixelsPerSecondSquaredPerG"/>) on top of the resting 1 g of a phone lying flat, and
/// fed to the <see cref="ShakeDetector"/>. Shaking the window back and forth a few times a second makes a shake; moving
/// it across the screen does not.
/// </summary>
public sealed class WindowShake
{
    /// <summary>How many pixels per second squared count as 1 g.</summary>
    public const float PixelsPerSecondSquaredPerG = 20_000;

    /// <summary>Frames further apart than this restart the differentiation (the window was hidden, the program throttled).</summary>
    public const float MaxSampleGap = 0.25f;

    public static readonly Vector3 Resting = new(0, 0, -1);

    private Vector2? last;
    private Vector2 velocity;
    private bool hasVelocity;

    public ShakeDetector Detector { get; } = new(Resting);

    public Vector3 Acceleration { get; private set; } = Resting;

    /// <summary>Takes the window position after <paramref name="dt"/> seconds; true when the window was shaken.</summary>
    public bool Step(Vector2 windowPosition, float dt)
    {
        if (last is not { } previous || dt <= 0 || dt > MaxSampleGap)
        {
            last = windowPosition;
            hasVelocity = false;
            Acceleration = Resting;
            return false;
        }

        var v = (windowPosition - previous) / dt;
        last = windowPosition;
        var a = hasVelocity ? (v - velocity) / dt / PixelsPerSecondSquaredPerG : Vector2.Zero;
        velocity = v;
        hasVelocity = true;
        Acceleration = Resting + new Vector3(a.X, -a.Y, 0);
        if (!Detector.Step(Acceleration))
        {
            return false;
        }

        Detector.Reset(Acceleration);
        return true;
    }
}
