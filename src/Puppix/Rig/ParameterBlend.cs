namespace Puppix.Rig;

/// <summary>How a value is blended into a parameter.</summary>
public enum ParameterBlend
{
    Add,
    Multiply,
    Overwrite,
}
