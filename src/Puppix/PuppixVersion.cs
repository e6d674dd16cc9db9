namespace Puppix;

/// <summary>Version of the model data format this runtime reads and writes.</summary>
public static class PuppixVersion
{
    public const int ModelDataFormat = 1;
}
