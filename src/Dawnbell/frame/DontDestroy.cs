using Dawnbell.Engine;

namespace Dawnbell.Frame;

/// <summary>Marks the one object that survives screen changes; a later one with this marker destroys itself.</summary>
public sealed class DontDestroy : Component
{
    public static DontDestroy? Singleton { get; private set; }

    internal static void Reset() => Singleton = null;

    protected override void Awake()
    {
        if (Singleton is { IsDestroyed: false } && Singleton.World == World)
        {
            Node.Destroy();
            return;
        }

        Singleton = this;
        World.DontDestroyOnLoad(Node);
    }
}
