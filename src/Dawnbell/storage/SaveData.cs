using Dawnbell.Platform;

namespace Dawnbell.Storage;

/// <summary>
/// Typed accessors over the world's key-value store, grouped by subject (<see cref="UserSettings"/>, <see cref="Alarm"/>,
/// <see cref="Timer"/>, <see cref="Stopwatch"/>, <see cref="AppData"/>). Every key is declared in <see cref="SaveKeys"/>.
/// One per world, built by the composition root; reach it as <c>World.SaveData</c>. The accessors run on the main
/// thread; only the connectivity check downloads on a worker.
/// </summary>
public sealed partial class SaveData
{
    /// <param name="store">The store behind every accessor.</param>
    /// <param name="clock">Wall clock of the accessors (today's date, elapsed days).</param>
    /// <param name="settings">The program's settings (the connectivity probe).</param>
    /// <param name="schedule">Hands an action to the main thread.</param>
    /// <param name="alarmDirectory">The alarm service's directory of alarm files.</param>
    /// <param name="http">The connectivity probe's requests.</param>
    public SaveData(IKeyValueStore store, TimeProvider clock, AppSettings settings, Action<Action> schedule, Func<string> alarmDirectory, Platform.HttpGet http)
    {
        Store = store;
        Clock = clock;
        UserSettings = new UserSettingsData(this);
        Alarm = new AlarmData(this, alarmDirectory);
        Timer = new TimerData(store);
        Stopwatch = new StopwatchData(store);
        AppData = new AppDataCheck(settings, schedule, http);
    }

    public IKeyValueStore Store { get; }

    public TimeProvider Clock { get; }

    public UserSettingsData UserSettings { get; }

    public AlarmData Alarm { get; }

    public TimerData Timer { get; }

    public StopwatchData Stopwatch { get; }

    public AppDataCheck AppData { get; }

    /// <summary>The current local date-time.</summary>
    internal DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Forgets every cached value so the next reads go to the store.</summary>
    public void ResetCaches() => UserSettings.ResetCache();

    /// <summary>Writes the record, or deletes the key for null.</summary>
    private static void SetOrDelete<T>(IKeyValueStore store, JsonKey<T> key, T? value)
        where T : class
    {
        if (value is null)
        {
            key.Delete(store);
        }
        else
        {
            key.Set(store, value);
        }
    }
}
