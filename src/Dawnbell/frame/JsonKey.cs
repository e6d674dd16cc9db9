namespace Dawnbell.Frame;

/// <summary>A record kept as JSON text (<see cref="PlainJson"/>); absent or unparsable text reads as null.</summary>
public sealed record JsonKey<T>(string Name) : StoreKey(Name)
    where T : class
{
    public T? Get() => PlainJson.Deserialize<T>(SaveData.Store.GetString(Name));

    public void Set(T value) => SaveData.Store.SetString(Name, PlainJson.Serialize(value));
}
