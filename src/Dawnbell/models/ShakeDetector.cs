using System.Numerics;

namespace Dawnbell.Models;

/// <summary>
/// Tells a shake from an acceleration stream sampled at 60 Hz: a low-pass filter with a one-second kernel follows the
/// steady acceleration, and a sample that differs from it by at least 2 g is a shake.
/// </summary>
public sealed class ShakeDetector(Vector3 acceleration)
{
    public const float accelerometerUpdateInterval = 1f / 60;
    public const float lowPassKernelWidthInSeconds = 1;
    public const float shakeDetectionThreshold = 2;
    public const float lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;

    private const float ThresholdSquared = shakeDetectionThreshold * shakeDetectionThreshold;

    public Vector3 lowPassValue { get; private set; } = acceleration;

    /// <summary>Takes one sample; true when it is a shake.</summary>
    public bool Step(Vector3 acceleration)
    {
        lowPassValue += (acceleration - lowPassValue) * lowPassFilterFactor;
        return (acceleration - lowPassValue).LengthSquared() >= ThresholdSquared;
    }

    public void Reset(Vector3 acceleration) => lowPassValue = acceleration;
}
