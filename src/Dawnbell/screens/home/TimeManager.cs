using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens.Home;

/// <summary>The home screen's clock: the local time as "HH:mm" and the date (year, month, day and the weekday of the interface language) in the language's layout.</summary>
public sealed class TimeManager : Component
{
    public const string DateKey = "home.clock.date";


    /// <summary>The local minute shown (whole minutes of the local wall clock); -1 before the first.</summary>
    private long shownMinute = -1;

    public Label TimeText { get; set; } = null!;

    public LanguageTypeToLabel DateText { get; set; } = null!;

    public string Hour { get; private set; } = string.Empty;

    public string Month { get; private set; } = string.Empty;

    public string Day { get; private set; } = string.Empty;

    public string Year { get; private set; } = string.Empty;

    /// <summary>"(" + the weekday's short name in the interface language + ")": "(Fri)", "(金)".</summary>
    public string Week { get; private set; } = string.Empty;

    /// <summary>The clock at the top of <paramref name="canvas"/>.</summary>
    public static TimeManager Build(Node canvas)
    {
        var clock = UiKit.Place(canvas, "Clock", new Vector2(0, 90), new Vector2(1000, 330));
        clock.AnchorMin = clock.AnchorMax = new Vector2(0.5f, 0);
        clock.Pivot = new Vector2(0.5f, 0);
        var time = UiKit.Place(clock, "Time", new Vector2(0, 0), new Vector2(1000, 240));
        time.AnchorMin = time.AnchorMax = new Vector2(0.5f, 0);
        time.Pivot = new Vector2(0.5f, 0);
        var date = UiKit.Place(clock, "Date", new Vector2(0, 240), new Vector2(1000, 80));
        date.AnchorMin = date.AnchorMax = new Vector2(0.5f, 0);
        date.Pivot = new Vector2(0.5f, 0);
        var manager = clock.AddComponent<TimeManager>();
        manager.TimeText = UiKit.Text(time, "Text", string.Empty, 220, Color.White);
        manager.DateText = UiKit.LocalizedText(date, "Text", DateKey, Theme.TextBody, Color.White.WithAlpha(0.9f));
        return manager;
    }

    protected override void Awake() => World.Localization.OnLanguageChanged += ShowLanguage;

    protected override void OnDestroy() => World.Localization.OnLanguageChanged -= ShowLanguage;

    protected internal override void Update()
    {
        var now = World.Clock.GetLocalNow();
        var minute = now.DateTime.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute && DateText.Arguments.Length > 0)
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
        World.RequestFrames(0.1f);
    }

    /// <summary>The weekday follows a change of language at once.</summary>
    private void ShowLanguage(Localization.LanguageType language)
    {
        shownMinute = -1;
        Update();
    }
}
