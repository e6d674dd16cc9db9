using System.Reflection;

namespace Dawnbell.Engine;

/// <summary>
/// Messages addressed to an object name and a method name with one text argument, as native services answer.
/// Sending is allowed from any thread; each message is delivered on the main thread through the world's schedule.
/// </summary>
public sealed class MessageBus
{
    private readonly World world;

    internal MessageBus(World world) => this.world = world;

    public void Send(string targetObject, string method, string argument) =>
        world.Schedule(() => DeliverOne(targetObject, method, argument));

    private void DeliverOne(string target, string method, string argument)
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
                world.ReportError($"MessageBus: {target}.{method}", e.InnerException ?? e);
            }

            return;
        }

        Log.Warning($"MessageBus: \"{target}\" has no method {method}(string)");
    }
}
