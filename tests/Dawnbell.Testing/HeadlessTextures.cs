using System.Buffers.Binary;

using Dawnbell.Engine;

namespace Dawnbell.Testing;

/// <summary>Textures without a GPU: only the size is read (from a PNG's header); anything else gets 1 x 1.</summary>
public sealed class HeadlessTextures(string assetsFolder) : ITextureSource
{
    public TextureHandle? LoadAsset(string assetPath) => LoadFile(Path.Combine(assetsFolder, assetPath));

    public TextureHandle? LoadFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var header = new byte[24];
        using (var stream = File.OpenRead(path))
        {
            if (stream.Read(header, 0, header.Length) < header.Length)
            {
                return null;
            }
        }

        var isPng = header[1] == 'P' && header[2] == 'N' && header[3] == 'G';
        return isPng
            ? new TextureHandle(path, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)))
            : new TextureHandle(path, 1, 1);
    }

    public TextureHandle FromPixels(string key, int width, int height, ReadOnlySpan<byte> rgba) => new(key, width, height);

    public void Release(TextureHandle texture)
    {
    }
}
