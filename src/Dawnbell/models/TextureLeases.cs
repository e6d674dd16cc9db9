using System.Runtime.CompilerServices;
using Dawnbell.Engine;

namespace Dawnbell.Models;

/// <summary>
/// Counts the users of each character texture. A host gives one texture to every load of the same file, so a texture
/// is released only when its last user lets it go (two views of one character, or a screen change that loads the
/// same character before the old screen is gone).
/// </summary>
public static class TextureLeases
{
    private static readonly ConditionalWeakTable<ITextureSource, Dictionary<string, int>> Counts = [];

    public static void Take(ITextureSource source, TextureHandle texture)
    {
        var counts = Counts.GetOrCreateValue(source);
        lock (counts)
        {
            counts[texture.Key] = counts.GetValueOrDefault(texture.Key) + 1;
        }
    }

    /// <summary>Gives up one use; the texture is released when no use is left.</summary>
    public static void Release(ITextureSource source, TextureHandle texture)
    {
        var counts = Counts.GetOrCreateValue(source);
        lock (counts)
        {
            var left = counts.GetValueOrDefault(texture.Key) - 1;
            if (left > 0)
            {
                counts[texture.Key] = left;
                return;
            }

            counts.Remove(texture.Key);
        }

        source.Release(texture);
    }
}
