using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Dawnbell.Desktop.Rendering;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Stage;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Dawnbell.Desktop;

/// <summary>
/// Textures uploaded to the GPU, by key; a file or asset loaded twice shares one texture. Image files are read,
/// decoded, converted and mipmapped on worker threads; the main thread only uploads the result
/// (<see cref="UploadDecoded"/>, once a frame, at most <see cref="UploadBytesPerFrame"/> a frame, so a large texture
/// arrives over several frames). Character textures are premultiplied there as well. A background is decoded at the
/// size that covers the window, and decoded again from its file when the window grows past it (the smaller texture is
/// drawn meanwhile). A load may be asked for from any thread (a character read by an import's worker); GL work stays on
/// the main thread.
/// </summary>
internal sealed unsafe class RaylibTextures : ITextureSource, IDisposable
{
    /// <summary>Pixel bytes uploaded per frame: about a 2048 x 2048 texture with its mipmaps.</summary>
    public const long UploadBytesPerFrame = 24L << 20;

    /// <summary>Assumed when GL cannot be asked; every GL 3.3 renderer samples at least this.</summary>
    private const int FallbackMaxTextureSize = 4096;

    private readonly Dictionary<string, Texture2D> textures = [];
    private readonly Dictionary<string, TextureHandle> handles = [];
    private readonly Dictionary<string, ImageUse> loading = [];
    private readonly HashSet<string> premultiplied = [];

    /// <summary>Backgrounds by key: their request and the window size their texture (or the decode under way) covers.</summary>
    private readonly Dictionary<string, (ImageRequest Request, (int Width, int Height) Covers)> backgrounds = [];

    /// <summary>Ready textures whose pixels are decoded again, larger.</summary>
    private readonly HashSet<string> redecoding = [];
    private readonly ConcurrentQueue<(TextureHandle Handle, Image? Image)> decoded = new();
    private readonly Lock gate = new();
    private readonly Queue<Upload> uploading = new();
    private readonly TextureUses uses = new();
    private int maxTextureSize;

    /// <summary>Grows whenever pixels are replaced or released, so a kept picture of the screen can be known stale.</summary>
    public int Changes { get; private set; }

    /// <summary>Called from a worker thread when a decoded image waits for its upload.</summary>
    public Action? Decoded { get; set; }

    /// <summary>The renderer's limit, asked of GL on the main thread at the first upload pass (until then the fallback).</summary>
    public int MaxTextureSize => Volatile.Read(ref maxTextureSize) is > 0 and var size ? size : FallbackMaxTextureSize;

    public bool TryGet(TextureHandle handle, out Texture2D texture)
    {
        lock (gate)
        {
            return textures.TryGetValue(handle.Key, out texture);
        }
    }

    /// <summary>True for a texture whose pixels were premultiplied when it was decoded.</summary>
    public bool IsPremultiplied(TextureHandle handle)
    {
        lock (gate)
        {
            return premultiplied.Contains(handle.Key);
        }
    }

    public TextureHandle? LoadAsset(string assetPath)
    {
        var key = Path.GetFullPath(Assets.PathOf(assetPath));
        lock (gate)
        {
            if (handles.TryGetValue(key, out var existing))
            {
                return existing;
            }
        }

        Image image;
        try
        {
            image = ReadImage(key, Path.GetExtension(key).ToLowerInvariant());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Textures: no image at {key} ({e.Message})");
            return null;
        }

        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Textures: {key} is not an image that can be decoded");
            return null;
        }

        return UploadNow(new TextureHandle(key, image.Width, image.Height), image);
    }

    public TextureHandle? LoadInBackground(string path, ImageUse use, out string? refusal)
    {
        if (ImageRequest.Plan(path, use, MaxTextureSize, out refusal) is not { } request)
        {
            return null;
        }

        TextureHandle handle;
        var covers = use == ImageUse.Background ? WindowSize() : default;
        lock (gate)
        {
            uses.Take(request.Key);
            if (handles.TryGetValue(request.Key, out var existing))
            {
                return existing;
            }

            handle = new TextureHandle(request.Key, request.Width, request.Height);
            handles[request.Key] = handle;
            loading[request.Key] = use;
            if (use == ImageUse.Background)
            {
                backgrounds[request.Key] = (request, covers);
            }
        }

        StartDecode(handle, request, covers);
        return handle;
    }

    /// <summary>Decodes on a worker; a background at the size that covers <paramref name="covers"/>.</summary>
    private void StartDecode(TextureHandle handle, ImageRequest request, (int Width, int Height) covers)
    {
        Task.Run(() =>
        {
            decoded.Enqueue((handle, Decode(request, covers)));
            Decoded?.Invoke();
        });
    }

    /// <summary>The window's size in pixels, or none before it opens (readable from any thread).</summary>
    private static (int Width, int Height) WindowSize() =>
        Raylib.IsWindowReady() ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : default;

    /// <summary>Decodes again, larger, the backgrounds the window has grown past (main thread).</summary>
    private void CoverGrownWindow()
    {
        var window = WindowSize();
        List<(TextureHandle, ImageRequest)>? grown = null;
        lock (gate)
        {
            foreach (var (key, (request, covers)) in backgrounds)
            {
                if ((window.Width > covers.Width || window.Height > covers.Height) && textures.ContainsKey(key) && !redecoding.Contains(key))
                {
                    (grown ??= []).Add((handles[key], request));
                }
            }

            if (grown is null)
            {
                return;
            }

            foreach (var (handle, request) in grown)
            {
                backgrounds[handle.Key] = (request, window);
                redecoding.Add(handle.Key);
            }
        }

        foreach (var (handle, request) in grown)
        {
            StartDecode(handle, request, window);
        }
    }

    public TextureState StateOf(TextureHandle texture)
    {
        lock (gate)
        {
            return textures.ContainsKey(texture.Key) ? TextureState.Ready
                : loading.ContainsKey(texture.Key) && handles.GetValueOrDefault(texture.Key) == texture ? TextureState.Loading
                : TextureState.Failed;
        }
    }

    /// <summary>
    /// Uploads what the workers have decoded (main thread), within the frame's share; a texture is ready once all of it
    /// is up. A result for a texture released meanwhile is dropped.
    /// </summary>
    public void UploadDecoded()
    {
        if (maxTextureSize == 0)
        {
            Volatile.Write(ref maxTextureSize, NativeRlgl.MaxTextureSize(FallbackMaxTextureSize));
        }

        CoverGrownWindow();

        while (decoded.TryDequeue(out var result))
        {
            var (handle, image) = result;
            if (image is not { } pixels)
            {
                // Failed: a first decode leaves the texture failed, a larger one leaves the smaller texture in place.
                lock (gate)
                {
                    if (handles.GetValueOrDefault(handle.Key) == handle)
                    {
                        loading.Remove(handle.Key);
                        redecoding.Remove(handle.Key);
                    }
                }

                continue;
            }

            if (!IsCurrent(handle))
            {
                Raylib.UnloadImage(pixels);
                continue;
            }

            var id = Rlgl.LoadTexture(null, pixels.Width, pixels.Height, pixels.Format, pixels.Mipmaps);
            uploading.Enqueue(new Upload(handle, pixels, id));
        }

        var budget = UploadBytesPerFrame;
        while (budget > 0 && uploading.TryPeek(out var upload))
        {
            if (!IsCurrent(upload.Handle))
            {
                Rlgl.UnloadTexture(upload.Texture);
                Raylib.UnloadImage(upload.Image);
                uploading.Dequeue();
                continue;
            }

            budget -= upload.Step(budget);
            if (upload.Done)
            {
                uploading.Dequeue();
                Finish(upload);
            }
        }
    }

    public unsafe TextureHandle FromPixels(string key, int width, int height, ReadOnlySpan<byte> rgba)
    {
        TextureHandle? old;
        lock (gate)
        {
            old = handles.GetValueOrDefault(key);
        }

        if (old is not null)
        {
            Unload(old);
        }

        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        rgba[..Math.Min(rgba.Length, width * height * 4)].CopyTo(new Span<byte>(image.Data, width * height * 4));
        return UploadNow(new TextureHandle(key, width, height), image);
    }

    /// <summary>Gives back a use of a texture, which goes with its last use (main thread).</summary>
    public void Release(TextureHandle texture)
    {
        if (uses.GiveBack(texture.Key))
        {
            Unload(texture);
        }
    }

    private void Unload(TextureHandle texture)
    {
        lock (gate)
        {
            if (textures.Remove(texture.Key, out var t))
            {
                Raylib.UnloadTexture(t);
                Changes++;
            }

            handles.Remove(texture.Key);
            loading.Remove(texture.Key);
            premultiplied.Remove(texture.Key);
            backgrounds.Remove(texture.Key);
            redecoding.Remove(texture.Key);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        handles.Clear();
        while (decoded.TryDequeue(out var result))
        {
            if (result.Image is { } image)
            {
                Raylib.UnloadImage(image);
            }
        }

        while (uploading.TryDequeue(out var upload))
        {
            Rlgl.UnloadTexture(upload.Texture);
            Raylib.UnloadImage(upload.Image);
        }
    }

    private bool IsCurrent(TextureHandle handle)
    {
        lock (gate)
        {
            return handles.GetValueOrDefault(handle.Key) == handle && (loading.ContainsKey(handle.Key) || redecoding.Contains(handle.Key));
        }
    }

    /// <summary>A texture whose every level is up: ready to draw, in place of the one it was decoded again for.</summary>
    private void Finish(Upload upload)
    {
        var image = upload.Image;
        var texture = new Texture2D { Id = upload.Texture, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        lock (gate)
        {
            redecoding.Remove(upload.Handle.Key);
            loading.Remove(upload.Handle.Key, out var use);
            if (use == ImageUse.CharacterTexture)
            {
                premultiplied.Add(upload.Handle.Key);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            }

            if (textures.Remove(upload.Handle.Key, out var replaced))
            {
                Raylib.UnloadTexture(replaced);
            }

            textures[upload.Handle.Key] = texture;
        }

        Changes++;
    }

    /// <summary>
    /// Reads and decodes on a worker thread, a background at the size that covers <paramref name="window"/>; null (logged)
    /// when the file does not give the image its header promised.
    /// </summary>
    private static Image? Decode(ImageRequest request, (int Width, int Height) window)
    {
        Image image;
        try
        {
            image = ReadImage(request.Path, request.Format);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Textures: {request.Path} cannot be read ({e.Message})");
            return null;
        }

        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Textures: {request.Path} is not an image that can be decoded");
            return null;
        }

        if (request.Use == ImageUse.CharacterTexture && (image.Width != request.Width || image.Height != request.Height))
        {
            Log.Warning($"Textures: {request.Path} decodes to {image.Width} x {image.Height}, not the {request.Width} x {request.Height} its header says");
            Raylib.UnloadImage(image);
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (request.Use == ImageUse.CharacterTexture)
        {
            // Premultiplying before mipmapping keeps soft edges free of dark fringes.
            Raylib.ImageAlphaPremultiply(ref image);
        }
        else
        {
            var (width, height) = request.Use == ImageUse.Background
                ? ImageRequest.CoverSize(request.Width, request.Height, window.Width, window.Height, turned: request.Format == ".jpg" && JpegOrientation.GetOrientationFromJpeg(request.Path) >= 5)
                : (request.Width, request.Height);
            if (image.Width != width || image.Height != height)
            {
                Raylib.ImageResize(ref image, width, height);
            }
        }

        BoxMipmaps.Build(ref image);
        return image;
    }

    /// <summary>
    /// Decodes a PNG or JPEG file (<paramref name="format"/> ".png" or ".jpg"), read into a native buffer that is freed
    /// at once: a managed copy of the file would stay in the large-object heap until a full collection.
    /// </summary>
    private static Image ReadImage(string path, string format)
    {
        using var stream = RegularFile.OpenRead(path);
        var length = stream.Length;
        if (length > ImageRequest.MaxFileBytes)
        {
            throw new IOException($"the file has {length} bytes; an image may have at most {ImageRequest.MaxFileBytes}");
        }

        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
        try
        {
            stream.ReadExactly(new Span<byte>(data, (int)length));
            Span<sbyte> type = stackalloc sbyte[8];
            type.Clear();
            for (var i = 0; i < Math.Min(format.Length, type.Length - 1); i++)
            {
                type[i] = (sbyte)format[i];
            }

            fixed (sbyte* name = type)
            {
                return Raylib.LoadImageFromMemory(name, data, (int)length);
            }
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>Uploads an image at once, with mipmaps made on the CPU (a software rasteriser's own are slower), and keeps it under the handle's key.</summary>
    private TextureHandle UploadNow(TextureHandle handle, Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        lock (gate)
        {
            textures[handle.Key] = texture;
            handles[handle.Key] = handle;
        }

        Changes++;
        return handle;
    }

    /// <summary>A decoded RGBA8 image with its mipmaps going up a band of rows at a time, level after level.</summary>
    private sealed class Upload(TextureHandle handle, Image image, uint texture)
    {
        private int level;
        private int row;
        private long levelOffset;

        public TextureHandle Handle { get; } = handle;

        public Image Image { get; } = image;

        public uint Texture { get; } = texture;

        public bool Done => level >= Image.Mipmaps;

        /// <summary>Uploads rows worth at most <paramref name="budget"/> bytes (at least one row); the bytes uploaded.</summary>
        public long Step(long budget)
        {
            var width = Math.Max(1, Image.Width >> level);
            var height = Math.Max(1, Image.Height >> level);
            var rowBytes = (long)width * 4;
            var rows = (int)Math.Clamp(budget / rowBytes, 1, height - row);
            NativeRlgl.UpdateTextureRows(Texture, level, row, width, rows, (byte*)Image.Data + levelOffset + (row * rowBytes));
            row += rows;
            if (row == height)
            {
                levelOffset += rowBytes * height;
                (level, row) = (level + 1, 0);
            }

            return rows * rowBytes;
        }
    }
}
