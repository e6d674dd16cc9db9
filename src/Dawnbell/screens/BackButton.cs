/*
 * Keeps back actions in a list whose last element is the top, and runs the top one when Escape is
 * pressed. Panels push an action when they open and take it off with PoppinParty when they close
 * by other means. Entries are matched by the key HandlerKey gives the action, and removal by key
 * works only from the top down.
 */
using System.Reflection;
using Dawnbell.Engine;
using Dawnbell.Storage;

namespace Dawnbell.Screens;

/// <summary>
/// The stack of keyed back actions: the back key (Escape) runs the action of the panel or screen opened last.
/// Created on first use as the persistent object "BackButton" of the world's screen flow (<c>World.BackButton</c>).
/// </summary>
public sealed class BackButton : Component
{
    public const string ObjectName = "BackButton";
    public const float DefaultWaitTimeBeforeAbleToPressBack = 0.33333f;

    private readonly List<(string Key, Action Action)> backButtonAction = [];
    /// <summary>
    /// Seconds since the last back action that ran, or since creation. With frames of 0.1 s, Escape
    /// is ignored at 0.1, 0.2 and 0.3 and accepted at 0.4.
    /// </summary>
    private float delay;

    public bool isBlockingBackButton { get; set; }

    public float WaitTimeBeforeAbleToPressBack { get; set; } = DefaultWaitTimeBeforeAbleToPressBack;

    /// <summary>Keys of the entries, top first.</summary>
    public IReadOnlyList<string> Keys => [.. backButtonAction.Select(e => e.Key).Reverse()];

    public int Count => backButtonAction.Count;

    public void Push(Action action)
    {
        var key = HandlerKey.Of(action);
        // Pushing the action already on top replaces it instead of doubling it. An equal key
        // further down stays: pushing A onto A, B gives A, B, A.
        RemoveTopWithKey(key);
        backButtonAction.Add((key, action));
    }

    public void PoppinParty()
    {
        if (backButtonAction.Count == 0)
        {
            return;
        }

        var key = backButtonAction[^1].Key;
        backButtonAction.RemoveAt(backButtonAction.Count - 1);
        RemoveTopWithKey(key);
    }

    /// <summary>
    /// Does nothing when another entry is on top, so a panel cannot remove an entry from beneath a
    /// newer one.
    /// </summary>
    public void PoppinParty(Action action) => RemoveTopWithKey(HandlerKey.Of(action));

    public void ClearStack() => backButtonAction.Clear();

    protected internal override void Update()
    {
        delay += Time.DeltaTime;
        if (isBlockingBackButton || delay < WaitTimeBeforeAbleToPressBack)
        {
            return;
        }

        if (World.Input.GetKeyDown(Key.Escape) && backButtonAction.Count > 0)
        {
            var (key, action) = backButtonAction[^1];
            // Popped before it runs, so the action may change the stack itself. If Run returns
            // false the entry is still gone, but the wait does not restart.
            backButtonAction.RemoveAt(backButtonAction.Count - 1);
            if (Run(key, action))
            {
                delay = 0;
            }
        }

        if (World.Input.GetKeyDown(Key.Space))
        {
            foreach (var key in Keys)
            {
                Log.Info(key);
            }
        }
    }

    private void RemoveTopWithKey(string key)
    {
        while (key.Length > 0 && backButtonAction.Count > 0 && backButtonAction[^1].Key == key)
        {
            backButtonAction.RemoveAt(backButtonAction.Count - 1);
        }
    }

    /// <summary>Runs a back action; when its owner is gone, calls the same method on a live object of the same type.</summary>
    private bool Run(string key, Action action)
    {
        try
        {
            if (action.Target is Component { IsDestroyed: true })
            {
                // Thrown only to reach the catch below, which handles a destroyed owner and an
                // action that itself threw in the same way.
                throw new InvalidOperationException("the object that registered the action is gone");
            }

            action();
            return true;
        }
        catch (Exception e)
        {
            var typeName = action.Method.DeclaringType?.FullName ?? string.Empty;
            var live = World.FindObjectOfType(typeName);
            // Only a method without parameters matches, private ones included, since it is invoked
            // with no arguments.
            var method = live?.GetType().GetMethod(action.Method.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (live is null || method is null)
            {
                Log.Warning($"BackButton: {key} failed and no live {typeName} was found ({e.Message})");
                return false;
            }

            method.Invoke(live, null);
            return true;
        }
    }
}
