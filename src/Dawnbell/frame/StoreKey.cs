namespace Dawnbell.Frame;

/// <summary>A key of the store (<see cref="SaveData.Store"/>); the typed kinds add the value's type and default.</summary>
public abstract record StoreKey(string Name)
{
    public bool Exists => SaveData.Store.HasKey(Name);

    public void Delete() => SaveData.Store.DeleteKey(Name);
}
