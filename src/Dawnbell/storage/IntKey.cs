/*
 * Reads and writes one named integer through the caller's store; only Exists tells absence from a
 * stored Default.
 */
using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A 32-bit integer key.</summary>
public sealed record IntKey(string Name, int Default) : StoreKey(Name)
{
    public int Get(IKeyValueStore store) => store.GetInt(Name, Default);

    public bool Set(IKeyValueStore store, int value) => store.SetInt(Name, value);
}
