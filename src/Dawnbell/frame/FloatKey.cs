/*
 * Reads and writes one named float through SaveData.Store on every call, caching nothing.
 */
namespace Dawnbell.Frame;

/// <summary>A 32-bit float key.</summary>
public sealed record FloatKey(string Name, float Default) : StoreKey(Name)
{
    public float Get() => SaveData.Store.GetFloat(Name, Default);

    public void Set(float value) => SaveData.Store.SetFloat(Name, value);
}
