using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Screens;
using Dawnbell.Frame.UI;

namespace Dawnbell.Alarm;

/// <summary>Stands in for the ringing screen: it shows which alarm rang; its button and the back key go home.</summary>
public sealed class AlarmJikanPlaceholder : Component
{
    public static void Build(Node canvas)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(900, 620));
        UiKit.LocalizedText(UiKit.Place(card, "Title", new Vector2(0, -200), new Vector2(820, 100)), "Text", "scene.title.alarmJikan", Theme.TextHeading, Theme.TextPrimary);
        var (key, arguments) = Describe();
        var id = ScreenKit.Text(card, "AlarmID", string.Empty, Theme.TextBody, new Vector2(0, -60), new Vector2(820, 160), Theme.TextSecondary);
        UiKit.Localize(id, key, Theme.TextBody, arguments);
        var screen = canvas.AddChild("Screen").AddComponent<AlarmJikanPlaceholder>();
        UiKit.LocalizedButton(card, "HomeButton", "common.button.home", new Vector2(0, 180), new Vector2(420, 120)).onClick += screen.OnClickHome;
    }

    /// <summary>The key and values of the text naming the alarm that rang.</summary>
    public static (string Key, object[] Arguments) Describe() => AlarmJikanManager.alarmInstance is { } alarm
        ? ("ringing.placeholder.alarm", [alarm.ID, alarm.clock.hour, alarm.clock.minute])
        : ("ringing.placeholder.notLoaded", [AlarmReceiver.lastReceivedID]);

    public void OnClickHome()
    {
        BackButton.Instance.PoppinParty(OnClickHome);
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

    protected internal override void Start() => FadeManager.FadeIn();
}
