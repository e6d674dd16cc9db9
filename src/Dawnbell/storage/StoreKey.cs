using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A key of the store (the world's <see cref="SaveData.Store"/>); the typed kinds add the value's type and default.</summary>
public abstract record StoreKey(string Name)
{
    public bool Exists(IKeyValueStore store) => store.HasKey(Name);

    public bool Delete(IKeyValueStore store) => store.DeleteKey(Name);
}
