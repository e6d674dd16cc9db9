using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Screens;

namespace Dawnbell.Alarm;

/// <summary>Wires the alarms into a program run: the desktop alarm service, the receiver and the ringing screen.</summary>
public static class AlarmSetup
{
    /// <summary>Adds the receiver's load-time hook and the ringing screen to the app's start-up (once).</summary>
    public static DawnbellApp Register(DawnbellApp app)
    {
        if (!app.LoadHooks.Contains(AlarmReceiver.InitializeObject))
        {
            app.LoadHooks.Add(AlarmReceiver.InitializeObject);
            app.LoadHooks.Add(iOSAlarmUpdater.InitializeObject);
            app.ScreenRegistrations.Add(RegisterScreen);
        }

        return app;
    }

    /// <summary>
    /// Creates the desktop services over <paramref name="dataFolder"/>, puts them into the world and starts the service
    /// in the background (<see cref="IBackgroundWork"/>: it reads the alarm files while the first screen is built; a ring
    /// due reaches the main thread as any ring does); with <paramref name="scheduler"/> the alarms are registered with
    /// the system's scheduler as well.
    /// </summary>
    public static DesktopAlarmService StartDesktopService(World world, string dataFolder, ILocalNotifications? scheduler = null)
    {
        if (scheduler is not null)
        {
            world.Services.Set(new LocalNotificationPath(world, scheduler, iOSAlarmQueue.FilePath(dataFolder), BuiltInClipSeconds));
        }

        // A ring is due on a timer thread; the receiver gets its ID on the main thread.
        var service = new DesktopAlarmService(dataFolder, world.Clock, id => world.Schedule(() => AlarmReceiver.Receive(world, id)));
        world.Services.Set<IAlarmService>(service);
        world.Services.Set<IActivityService>(new DesktopActivity(world.Messages));
        world.Services.Get<IBackgroundWork>().Run(() =>
        {
            service.Start();
            return service;
        }).ContinueWith(
            started => Log.Error($"DesktopAlarmService - the service did not start ({started.Exception?.GetBaseException().Message}); alarms do not ring in this run"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
        return service;
    }

    private static float? BuiltInClipSeconds(string resourceName) => Sound.AudioClipLoader.LoadResource(resourceName, logMissing: false)?.Length;

    private static void RegisterScreen(World world)
    {
        // The ringing screen gets its services from the world as composed, each time it opens.
        ScreenRegistry.Register(world, SceneNames.AlarmJikan, (canvas, ring) => AlarmJikanManager.Build(canvas, ring, RingServices.Of(world)));
        Editor.AlarmScreen.Register(world);
    }
}
