using Puppix.Rig;

namespace Puppix.Expressions;

/// <summary>One parameter change of an expression.</summary>
public readonly record struct ExpressionEntry(string Id, float Value, ParameterBlend Blend)
{
    public float Apply(float current, float weight) => ParameterBlending.Apply(Blend, current, Value, weight);
}
