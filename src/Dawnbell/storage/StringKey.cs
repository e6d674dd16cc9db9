using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>A string key.</summary>
public sealed record StringKey(string Name, string Default) : StoreKey(Name)
{
    public string Get(IKeyValueStore store) => store.GetString(Name, Default);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent (for defaults built at run time).</summary>
    public string Get(IKeyValueStore store, string defaultValue) => store.GetString(Name, defaultValue);

    public bool Set(IKeyValueStore store, string value) => store.SetString(Name, value);
}
