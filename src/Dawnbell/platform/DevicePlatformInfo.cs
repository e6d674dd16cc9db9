namespace Dawnbell.Platform;

/// <summary>The platform the program runs on (<c>World.Platform</c>); the desktop build, unless a test says otherwise.</summary>
public sealed class DevicePlatformInfo
{
    public DevicePlatform Current { get; set; } = DevicePlatform.Desktop;

    public bool IsAndroid => Current == DevicePlatform.Android;

    public bool IsApple => Current is DevicePlatform.IPhone or DevicePlatform.MacOS;
}
