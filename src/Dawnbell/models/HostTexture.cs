using Dawnbell.Engine;
using Puppix.Drawing;

namespace Dawnbell.Models;

/// <summary>A character texture decoded by the host; renderers draw <see cref="Handle"/>.</summary>
public sealed class HostTexture(TextureHandle handle) : ITexture
{
    public TextureHandle Handle { get; } = handle;

    public int Width => Handle.Width;

    public int Height => Handle.Height;

    public override string ToString() => Handle.ToString();
}
