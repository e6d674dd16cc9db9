namespace Puppix.Data;

/// <summary>Upper bounds that model data must keep; they bound the memory a file can ask for.</summary>
public static class ModelLimits
{
    public const int MaxObjects = 10_000;
    public const int MaxKeyValues = 64;
    public const int MaxKeyforms = 4_096;
    public const int MaxGridCells = 64;
    public const int MaxVertices = 65_535;
    public const int MaxIndices = 3 * 131_072;
    public const int MaxMasks = 16;
}
