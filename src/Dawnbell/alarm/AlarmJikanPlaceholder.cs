using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Screens;
using Dawnbell.Frame.UI;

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
        UiKit.LocalizedText(UiKit.Place(card, "Title", new Vector2(0, -200), new Vector2(820, 100)), "Text", "scene.title.alarmJikan", Theme.TextHeading, Theme.TextPrimary);
        var (key, arguments) = Describe(ring);
        var id = ScreenKit.Text(card, "AlarmID", string.Empty, Theme.TextBody, new Vector2(0, -60), new Vector2(820, 160), Theme.TextSecondary);
        UiKit.Localize(id, key, Theme.TextBody, arguments);
        var screen = canvas.AddChild("Screen").AddComponent<AlarmJikanPlaceholder>();
        screen.alarmInstance = ring?.alarmInstance;
        screen.alarmID = ring?.ID ?? -1;
        UiKit.LocalizedButton(card, "HomeButton", "common.button.home", new Vector2(0, 180), new Vector2(420, 120)).onClick += screen.OnClickHome;
    }

    /// <summary>The key and values of the text naming the alarm that rang.</summary>
    public static (string Key, object[] Arguments) Describe(AlarmJikanManager.Ring? ring) => ring?.alarmInstance is { } alarm
        ? ("ringing.placeholder.alarm", [alarm.ID, alarm.clock.hour, alarm.clock.minute])
        : ("ringing.placeholder.notLoaded", [ring?.ID ?? -1]);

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
