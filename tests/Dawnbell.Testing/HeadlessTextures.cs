using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Testing;

/// <summary>
/// Textures without a GPU: only the size is read (from a PNG's or JPEG's header); an asset that is neither gets 1 x 1.
/// Images loaded in the background are ready at once unless <see cref="HoldDecodes"/> keeps them loading until
/// <see cref="FinishDecodes"/>. Uses are counted as the desktop's source counts them: a texture goes (and then draws
/// nothing) with its last use. Loads may be asked for from any thread.
/// </summary>
public sealed class HeadlessTextures(string assetsFolder) : ITextureSource
{
    private readonly Dictionary<string, TextureHandle> loading = [];
    private readonly HashSet<string> failing = [];
    private readonly HashSet<string> gone = [];
    private readonly TextureUses uses = new();
    private readonly Lock gate = new();

    public int MaxTextureSize { get; set; } = 16384;

    /// <summary>While true, images loaded in the background stay <see cref="TextureState.Loading"/>.</summary>
    public bool HoldDecodes { get; set; }

    /// <summary>Images asked for in the background, by key, in order.</summary>
    public List<string> Requested { get; } = [];

    /// <summary>The keys of the textures that went (their last use given back), in order.</summary>
    public List<string> Released { get; } = [];

    public TextureHandle? LoadAsset(string assetPath)
    {
        var path = Path.Combine(assetsFolder, assetPath);
        if (!File.Exists(path))
        {
            return null;
        }

        return ImageHeader.Read(path, out _) is { } size ? new TextureHandle(path, size.Width, size.Height) : new TextureHandle(path, 1, 1);
    }

    public TextureHandle? LoadInBackground(string path, ImageUse use, out string? refusal)
    {
        if (ImageRequest.Plan(path, use, MaxTextureSize, out refusal) is not { } request)
        {
            return null;
        }

        var handle = new TextureHandle(request.Key, request.Width, request.Height);
        uses.Take(request.Key);
        lock (gate)
        {
            Requested.Add(request.Key);
            gone.Remove(request.Key);
            if (HoldDecodes)
            {
                loading[request.Key] = handle;
            }
        }

        return handle;
    }

    /// <summary>Makes the held images of files whose path ends so fail to decode when they finish.</summary>
    public void FailDecodeOf(string pathEnd) => failing.Add(pathEnd);

    /// <summary>The held images are decoded.</summary>
    public void FinishDecodes()
    {
        lock (gate)
        {
            HoldDecodes = false;
            foreach (var key in loading.Keys.Where(k => !failing.Any(f => k.EndsWith(f, StringComparison.Ordinal) || k.EndsWith(f + "#picture", StringComparison.Ordinal) || k.EndsWith(f + "#background", StringComparison.Ordinal))).ToList())
            {
                loading.Remove(key);
            }
        }
    }

    public TextureState StateOf(TextureHandle texture)
    {
        lock (gate)
        {
            return gone.Contains(texture.Key) ? TextureState.Failed
                : !loading.TryGetValue(texture.Key, out var held) ? TextureState.Ready
                : HoldDecodes && held == texture ? TextureState.Loading
                : TextureState.Failed;
        }
    }

    public TextureHandle FromPixels(string key, int width, int height, ReadOnlySpan<byte> rgba) => new(key, width, height);

    public void Release(TextureHandle texture)
    {
        if (!uses.GiveBack(texture.Key))
        {
            return;
        }

        lock (gate)
        {
            Released.Add(texture.Key);
            gone.Add(texture.Key);
            loading.Remove(texture.Key);
        }
    }
}
