using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Frame.UI;

/// <summary>Its element is shown only on Android.</summary>
public sealed class AndroidPlatform : Component
{
    protected override void Awake() => Node.SetActive(DevicePlatformInfo.IsAndroid);
}
