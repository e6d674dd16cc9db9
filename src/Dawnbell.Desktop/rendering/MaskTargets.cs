using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>Window-sized render targets for clipping masks, four mask sets each (one per colour channel); kept between frames.</summary>
internal sealed class MaskTargets : IDisposable
{
    private readonly List<RenderTexture2D> targets = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RenderTexture2D this[int index] => targets[index];

    /// <summary>Makes at least <paramref name="count"/> targets of the given size exist (all are made again when the size changes).</summary>
    public void Ensure(int count, int width, int height)
    {
        if (width != Width || height != Height)
        {
            Dispose();
            Width = width;
            Height = height;
        }

        while (targets.Count < count)
        {
            targets.Add(ColourTargets.Load(width, height));
        }
    }

    public void Dispose()
    {
        foreach (var target in targets)
        {
            Raylib.UnloadRenderTexture(target);
        }

        targets.Clear();
    }
}
