namespace Dawnbell.Platform;

/// <summary>
/// The persistent key-value store: each key holds one 32-bit integer, 32-bit float or string.
/// Every write persists at once; reads of an absent key (or one of another type) return the default.
/// A write that failed returns false (the store has logged why); the key then keeps its former value.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool SetInt(string key, int value);

    bool SetFloat(string key, float value);

    bool SetString(string key, string value);

    bool HasKey(string key);

    bool DeleteKey(string key);

    /// <summary>The stored type of a key: "int", "float", "string", or "none" when absent.</summary>
    string TypeOf(string key);
}
