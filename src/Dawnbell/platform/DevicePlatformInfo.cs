namespace Dawnbell.Platform;

/// <summary>The platform the program runs on; the desktop build, unless a test says otherwise.</summary>
public static class DevicePlatformInfo
{
    public static DevicePlatform Current { get; set; } = DevicePlatform.Desktop;

    public static bool IsAndroid => Current == DevicePlatform.Android;

    public static bool IsApple => Current is DevicePlatform.IPhone or DevicePlatform.MacOS;
}
