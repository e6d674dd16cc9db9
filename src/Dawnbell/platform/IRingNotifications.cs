namespace Dawnbell.Platform;

/// <summary>
/// A desktop notification for a ringing alarm, with action buttons. The chosen action's key comes back on the main
/// thread as the message <c>method(key)</c> to the object <c>target</c>; the default action (the notification itself) is "default".
/// Implementations never block and never throw: without a notification service nothing shows.
/// </summary>
public interface IRingNotifications
{
    void Show(string title, string body, IReadOnlyList<(string Key, string Label)> actions, string target, string method);

    /// <summary>Withdraws the notification shown last, if any.</summary>
    void Close();
}
