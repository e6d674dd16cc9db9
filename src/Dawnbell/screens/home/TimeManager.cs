using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Home;

/// <summary>
/// The home screen's clock: the local time as "HH:mm", the date (year, month, day and the weekday of the interface
/// language) in the language's layout, and under them what will ring next (<see cref="RingTexts.UnderClock"/>), over a soft shade that
/// keeps them readable over the character. The next ring is read again each minute and whenever the alarms change.
/// </summary>
public sealed class TimeManager : Component
{
    public const string DateKey = "home.clock.date";

    /// <summary>The shade's darkest, at its centre; it fades smoothly to nothing at its elliptic edge.</summary>
    private const float ShadeAlpha = 0.5f;
    private const int ShadePixels = 64;

    private static readonly Vector2 ShadeSize = new(1150, 640);

    /// <summary>The local minute shown (whole minutes of the local wall clock); -1 before the first.</summary>
    private long shownMinute = -1;

    private bool alarmsChanged;

    private Image shade = null!;

    public Label TimeText { get; set; } = null!;

    public LanguageTypeToLabel DateText { get; set; } = null!;

    /// <summary>What will ring next; empty when no alarm is coming up.</summary>
    public Label NextRingText { get; set; } = null!;

    public string Hour { get; private set; } = string.Empty;

    public string Month { get; private set; } = string.Empty;

    public string Day { get; private set; } = string.Empty;

    public string Year { get; private set; } = string.Empty;

    /// <summary>"(" + the weekday's short name in the interface language + ")".</summary>
    public string Week { get; private set; } = string.Empty;

    /// <summary>The clock at the top of <paramref name="canvas"/>.</summary>
    public static TimeManager Build(Node canvas)
    {
        var clock = UiKit.Place(canvas, "Clock", new Vector2(0, 90), new Vector2(1000, 400));
        clock.AnchorMin = clock.AnchorMax = new Vector2(0.5f, 0);
        clock.Pivot = new Vector2(0.5f, 0);
        var shade = UiKit.Place(clock, "Shade", Vector2.Zero, ShadeSize).AddComponent<Image>();
        shade.RaycastTarget = false;
        var time = UiKit.Place(clock, "Time", new Vector2(0, 0), new Vector2(1000, 240));
        time.AnchorMin = time.AnchorMax = new Vector2(0.5f, 0);
        time.Pivot = new Vector2(0.5f, 0);
        var date = UiKit.Place(clock, "Date", new Vector2(0, 240), new Vector2(1000, 80));
        date.AnchorMin = date.AnchorMax = new Vector2(0.5f, 0);
        date.Pivot = new Vector2(0.5f, 0);
        var next = UiKit.Place(clock, "NextRing", new Vector2(0, 320), new Vector2(1000, 70));
        next.AnchorMin = next.AnchorMax = new Vector2(0.5f, 0);
        next.Pivot = new Vector2(0.5f, 0);
        var manager = clock.AddComponent<TimeManager>();
        manager.shade = shade;
        manager.TimeText = UiKit.Text(time, "Text", string.Empty, 220, Color.White);
        manager.DateText = UiKit.LocalizedText(date, "Text", DateKey, Theme.TextBody, Color.White.WithAlpha(0.9f));
        manager.NextRingText = UiKit.Text(next, "Text", string.Empty, Theme.TextBody, Color.White);
        return manager;
    }

    protected override void Awake() => World.Localization.OnLanguageChanged += ShowLanguage;

    protected internal override void Start()
    {
        // Made here, on the main thread: a screen may be built away from it.
        shade.Texture = ShadeTexture(World.Host.Textures);
        if (World.Services.TryGet<Alarm.AppToMyAlarmManager>() is { } alarms)
        {
            alarms.Registered += OnAlarmsChanged;
        }
    }

    protected override void OnDestroy()
    {
        World.Localization.OnLanguageChanged -= ShowLanguage;
        if (World.Services.TryGet<Alarm.AppToMyAlarmManager>() is { } alarms)
        {
            alarms.Registered -= OnAlarmsChanged;
        }
    }

    protected internal override void Update()
    {
        var now = World.Clock.GetLocalNow();
        var minute = now.DateTime.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute && DateText.Arguments.Length > 0 && !alarmsChanged)
        {
            return;
        }

        shownMinute = minute;
        Hour = now.ToString("HH:mm", CultureInfo.InvariantCulture);
        Month = now.ToString("MM", CultureInfo.InvariantCulture);
        Day = now.ToString("dd", CultureInfo.InvariantCulture);
        Year = now.ToString("yyyy", CultureInfo.InvariantCulture);
        Week = "(" + World.Localization.GetValue($"alarm.day.{(int)now.DayOfWeek}") + ")";
        TimeText.Text = Hour;
        DateText.Arguments = [Year, Month, Day, Week];
        alarmsChanged = false;
        NextRingText.Text = World.Services.TryGet<Platform.IAlarmService>() is null
            ? string.Empty
            : RingTexts.UnderClock(World.SaveData.Alarm.LoadAll(), World.Clock, World.Localization);
        World.RequestFrames(0.1f);
    }

    private void OnAlarmsChanged() => alarmsChanged = true;

    /// <summary>The weekday and the next ring follow a change of language at once.</summary>
    private void ShowLanguage(Localization.LanguageType language)
    {
        shownMinute = -1;
        Update();
    }

    /// <summary>A soft dark ellipse, stretched behind the clock (the texture's filtering keeps it smooth).</summary>
    private static TextureHandle ShadeTexture(ITextureSource textures)
    {
        var pixels = new byte[ShadePixels * ShadePixels * 4];
        var night = Theme.Night;
        for (var y = 0; y < ShadePixels; y++)
        {
            for (var x = 0; x < ShadePixels; x++)
            {
                var dx = ((x + 0.5f) / ShadePixels * 2) - 1;
                var dy = ((y + 0.5f) / ShadePixels * 2) - 1;
                var fall = Math.Max(0, 1 - ((dx * dx) + (dy * dy)));
                var i = ((y * ShadePixels) + x) * 4;
                pixels[i] = (byte)(night.R * 255);
                pixels[i + 1] = (byte)(night.G * 255);
                pixels[i + 2] = (byte)(night.B * 255);
                pixels[i + 3] = (byte)(ShadeAlpha * fall * fall * 255);
            }
        }

        return textures.FromPixels("clock-shade", ShadePixels, ShadePixels, pixels);
    }
}
