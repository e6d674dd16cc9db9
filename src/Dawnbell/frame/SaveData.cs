using Dawnbell.Platform;

namespace Dawnbell.Frame;

/// <summary>
/// Typed accessors over the key-value store, grouped by subject. Every key is declared in <see cref="SaveKeys"/>.
/// The accessors run on the main thread; only the connectivity check downloads on a worker.
/// </summary>
public static partial class SaveData
{
    private static IKeyValueStore store = new MemoryKeyValueStore();

    /// <summary>The store behind every accessor; set at start-up. Replacing it drops the in-memory caches.</summary>
    public static IKeyValueStore Store
    {
        get => store;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            store = value;
            ResetCaches();
        }
    }

    /// <summary>Wall clock of the accessors (today's date, elapsed days); set at start-up.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The current local date-time.</summary>
    internal static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Forgets every cached value so the next reads go to the store.</summary>
    public static void ResetCaches()
    {
        UserSettings.ResetCache();
        OnCachesReset();
    }

    /// <summary>Lets another part of this class drop its own caches with <see cref="ResetCaches"/>.</summary>
    static partial void OnCachesReset();
}
