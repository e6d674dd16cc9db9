using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Screens;

namespace Dawnbell.Alarm;

/// <summary>
/// Stands in for the ringing screen: it shows which alarm rang and tells the receiver it is shown; its button and
/// the back key end the ring and go home.
/// </summary>
public sealed class AlarmJikanPlaceholder : Component
{
    /// <summary>The alarm that rings, from what the screen was opened with; null when it could not be loaded.</summary>
    public AlarmInstance<AlarmInstanceExtra>? alarmInstance { get; private set; }

    // The ID of the ring this screen shows; -1 when opened by name alone.
    private int alarmID = -1;

    /// <param name="canvas">The screen's canvas.</param>
    /// <param name="argument">The <see cref="AlarmJikanManager.Ring"/> the screen opens with; null when opened by name alone.</param>
    public static void Build(Node canvas, object? argument)
    {
        var ring = argument as AlarmJikanManager.Ring;
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(900, 620));
        ScreenKit.Text(card, "Title", "Alarm", Theme.TextHeading, new Vector2(0, -200), new Vector2(820, 100), Theme.TextPrimary);
        ScreenKit.Text(card, "AlarmID", Describe(ring), Theme.TextBody, new Vector2(0, -60), new Vector2(820, 160), Theme.TextSecondary);
        var screen = canvas.AddChild("Screen").AddComponent<AlarmJikanPlaceholder>();
        screen.alarmInstance = ring?.alarmInstance;
        screen.alarmID = ring?.ID ?? -1;
        ScreenKit.PillButton(card, "HomeButton", "Home", new Vector2(0, 180), new Vector2(420, 120), screen.OnClickHome);
    }

    /// <summary>The text naming the alarm that rang.</summary>
    public static string Describe(AlarmJikanManager.Ring? ring) => ring?.alarmInstance is { } alarm
        ? string.Format(CultureInfo.InvariantCulture, "Alarm {0} at {1:00}:{2:00}", alarm.ID, alarm.clock.hour, alarm.clock.minute)
        : string.Format(CultureInfo.InvariantCulture, "Alarm {0} could not be loaded", ring?.ID ?? -1);

    public void OnClickHome()
    {
        World.BackButton.PoppinParty(OnClickHome);
        if (alarmID >= 0)
        {
            World.AlarmReceiver?.RingOver(alarmID);
        }

        World.FadeManager.FadeOut(SceneNames.Home);
    }

    protected override void Awake()
    {
        World.Screens.ZuvaroAlarmReceiver.alarmReceived = false;
        World.BackButton.Push(OnClickHome);

        // The screen stays on (no screen saver) while the alarm rings.
        World.AppToMyAlarmManager.Add();
    }

    protected override void OnDestroy() => World.AppToMyAlarmManager.Clear();

    protected internal override void Start()
    {
        World.FadeManager.FadeIn();
        if (alarmID >= 0)
        {
            World.AlarmReceiver?.RingShown(alarmID);
        }
    }
}
