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
    // The ring this screen shows, as the receiver presented it.
    private int alarmID = -1;

    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(900, 620));
        ScreenKit.Text(card, "Title", "Alarm", Theme.TextHeading, new Vector2(0, -200), new Vector2(820, 100), Theme.TextPrimary);
        ScreenKit.Text(card, "AlarmID", Describe(), Theme.TextBody, new Vector2(0, -60), new Vector2(820, 160), Theme.TextSecondary);
        var screen = canvas.AddChild("Screen").AddComponent<AlarmJikanPlaceholder>();
        screen.alarmID = AlarmReceiver.lastReceivedID;
        ScreenKit.PillButton(card, "HomeButton", "Home", new Vector2(0, 180), new Vector2(420, 120), screen.OnClickHome);
    }

    /// <summary>The text naming the alarm that rang.</summary>
    public static string Describe() => AlarmJikanManager.alarmInstance is { } alarm
        ? string.Format(CultureInfo.InvariantCulture, "Alarm {0} at {1:00}:{2:00}", alarm.ID, alarm.clock.hour, alarm.clock.minute)
        : string.Format(CultureInfo.InvariantCulture, "Alarm {0} could not be loaded", AlarmReceiver.lastReceivedID);

    public void OnClickHome()
    {
        BackButton.Instance.PoppinParty(OnClickHome);
        World.FindObjectOfType<AlarmReceiver>()?.RingOver(alarmID);
        FadeManager.FadeOut(SceneNames.Home);
    }

    protected override void Awake()
    {
        ZuvaroAlarmReceiver.alarmReceived = false;
        BackButton.Instance.Push(OnClickHome);

        // The screen stays on (no screen saver) while the alarm rings.
        AppToMyAlarmManager.Add();
    }

    protected override void OnDestroy() => AppToMyAlarmManager.Clear();

    protected internal override void Start()
    {
        FadeManager.FadeIn();
        World.FindObjectOfType<AlarmReceiver>()?.RingShown(alarmID);
    }
}
