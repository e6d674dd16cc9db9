using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>Its element is shown only on Android.</summary>
public sealed class AndroidPlatform : Component
{
    protected override void Awake() => Node.SetActive(World.Platform.IsAndroid);
}
