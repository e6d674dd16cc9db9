using Dawnbell.Engine;

namespace Dawnbell.Screens.Dialogs;

/// <summary>
/// Keeps dialogs off the ringing screen: nothing may cover its Wake up and Snooze buttons. A dialog asked for while
/// a ring is on its way or the ringing screen shows waits, and opens on the first other screen that comes up after
/// the ring (the same message once).
/// </summary>
public sealed class RingDialogHold
{
    private readonly World world;
    private readonly List<(string Key, Action Show)> held = [];

    public RingDialogHold(World world)
    {
        this.world = world;
        world.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>The messages waiting for the ring to end.</summary>
    public IReadOnlyList<string> Held => [.. held.Select(h => h.Key)];

    /// <summary>The world's hold, which the composition root built.</summary>
    public static RingDialogHold For(World world) => world.Services.Get<RingDialogHold>();

    /// <summary>True when <paramref name="show"/> was kept for later because a ring is up; <paramref name="key"/> names the message.</summary>
    public bool Hold(string key, Action show)
    {
        if (!RingUp)
        {
            return false;
        }

        if (held.All(h => h.Key != key))
        {
            Log.Info($"RingDialogHold - the message \"{key}\" waits until the ring is over");
            held.Add((key, show));
        }

        return true;
    }

    private bool RingUp => world.Scenes.ActiveScene == SceneNames.AlarmJikan || world.Screens.ZuvaroAlarmReceiver.alarmReceived;

    private void OnSceneLoaded(string scene)
    {
        if (held.Count == 0 || RingUp)
        {
            return;
        }

        var waiting = held.ToArray();
        held.Clear();
        foreach (var (_, show) in waiting)
        {
            show();
        }
    }
}
