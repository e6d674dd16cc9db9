namespace Puppix.Behaviours;

internal static class Smoothing
{
    /// <summary>The share of the way to a goal covered in dt by exponential smoothing.</summary>
    public static float Factor(float dt, float timeConstant) =>
        timeConstant > 0 ? 1f - MathF.Exp(-dt / timeConstant) : 1f;
}
