namespace Dawnbell.Platform;

/// <summary>
/// The system's scheduler of notifications: rings registered ahead that wake the program at their time even when it
/// is not running, and the two notices of such a ring (the program was started by one / one arrived while it ran).
/// </summary>
public interface ILocalNotifications
{
    /// <summary>
    /// Schedules one notification <paramref name="seconds"/> plus <paramref name="offset"/> seconds from now, playing
    /// fileName.extension; <paramref name="key"/> names it ("{alarm ID}_{delay}_{offset}").
    /// </summary>
    void addAlarm2(string key, int seconds, int offset, string title, string body, string fileName, string extension);

    /// <summary>Removes every pending notification of the program.</summary>
    void deleteAll();

    /// <summary>The program was started by a notification.</summary>
    bool getWakeUpFromNotice();

    void resetWakeUpFromNotice();

    /// <summary>A notification arrived while the program ran.</summary>
    bool getForegroundNotice();

    void resetForegroundNotice();
}
