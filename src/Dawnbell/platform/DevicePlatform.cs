namespace Dawnbell.Platform;

/// <summary>The platform families that interface texts and elements can differ by.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IPhone,
    MacOS,
}
