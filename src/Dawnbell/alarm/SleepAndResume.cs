using Dawnbell.Engine;
using Dawnbell.Linux;

namespace Dawnbell.Alarm;

/// <summary>
/// The computer's sleep, as the session's login manager announces it (on the main thread): before the sleep the
/// alarms' plan is saved (the system timers registered again); on resume the alarms are planned again at once, a ring
/// that fell due during the sleep rings if it is at most 30 minutes late, and an older one is only logged.
/// </summary>
public sealed class SleepAndResume(World world, DesktopAlarmService service)
{
    /// <param name="sleeping">True just before the sleep, false on resume.</param>
    public void PrepareForSleep(bool sleeping)
    {
        if (sleeping)
        {
            Log.Info("SleepAndResume - going to sleep: saving the alarms' plan");
            service.Sleeping();
            world.AppToMyAlarmManager.UpdateAlarmIOS();
            return;
        }

        Log.Info("SleepAndResume - resumed: planning the alarms again");
        world.AppToMyAlarmManager.RegisterAlarm();
        service.Resumed();
    }
}
