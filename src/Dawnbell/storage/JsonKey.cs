using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A record kept as JSON text (<see cref="PlainJson"/>); absent or unparsable text reads as null.</summary>
public sealed record JsonKey<T>(string Name) : StoreKey(Name)
    where T : class
{
    public T? Get(IKeyValueStore store) => PlainJson.Deserialize<T>(store.GetString(Name));

    public bool Set(IKeyValueStore store, T value) => store.SetString(Name, PlainJson.Serialize(value));
}
