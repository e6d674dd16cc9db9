using System.Collections.Concurrent;
using System.Reflection;

namespace Dawnbell.Engine;

/// <summary>
/// Messages addressed to an object name and a method name with one text argument, as native services answer.
/// Sending is allowed from any thread; delivery happens on the main thread at the start of a frame.
/// </summary>
public sealed class MessageBus
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> queue = new();

    /// <summary>Raised on any thread after a message was queued, so a sleeping host can wake.</summary>
    public event Action? Queued;

    public bool HasPending => !queue.IsEmpty;

    public void Send(string targetObject, string method, string argument)
    {
        queue.Enqueue((targetObject, method, argument));
        Queued?.Invoke();
    }

    internal void Deliver(World world)
    {
        while (queue.TryDequeue(out var message))
        {
            DeliverOne(world, message.Target, message.Method, message.Argument);
        }
    }

    private static void DeliverOne(World world, string target, string method, string argument)
    {
        var node = world.FindNode(target);
        if (node is null)
        {
            Log.Warning($"MessageBus: no object \"{target}\" for {method}({argument})");
            return;
        }

        foreach (var component in node.Components)
        {
            var m = component.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (m is null)
            {
                continue;
            }

            try
            {
                m.Invoke(component, [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"MessageBus: {target}.{method} failed: {e.InnerException}");
            }

            return;
        }

        Log.Warning($"MessageBus: \"{target}\" has no method {method}(string)");
    }
}
