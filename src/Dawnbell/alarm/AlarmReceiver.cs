using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;

namespace Dawnbell.Alarm;

/// <summary>
/// The one object of the world that the alarm service's rings reach (<see cref="OnAlarmReceive"/>, a typed call the
/// service hands to the main thread through <see cref="World.Schedule"/>), whatever screen shows (<c>World.AlarmReceiver</c>). Rings wait in arrival order; the first is presented: the window comes to the front
/// and the screen fades to the ringing screen, which opens with the alarm (<see cref="AlarmJikanManager.Ring"/>).
/// The ringing screen calls <see cref="RingShown"/> once it shows the alarm (the service then journals the ring)
/// and <see cref="RingOver"/> when the user woke up or snoozed; then the next waiting ring is presented. Until a ring is shown the
/// receiver keeps asking: a fade that another screen change overrode is asked again, and when no ringing screen has
/// come up <see cref="OpenDeadlineSeconds"/> after the ring was presented, it is opened directly.
/// </summary>
public sealed class AlarmReceiver : Component
{
    public const string CLASS_NAME = "AlarmReceiver";

    /// <summary>Seconds from presenting a ring to opening the ringing screen without a fade when none has come up.</summary>
    public const float OpenDeadlineSeconds = (2 * FadeManager.fadeTime) + 2;

    private readonly List<int> waiting = [];
    private AlarmJikanManager.Ring? ring;
    private bool presented;
    private bool shown;
    private bool asked;
    private bool screenUp;
    private bool openedDirectly;
    private double presentedAt;

    /// <summary>The ID of the alarm last presented to the ringing screen, also when it could not be loaded; -1 before any.</summary>
    public int lastReceivedID { get; private set; } = -1;

    /// <summary>The IDs of the rings not over yet, the presented one first.</summary>
    public IReadOnlyList<int> WaitingRings => waiting;

    /// <summary>True from the arrival of a ring until it is over (woken up or snoozed), whichever screen shows meanwhile.</summary>
    public bool Ringing => waiting.Count > 0;

    /// <summary>Creates the receiver at load time, before any screen opens.</summary>
    public static void InitializeObject(World world)
    {
        world.CreateNode(CLASS_NAME).AddComponent<AlarmReceiver>();
        world.AppToMyAlarmManager.InitializeJavaClass();
    }

    /// <summary>Hands a ring to the world's receiver, on the main thread; without a receiver the ring is logged, not shown (it rings again at the next start).</summary>
    public static void Receive(World world, int alarmID)
    {
        if (world.AlarmReceiver is { } receiver)
        {
            receiver.OnAlarmReceive(alarmID);
        }
        else
        {
            Log.Warning($"AlarmReceiver - the ring of alarm {alarmID} has no receiver to show it");
        }
    }

    /// <summary>The alarm <paramref name="id"/> rings.</summary>
    public void OnAlarmReceive(int id)
    {
        World.Screens.ZuvaroAlarmReceiver.alarmReceived = true;

        // The ring takes over: the home screen after it comes back with its menu closed.
        HomeState.For(World).menuActive = false;
        World.Host.BringToFront();
        if (waiting.Contains(id))
        {
            // One ringing screen per alarm: a second ring of it (its snooze ring after a clock jump) joins the first.
            if (waiting[0] == id && shown)
            {
                World.AppToMyAlarmManager.AcknowledgeRing(id);
            }

            Log.Info($"AlarmReceiver - alarm {id} is already ringing or waiting");
            return;
        }

        waiting.Add(id);
        if (waiting.Count > 1)
        {
            Log.Info($"AlarmReceiver - alarm {id} waits until the ring of alarm {waiting[0]} is over");
        }
    }

    /// <summary>
    /// The ringing screen calls this once it shows the alarm <paramref name="alarmID"/> (the one presented): the
    /// ring counts as rung and will not ring again, also after a restart.
    /// </summary>
    public void RingShown(int alarmID)
    {
        if (!IsPresented(alarmID, nameof(RingShown)))
        {
            return;
        }

        shown = true;
        World.AppToMyAlarmManager.AcknowledgeRing(alarmID);
    }

    /// <summary>
    /// The ringing screen calls this when the user woke up or snoozed, after writing the alarm back: the ring is
    /// over and the next waiting ring (if any) is presented on the next frame, overriding the screen's fade home.
    /// </summary>
    public void RingOver(int alarmID)
    {
        if (!IsPresented(alarmID, nameof(RingOver)))
        {
            return;
        }

        if (!shown)
        {
            World.AppToMyAlarmManager.AcknowledgeRing(alarmID);
        }

        waiting.RemoveAt(0);
        presented = false;
    }

    protected override void Awake()
    {
        if (World.AlarmReceiver is { } other && other != this)
        {
            Node.Destroy();
            return;
        }

        World.Services.Set(this);
        Node.Name = CLASS_NAME;
        Node.SetParent(World.PersistentRoot);
        World.Scenes.Loaded += OnSceneLoaded;
        World.AppToMyAlarmManager.InitializeJavaClass();
    }

    protected internal override void Update()
    {
        if (waiting.Count == 0)
        {
            return;
        }

        if (!presented)
        {
            Present();
        }

        if (shown)
        {
            return;
        }

        if (!asked)
        {
            Ask();
        }

        if (!openedDirectly && !screenUp && Time.UnscaledTime - presentedAt > OpenDeadlineSeconds)
        {
            Log.Warning($"AlarmReceiver - no ringing screen has come up for alarm {waiting[0]} after {OpenDeadlineSeconds:0.0} s; opening it directly");
            openedDirectly = true;
            World.Screens.Open(SceneNames.AlarmJikan, ring);
        }
    }

    protected override void OnDestroy()
    {
        World.Scenes.Loaded -= OnSceneLoaded;
        World.Services.Remove(this);
    }

    private bool IsPresented(int alarmID, string call)
    {
        if (presented && waiting[0] == alarmID)
        {
            return true;
        }

        Log.Warning($"AlarmReceiver.{call} - alarm {alarmID} is not the ring presented ({(presented ? waiting[0].ToString(CultureInfo.InvariantCulture) : "none")})");
        return false;
    }

    private void Present()
    {
        var id = waiting[0];
        presented = true;
        shown = false;
        asked = false;
        screenUp = false;
        openedDirectly = false;
        presentedAt = Time.UnscaledTime;
        lastReceivedID = id;
        var alarm = World.SaveData.Alarm.Load(id);
        if (alarm is null)
        {
            Log.Warning("Failed to load alarm with ID : " + id);
        }

        ring = new AlarmJikanManager.Ring(id, alarm is null ? null : new AlarmInstance<AlarmInstanceExtra>(alarm));
    }

    // A fade asked while no screen is up or another is being loaded would be lost with the screen it starts on.
    private void Ask()
    {
        if (World.Scenes.ActiveScene.Length == 0 || World.Scenes.IsLoading)
        {
            return;
        }

        asked = true;
        World.FadeManager.FadeOut(SceneNames.AlarmJikan, ring);
    }

    // A screen other than the ringing screen came up before the ring was shown: the fade went elsewhere; ask again.
    // The ringing screen came up: it shows the ring when it is ready, and is not opened a second time.
    private void OnSceneLoaded(string scene)
    {
        if (presented && !shown)
        {
            asked &= scene == SceneNames.AlarmJikan;
            screenUp |= scene == SceneNames.AlarmJikan;
        }
    }
}
