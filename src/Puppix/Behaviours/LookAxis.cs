namespace Puppix.Behaviours;

/// <summary>Which component of the look direction a parameter follows; Z is x times y (a tilt).</summary>
public enum LookAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
