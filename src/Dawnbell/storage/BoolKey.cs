using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A boolean kept as an integer: true is 1, false is 0; a stored value reads as true only when it is 1.</summary>
public sealed record BoolKey(string Name, bool Default) : StoreKey(Name)
{
    public bool Get(IKeyValueStore store) => store.GetInt(Name, Default ? 1 : 0) == 1;

    public bool Set(IKeyValueStore store, bool value) => store.SetInt(Name, value ? 1 : 0);
}
