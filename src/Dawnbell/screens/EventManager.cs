/*
 * Calls registered handlers in the order they were added, at most one per key. The dictionary
 * decides whether a key is taken and the list holds the order, so each method that changes one
 * changes the other. The generic class follows the same rules and borrows GetMethodID for its
 * keys.
 */
using Dawnbell.Storage;

namespace Dawnbell.Screens;

/// <summary>A multicast event that refuses a second handler with the same key (type and method), whatever its object.</summary>
public sealed class EventManager
{
    private readonly List<Action> callbacks = [];
    private readonly Dictionary<string, Action> eventDic = [];

    public static string GetMethodID(Delegate? handler) => HandlerKey.Of(handler);

    public void AddListener(Action handler)
    {
        var key = GetMethodID(handler);
        // A handler with an empty or already registered key is dropped silently; the first one
        // stays.
        if (key.Length == 0 || !eventDic.TryAdd(key, handler))
        {
            return;
        }

        callbacks.Add(handler);
    }

    public void RemoveListener(Action handler)
    {
        var key = GetMethodID(handler);
        if (key.Length > 0 && eventDic.Remove(key, out var registered))
        {
            // Removes the delegate stored under the key, because the one passed in may belong to
            // another object and would not equal it.
            callbacks.Remove(registered);
        }
    }

    public void RemoveAllListeners()
    {
        callbacks.Clear();
        eventDic.Clear();
    }

    public void Invoke()
    {
        // Loops over a copy, so handlers may add or remove listeners meanwhile; such changes count
        // from the next Invoke.
        foreach (var callback in callbacks.ToArray())
        {
            callback();
        }
    }
}

/// <summary>The one-argument form of <see cref="EventManager"/>.</summary>
public sealed class EventManager<T>
{
    private readonly List<Action<T>> callbacks = [];
    private readonly Dictionary<string, Action<T>> eventDic = [];

    public void AddListener(Action<T> handler)
    {
        var key = EventManager.GetMethodID(handler);
        if (key.Length == 0 || !eventDic.TryAdd(key, handler))
        {
            return;
        }

        callbacks.Add(handler);
    }

    public void RemoveListener(Action<T> handler)
    {
        var key = EventManager.GetMethodID(handler);
        if (key.Length > 0 && eventDic.Remove(key, out var registered))
        {
            callbacks.Remove(registered);
        }
    }

    public void RemoveAllListeners()
    {
        callbacks.Clear();
        eventDic.Clear();
    }

    public void Invoke(T argument)
    {
        // An exception from one handler reaches the caller and the handlers after it are not
        // called.
        foreach (var callback in callbacks.ToArray())
        {
            callback(argument);
        }
    }
}
