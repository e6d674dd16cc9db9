/*
 * Couples a decoded image with the shader Renderer samples it through, clamped at the edges and
 * filtered linearly; it owns both, so disposing it also ends the image passed in.
 */
using Puppix.Drawing;
using SkiaSharp;

namespace VelaPinkGenerator.Preview;

/// <summary>A decoded texture for the offline renderer.</summary>
internal sealed class SkiaTexture(SKImage image) : ITexture, IDisposable
{
    public SKImage Image { get; } = image;

    public SKShader Shader { get; } = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp,
        new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));

    public int Width => Image.Width;

    public int Height => Image.Height;

    public void Dispose()
    {
        Shader.Dispose();
        Image.Dispose();
    }
}
