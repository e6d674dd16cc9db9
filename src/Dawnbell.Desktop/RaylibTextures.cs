using Dawnbell.Engine;
using Dawnbell.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Dawnbell.Desktop;

/// <summary>Textures uploaded to the GPU, by key; a file or asset loaded twice shares one texture.</summary>
internal sealed class RaylibTextures : ITextureSource, IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = [];
    private readonly Dictionary<string, TextureHandle> handles = [];

    /// <summary>Grows whenever pixels are replaced or released, so a kept picture of the screen can be known stale.</summary>
    public int Changes { get; private set; }

    public bool TryGet(TextureHandle handle, out Texture2D texture) => textures.TryGetValue(handle.Key, out texture);

    public TextureHandle? LoadAsset(string assetPath) => LoadFile(Assets.PathOf(assetPath));

    public TextureHandle? LoadFile(string path)
    {
        var key = Path.GetFullPath(path);
        if (handles.TryGetValue(key, out var existing))
        {
            return existing;
        }

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Textures: no image at {key} ({e.Message})");
            return null;
        }

        var image = Raylib.LoadImageFromMemory(Path.GetExtension(key).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Textures: {key} is not an image that can be decoded");
            return null;
        }

        return Upload(key, image);
    }

    public unsafe TextureHandle FromPixels(string key, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (handles.TryGetValue(key, out var old))
        {
            Release(old);
        }

        Changes++;
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        rgba[..Math.Min(rgba.Length, width * height * 4)].CopyTo(new Span<byte>(image.Data, width * height * 4));
        return Upload(key, image);
    }

    public void Release(TextureHandle texture)
    {
        if (textures.Remove(texture.Key, out var t))
        {
            Raylib.UnloadTexture(t);
            Changes++;
        }

        handles.Remove(texture.Key);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        handles.Clear();
    }

    private TextureHandle Upload(string key, Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        textures[key] = texture;
        var handle = new TextureHandle(key, texture.Width, texture.Height);
        handles[key] = handle;
        return handle;
    }
}
