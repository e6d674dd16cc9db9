/*
 * Pairs a name with a fallback; reads and writes go straight to the caller's store, uncached.
 */
using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A 32-bit float key.</summary>
public sealed record FloatKey(string Name, float Default) : StoreKey(Name)
{
    public float Get(IKeyValueStore store) => store.GetFloat(Name, Default);

    public bool Set(IKeyValueStore store, float value) => store.SetFloat(Name, value);
}
