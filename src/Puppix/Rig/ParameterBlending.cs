namespace Puppix.Rig;

public static class ParameterBlending
{
    /// <summary>With weight w: Add p + v w; Multiply p (1 + (v - 1) w); Overwrite p + (v - p) w.</summary>
    public static float Apply(ParameterBlend blend, float current, float value, float weight) => blend switch
    {
        ParameterBlend.Multiply => current * (1f + ((value - 1f) * weight)),
        ParameterBlend.Overwrite => current + ((value - current) * weight),
        _ => current + (value * weight),
    };
}
