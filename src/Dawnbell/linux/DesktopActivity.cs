using Dawnbell.Engine;
using Dawnbell.Platform;

namespace Dawnbell.Linux;

/// <summary>
/// The desktop needs no overlay permission: the queries say so and a request is answered "true" at once.
/// Keeping the screen on is a flag the window host reads to inhibit the screen saver.
/// </summary>
public sealed class DesktopActivity(MessageBus messages) : IActivityService
{
    public bool KeepScreenOn { get; private set; }

    public bool IsAndroidOsQ() => false;

    public bool CanDrawOverlays() => true;

    public void RequestOverlayPermission(string callback)
    {
        var parts = callback.Split('#');
        if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            Log.Warning($"DesktopActivity.RequestOverlayPermission - bad callback \"{callback}\"");
            return;
        }

        messages.Send(parts[0], parts[1], "true");
    }

    public void StartKeepingScreenOn() => KeepScreenOn = true;

    public void StopKeepingScreenOn() => KeepScreenOn = false;
}
