using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Sound;

/// <summary>The key-value store the sound classes keep their settings in: the world's store service, else memory only.</summary>
internal static class SoundStore
{
    private static readonly MemoryKeyValueStore Fallback = new();

    public static IKeyValueStore Current => World.Current?.Services.TryGet<IKeyValueStore>() ?? Fallback;
}
