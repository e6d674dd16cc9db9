using Dawnbell.Platform;

namespace Dawnbell.Frame;

/// <summary>Typed accessors over the key-value store, grouped by area.</summary>
public static partial class SaveData
{
    /// <summary>The store every accessor reads and writes.</summary>
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>The wall clock of the accessors.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;
}
