using Dawnbell.Capture;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Draws nodes into a render target of any size (the reference canvas fitted and centred, as in the window) and reads
/// the pixels back, top row first: the frames of a take and its still.
/// </summary>
internal sealed unsafe class OffscreenGrabber : IFrameGrabber, IDisposable
{
    private readonly FontAtlas fonts;

    // A renderer of its own: its mask targets keep this size while the window's keep the window's.
    private readonly PuppixRenderer characters;
    private readonly RaylibCanvas canvas;
    private RenderTexture2D target;

    public OffscreenGrabber(FontAtlas fonts, RaylibTextures textures)
    {
        this.fonts = fonts;
        characters = new PuppixRenderer(textures);
        canvas = new RaylibCanvas(fonts, textures, characters);
    }

    public bool Grab(IReadOnlyList<Node> roots, int width, int height, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4 || roots.Count == 0)
        {
            return false;
        }

        ColourTargets.Fit(ref target, width, height);
        if (target.Id == 0)
        {
            return false;
        }

        fonts.Flush();
        canvas.Fit(width, height);
        Raylib.BeginTextureMode(target);
        canvas.Begin(target, null);
        Raylib.ClearBackground(DesktopHost.Letterbox);
        roots[0].World.Ui.Draw(roots, canvas);
        canvas.End();
        Raylib.EndTextureMode();

        var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null)
        {
            return false;
        }

        // The target's rows run bottom to top.
        var row = width * 4;
        for (var y = 0; y < height; y++)
        {
            new ReadOnlySpan<byte>(pixels + ((height - 1 - y) * row), row).CopyTo(rgba.Slice(y * row, row));
        }

        Raylib.MemFree(pixels);
        return true;
    }

    public bool SavePng(ReadOnlySpan<byte> rgba, int width, int height, string path)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    public void Dispose()
    {
        characters.Dispose();
        ColourTargets.Unload(ref target);
    }
}
