/*
 * Compares floats within a tolerance, for collection assertions that take a comparer.
 */
namespace Puppix.Tests.Support;

internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values within tolerance must share a hash code, and only a constant guarantees that.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
