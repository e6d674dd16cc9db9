using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Alarm;

/// <summary>
/// The bridge to the alarm service: its directory of alarm files (asked once and cached; asked again after
/// a failure), re-reads, cancels, the platform queries, and the plain-record access to the alarm files. One per
/// world (<c>World.AppToMyAlarmManager</c>), over the world's alarm and activity services.
/// </summary>
public sealed class AppToMyAlarmManager(Services services)
{
    public const string ALARM_LIBRARY_FOLDER = "AlarmLibrary";
    public const string OVERLAY_CALLBACK_METHOD_NAME = "AlarmManager#OnOverlayPermissionResult";

    private IAlarmService? alarmService;
    private IActivityService? activity;
    private string alarmSaveDataPath = string.Empty;

    /// <summary>The alarm-file directory; the empty text when the service cannot tell it.</summary>
    public string AlarmSaveDataPath
    {
        get
        {
            if (alarmSaveDataPath.Length == 0)
            {
                alarmSaveDataPath = AskSaveDataPath();
            }

            return alarmSaveDataPath;
        }
    }

    /// <summary>Obtains the world's services and asks for the alarm-file directory.</summary>
    public void InitializeJavaClass()
    {
        alarmService = services.TryGet<IAlarmService>();
        activity = services.TryGet<IActivityService>();
        if (alarmService is null)
        {
            Log.Error("AppToMyAlarmManager.InitializeJavaClass - no alarm service");
        }

        if (activity is null)
        {
            Log.Error("AppToMyAlarmManager.InitializeJavaClass - no activity service");
        }

        alarmSaveDataPath = AskSaveDataPath();
    }

    /// <summary>Raised on the caller's thread after the alarms were re-read, saved or deleted: they may have changed.</summary>
    public event Action? Registered;

    /// <summary>
    /// The alarm service re-reads the alarm files; where the system's scheduler is in use, its registration is updated
    /// too, and the first active alarm installs the login start entry.
    /// </summary>
    public void RegisterAlarm()
    {
        try
        {
            Required(alarmService, nameof(RegisterAlarm)).RegisterAlarm();
        }
        catch (Exception e)
        {
            Log.Error($"AppToMyAlarmManager.RegisterAlarm - {e.Message}");
        }

        AlarmsChanged();
    }

    /// <summary>
    /// Writes the alarm (its file and its voice settings) and hands it to the alarm service, which plans its rings from
    /// it; false when the file could not be written (the service then re-reads the files as they are).
    /// </summary>
    public bool Save(AlarmInstance<AlarmInstanceExtra> alarm)
    {
        var store = services.Get<SaveData>().Alarm;
        if (!store.Save(alarm))
        {
            Log.Error($"AppToMyAlarmManager.Save - the alarm file of alarm {alarm.ID} could not be written");
            RegisterAlarm();
            return false;
        }

        store.SaveAlarmVoiceSettings(alarm);
        Tell(nameof(Save), s => s.AlarmSaved(alarm));
        AlarmsChanged();
        return true;
    }

    /// <summary>Deletes the alarm's file and voice settings and tells the alarm service, so it rings no more.</summary>
    public void Delete(AlarmInstance alarm)
    {
        var store = services.Get<SaveData>().Alarm;
        store.Delete(alarm);
        store.DeleteAlarmVoiceSettings(alarm.ID);
        Tell(nameof(Delete), s => s.AlarmDeleted(alarm.ID));
        AlarmsChanged();
    }

    /// <summary>Updates the alarms registered with the system's scheduler, where it is in use; a failure is logged.</summary>
    public void UpdateAlarmIOS()
    {
        try
        {
            services.TryGet<LocalNotificationPath>()?.UpdateAlarmIOS();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"AppToMyAlarmManager.UpdateAlarmIOS - {e.Message}");
        }
    }

    /// <exception cref="InvalidOperationException">"Failed to cancel an alarm." when the service fails.</exception>
    public void CancelAlarm(int alarmID)
    {
        try
        {
            Required(alarmService, nameof(CancelAlarm)).CancelAlarm(alarmID);
        }
        catch (Exception e)
        {
            Log.Error($"AppToMyAlarmManager.CancelAlarm - {e.Message}");
            throw new InvalidOperationException("Failed to cancel an alarm.", e);
        }
    }

    /// <summary>Tells the service that the ringing screen shows the alarm, so its ring is recorded as rung; a failure is logged.</summary>
    public void AcknowledgeRing(int alarmID)
    {
        try
        {
            Required(alarmService, nameof(AcknowledgeRing)).AcknowledgeRing(alarmID);
        }
        catch (Exception e)
        {
            Log.Error($"AppToMyAlarmManager.AcknowledgeRing - {e.Message}");
        }
    }

    public bool IsAndroidOsQ() => Required(activity, nameof(IsAndroidOsQ)).IsAndroidOsQ();

    public bool CanDrawOverlays() => Required(activity, nameof(CanDrawOverlays)).CanDrawOverlays();

    public void RequestOverlayPermission() =>
        Required(activity, nameof(RequestOverlayPermission)).RequestOverlayPermission(OVERLAY_CALLBACK_METHOD_NAME);

    /// <summary>Keeps the screen on (no screen saver) while an alarm rings.</summary>
    public void StartKeepingScreenOn() => Required(activity, nameof(StartKeepingScreenOn)).StartKeepingScreenOn();

    public void StopKeepingScreenOn() => Required(activity, nameof(StopKeepingScreenOn)).StopKeepingScreenOn();

    /// <summary>Every alarm file parsed as a plain record, in listing order; files that do not parse are left out.</summary>
    public List<AlarmInstance> LoadAll() =>
        [.. AlarmFiles.List(AlarmSaveDataPath).Select(AlarmFiles.ReadAlarm).OfType<AlarmInstance>()];

    /// <summary>The plain record in the file named by the ID, or null.</summary>
    public AlarmInstance? LoadAlarmInstance(int alarmID) =>
        AlarmFiles.Find(AlarmSaveDataPath, alarmID) is { } file ? AlarmFiles.ReadAlarm(file) : null;

    /// <summary>Writes the plain record's file; false when it could not be written.</summary>
    public bool SaveAlarmInstance(AlarmInstance alarm) => AlarmFiles.Write(AlarmSaveDataPath, alarm);

    private void Tell(string call, Action<IAlarmService> change)
    {
        try
        {
            change(Required(alarmService, call));
        }
        catch (Exception e)
        {
            Log.Error($"AppToMyAlarmManager.{call} - {e.Message}");
        }
    }

    // The system's scheduler and the login start follow every change of the alarms.
    private void AlarmsChanged()
    {
        UpdateAlarmIOS();
        services.TryGet<LoginStart>()?.AlarmsSaved(AppLifetime.ActiveAlarmCount(this));
        Registered?.Invoke();
    }

    private string AskSaveDataPath()
    {
        try
        {
            return Required(alarmService, nameof(AlarmSaveDataPath)).GetAlarmSaveDataPath() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Error($"AppToMyAlarmManager.AlarmSaveDataPath - {e.Message}");
            return string.Empty;
        }
    }

    private static T Required<T>(T? handle, string method)
        where T : class =>
        handle ?? throw new InvalidOperationException($"{method}: the {typeof(T).Name} is not available");
}

/// <summary>How a component reaches the alarm bridge and the receiver through its world.</summary>
public static class AlarmAccess
{
    extension(World world)
    {
        public AppToMyAlarmManager AppToMyAlarmManager => world.Services.Get<AppToMyAlarmManager>();

        /// <summary>The live alarm receiver, or null before it was created.</summary>
        public AlarmReceiver? AlarmReceiver => world.Services.TryGet<AlarmReceiver>() is { IsDestroyed: false } receiver ? receiver : null;
    }
}
