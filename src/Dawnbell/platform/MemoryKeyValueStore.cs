/*
 * Keeps each value boxed under its key in one dictionary, where the box's runtime type doubles as
 * the stored type that typed reads and TypeOf check.
 */
namespace Dawnbell.Platform;

/// <summary>An in-memory store for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = [];

    /// <summary>
    /// Nothing is converted: after SetFloat("a", 1f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool SetInt(string key, int value) => Put(key, value);

    public bool SetFloat(string key, float value) => Put(key, value);

    public bool SetString(string key, string value) => Put(key, value);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// True even for an absent key; false would mean a failed write.
    /// </summary>
    public bool DeleteKey(string key)
    {
        values.Remove(key);
        return true;
    }

    /// <summary>
    /// The fallback arm can only be a string, because Put receives nothing but int, float and
    /// string.
    /// </summary>
    public string TypeOf(string key) => values.TryGetValue(key, out var v)
        ? v switch { int => "int", float => "float", _ => "string" }
        : "none";

    /// <summary>
    /// Replaces a former value of any type, so the last write decides the key's type.
    /// </summary>
    private bool Put(string key, object value)
    {
        values[key] = value;
        return true;
    }
}
