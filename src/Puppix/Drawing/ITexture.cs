namespace Puppix.Drawing;

/// <summary>A texture decoded by the caller; Puppix only hands it on to the renderer.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }
}
