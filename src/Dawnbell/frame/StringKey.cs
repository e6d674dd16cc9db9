namespace Dawnbell.Frame;

/// <summary>A string key.</summary>
public sealed record StringKey(string Name, string Default) : StoreKey(Name)
{
    public string Get() => SaveData.Store.GetString(Name, Default);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when absent (for defaults built at run time).</summary>
    public string Get(string defaultValue) => SaveData.Store.GetString(Name, defaultValue);

    public void Set(string value) => SaveData.Store.SetString(Name, value);
}
