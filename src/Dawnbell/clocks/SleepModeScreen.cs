using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Clocks;

/// <summary>
/// The bedside screen "OyasumiMode": a dim, large clock, the next alarm ("Alarm 07:00 in 7 h 12 min", or "No alarm set"
/// with a button to set one) and the character asleep over a darkened background. The brightness can be lowered
/// (stored); a click or a key shows the screen bright for <see cref="BrightSeconds"/>; Escape goes home. It asks for no
/// frames of its own: the clock changes once a minute and the sleeping character a few times a second.
/// </summary>
public sealed class SleepModeScreen : Component
{
    public const float BrightSeconds = 5;
    public const float MinBrightness = 0.1f;
    public const float BrightnessStep = 0.1f;

    /// <summary>The shade over everything at the lowest brightness (0.1): the screen never goes fully black.</summary>
    public const float DarkestShade = 0.85f;

    private Label clock = null!;
    private Label nextAlarm = null!;
    private Label brightnessText = null!;
    private Node setAlarm = null!;
    private Image shade = null!;
    private long shownMinute = -1;
    private double brightUntil = double.NegativeInfinity;
    private float shownShade = -1;

    /// <summary>The stored brightness, 0.1 to 1.</summary>
    public float Brightness { get; private set; }

    /// <summary>True while a click or key keeps the screen bright.</summary>
    public bool Brightened => Time.UnscaledTime < brightUntil;

    public SleepingCharacter Character { get; private set; } = null!;

    /// <summary>The next alarm's text as shown.</summary>
    public string NextAlarmText => nextAlarm.Text;

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.OyasumiMode, Build);

    public static void Build(Node canvas)
    {
        var world = canvas.World;
        ScreenKit.Background(canvas, world);
        ScreenRegistry.Stretch(canvas.AddChild("Night")).AddComponent<Image>().Color = Theme.Night.WithAlpha(0.7f);
        var main = PuppixMain.Build(canvas, DefaultCharacterLoader.LoadCurrentCharacter);
        ClockScreens.PlaceCharacter(main, new Vector2(240, 860), new Vector2(600, 860));
        var screen = canvas.AddChild("SleepMode").AddComponent<SleepModeScreen>();
        screen.Character = SleepingCharacter.Attach(main);
        var dim = Color.White.WithAlpha(0.6f);
        screen.clock = AlarmScreen.Text(canvas, "Clock", string.Empty, new Vector2(0, 250), new Vector2(World.CanvasWidth, 320), 280, dim, TextAnchor.MiddleCenter);
        screen.nextAlarm = AlarmScreen.Text(canvas, "NextAlarm", string.Empty, new Vector2(40, 580), new Vector2(World.CanvasWidth - 80, 90), Theme.TextHeading, dim, TextAnchor.MiddleCenter);
        screen.setAlarm = AlarmScreen.Button(canvas, "SetAlarmButton", "sleep.button.setAlarm", new Vector2(290, 690), new Vector2(500, 120), screen.OnClickSetAlarm, UiKit.ButtonStyle.Quiet).Node;
        AlarmScreen.Button(canvas, "HomeButton", "common.button.back", new Vector2(40, 60), new Vector2(240, 110), screen.OnClickBack, UiKit.ButtonStyle.Quiet);
        AlarmScreen.Button(canvas, "DarkerButton", "sleep.button.darker", new Vector2(60, 1760), new Vector2(200, 110), screen.OnClickDarker, UiKit.ButtonStyle.Quiet);
        AlarmScreen.Button(canvas, "BrighterButton", "sleep.button.brighter", new Vector2(820, 1760), new Vector2(200, 110), screen.OnClickBrighter, UiKit.ButtonStyle.Quiet);
        screen.brightnessText = AlarmScreen.Text(canvas, "Brightness", string.Empty, new Vector2(280, 1760), new Vector2(520, 110), Theme.TextBody, dim, TextAnchor.MiddleCenter);
        var shadeNode = ScreenRegistry.Stretch(canvas.AddChild("Shade"));
        screen.shade = shadeNode.AddComponent<Image>();
        screen.shade.RaycastTarget = false;
        screen.Brightness = Math.Clamp(SaveKeys.OyasumiBrightness.Get(world.Store), MinBrightness, 1f);
        screen.Refresh();
    }

    /// <summary>"Alarm 07:00 in 7 h 12 min" for the next ring the alarm service watches for (snooze rings included), or null when none is ahead.</summary>
    public static string? NextAlarm(IEnumerable<AlarmInstance> alarms, TimeProvider clock, Localization.LocalizationMain tables)
    {
        var now = clock.GetUtcNow();
        if (Alarm.Editor.AlarmCaptions.NextRingOf(alarms, clock) is not { Due: var at })
        {
            return null;
        }

        var minutes = (long)Math.Ceiling((at - now).TotalMinutes - 1e-9);
        var left = minutes switch
        {
            >= 24 * 60 => tables.Format("sleep.daysHours", minutes / (24 * 60), minutes / 60 % 24),
            >= 60 => tables.Format("sleep.hoursMinutes", minutes / 60, minutes % 60),
            _ => tables.Format("sleep.minutes", minutes),
        };
        var local = TimeZoneInfo.ConvertTime(at, clock.LocalTimeZone);
        return tables.Format("sleep.nextAlarm", local.ToString("HH:mm", CultureInfo.InvariantCulture), left);
    }

    public void OnClickBack()
    {
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.SceneChange(SceneNames.Home);
    }

    public void OnClickSetAlarm()
    {
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.SceneChange(SceneNames.Alarm);
    }

    public void OnClickDarker() => SetBrightness(Brightness - BrightnessStep);

    public void OnClickBrighter() => SetBrightness(Brightness + BrightnessStep);

    protected override void Awake() => World.BackButton.Push(OnClickBack);

    protected internal override void Update()
    {
        var events = World.Input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputEventKind.PointerDown || (events[i].Kind == InputEventKind.KeyDown && events[i].Key != Key.Escape))
            {
                brightUntil = Time.UnscaledTime + BrightSeconds;
            }
        }

        Refresh();
    }

    private void SetBrightness(float value)
    {
        Brightness = MathF.Round(Math.Clamp(value, MinBrightness, 1f) * 10) / 10;
        SaveKeys.OyasumiBrightness.Set(World.Store, Brightness);
        shownShade = -1;
        Refresh();
    }

    private void Refresh()
    {
        var target = Brightened ? 0 : (1 - Brightness) / (1 - MinBrightness) * DarkestShade;
        if (target != shownShade)
        {
            shownShade = target;
            shade.Color = Color.Black.WithAlpha(target);
            brightnessText.Text = World.Localization.Format("sleep.brightness", (int)MathF.Round(Brightness * 100));
        }

        var now = World.Clock.GetLocalNow();
        var minute = now.DateTime.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute)
        {
            return;
        }

        shownMinute = minute;
        clock.Text = now.ToString("HH:mm", CultureInfo.InvariantCulture);
        var next = NextAlarm(World.AppToMyAlarmManager.LoadAll(), World.Clock, World.Localization);
        nextAlarm.Text = next ?? World.Localization.GetValue("sleep.noAlarm");
        nextAlarm.FontSize = Theme.SizeFor(Theme.TextHeading, nextAlarm.Text);
        setAlarm.SetActive(next is null);
    }
}
