namespace Dawnbell.Platform;

/// <summary>Queries and switches of the program's own window and platform.</summary>
public interface IActivityService
{
    /// <summary>True on platforms that need the draw-over-other-apps permission before an alarm can show itself.</summary>
    bool IsAndroidOsQ();

    bool CanDrawOverlays();

    /// <summary>Asks for the overlay permission; the answer ("true" or "false") goes to the "Object#Method" named.</summary>
    void RequestOverlayPermission(string callback);

    /// <summary>Keeps the screen on (no screen saver) while the program is shown.</summary>
    void StartKeepingScreenOn();

    /// <summary>Ends keeping the screen on.</summary>
    void StopKeepingScreenOn();
}
