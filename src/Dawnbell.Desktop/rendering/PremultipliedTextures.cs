using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop.Rendering;

/// <summary>
/// Premultiplied-alpha copies of the host's textures for the character renderer, made once per texture (character
/// textures are premultiplied when decoded and used as they are). Premultiplying before filtering and mipmapping is
/// what keeps soft edges free of dark fringes. A copy whose source texture was released (or replaced) is dropped.
/// </summary>
internal sealed class PremultipliedTextures(RaylibTextures source) : IDisposable
{
    private readonly Dictionary<string, (uint SourceId, Texture2D Texture)> copies = [];

    public bool TryGet(TextureHandle handle, out Texture2D texture)
    {
        texture = default;
        if (!source.TryGet(handle, out var original))
        {
            Drop(handle.Key);
            return false;
        }

        if (source.IsPremultiplied(handle))
        {
            texture = original;
            return true;
        }

        if (copies.TryGetValue(handle.Key, out var copy) && copy.SourceId == original.Id)
        {
            texture = copy.Texture;
            return true;
        }

        Drop(handle.Key);
        DropReleased();
        texture = Premultiply(handle.Key, original);
        copies[handle.Key] = (original.Id, texture);
        return true;
    }

    public void Dispose()
    {
        foreach (var copy in copies.Values)
        {
            Raylib.UnloadTexture(copy.Texture);
        }

        copies.Clear();
    }

    private static Texture2D Premultiply(string key, Texture2D original)
    {
        // File-backed textures are decoded again rather than read back from the GPU.
        var image = File.Exists(key) ? Raylib.LoadImage(key) : Raylib.LoadImageFromTexture(original);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void Drop(string key)
    {
        if (copies.Remove(key, out var copy))
        {
            Raylib.UnloadTexture(copy.Texture);
        }
    }

    /// <summary>Unloads copies of textures the host no longer has.</summary>
    private void DropReleased()
    {
        foreach (var key in copies.Keys.Where(k => !source.TryGet(new TextureHandle(k, 0, 0), out _)).ToList())
        {
            Drop(key);
        }
    }
}
