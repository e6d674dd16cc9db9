/*
 * Passes each read and write of one named integer straight to SaveData.Store.
 */
namespace Dawnbell.Frame;

/// <summary>A 32-bit integer key.</summary>
public sealed record IntKey(string Name, int Default) : StoreKey(Name)
{
    public int Get() => SaveData.Store.GetInt(Name, Default);

    public void Set(int value) => SaveData.Store.SetInt(Name, value);
}
