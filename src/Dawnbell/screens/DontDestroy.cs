using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>Marks the one object that survives screen changes (<see cref="ScreenStack.DontDestroySingleton"/>); a later one with this marker destroys itself.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake()
    {
        var screens = World.Screens;
        if (screens.DontDestroySingleton is { IsDestroyed: false })
        {
            Node.Destroy();
            return;
        }

        screens.DontDestroySingleton = this;
        World.DontDestroyOnLoad(Node);
    }
}
