using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>Its element is shown only on iOS and macOS.</summary>
public sealed class iOSPlatform : Component
{
    protected override void Awake() => Node.SetActive(World.Platform.IsApple);
}
