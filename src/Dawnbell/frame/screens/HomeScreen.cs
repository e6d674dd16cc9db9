/*
 * Build lays out the whole screen in code: two labels for time and date, and a panel of buttons
 * generated from the Destinations table. The component it adds keeps the labels, and Update
 * rewrites them when the local minute changes. Destination buttons change scene through
 * StackSceneManager, which records the way back, while News fades out directly and Quit runs the
 * callback given to Build.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Frame.Screens;

/// <summary>The home screen: the time over the dawn sky and the ways to the other screens.</summary>
public sealed class HomeScreen : Component
{
    /// <summary>
    /// The order decides the grid place of each button, and the first entry gets the primary style.
    /// The scene name also serves as the button's node name.
    /// </summary>
    private static readonly (string Scene, string Title)[] Destinations =
    [
        (SceneNames.Alarm, "Alarm"),
        (SceneNames.Timer, "Timer"),
        (SceneNames.Stopwatch, "Stopwatch"),
        (SceneNames.OyasumiMode, "Sleep"),
        (SceneNames.LanguageSelect, "Language"),
        (SceneNames.Help, "Help"),
        (SceneNames.Closet, "Closet"),
    ];

    /// <summary>
    /// Build must fill both labels before the first Update, which writes to them without a null
    /// check.
    /// </summary>
    private Label clock = null!;
    private Label date = null!;
    /// <summary>
    /// No real minute is -1, so the first Update fills the labels.
    /// </summary>
    private long shownMinute = -1;

    /// <param name="canvas">The screen's canvas.</param>
    /// <param name="quit">What the menu's Quit does.</param>
    public static void Build(Node canvas, Action<World> quit)
    {
        ScreenKit.Background(canvas, canvas.World);
        var home = canvas.AddChild("Home").AddComponent<HomeScreen>();
        home.clock = ScreenKit.Text(canvas, "Clock", string.Empty, 220, new Vector2(0, -700), new Vector2(1000, 260), Color.White);
        home.date = ScreenKit.Text(canvas, "Date", string.Empty, Theme.TextBody, new Vector2(0, -540), new Vector2(1000, 80), Color.White.WithAlpha(0.85f));
        var menu = canvas.AddChild("Menu");
        menu.AnchorMin = new Vector2(0.5f, 1);
        menu.AnchorMax = new Vector2(0.5f, 1);
        menu.Pivot = new Vector2(0.5f, 1);
        menu.Position = new Vector2(0, -60);
        menu.Size = new Vector2(1000, 690);
        var panel = menu.AddComponent<Image>();
        panel.Color = Theme.Surface.WithAlpha(0.9f);
        panel.CornerRadius = Theme.RadiusLarge;
        for (var i = 0; i < Destinations.Length; i++)
        {
            var (scene, title) = Destinations[i];
            // Two columns at x -230 and 230, with rows 130 apart from y -265. Index 3 lands at
            // (230, -135) and index 6 at (-230, 125). News below takes the free cell beside it at
            // (230, 125), so an eighth destination would need News moved.
            var position = new Vector2(((i % 2) * 460) - 230, -265 + ((i / 2) * 130));
            ScreenKit.PillButton(menu, scene, title, position, new Vector2(420, 110), () => canvas.World.StackSceneManager.SceneChange(scene), primary: i == 0);
        }

        ScreenKit.PillButton(menu, SceneNames.News, "News", new Vector2(230, 125), new Vector2(420, 110), () => canvas.World.FadeManager.FadeOut(SceneNames.News), primary: false);
        ScreenKit.PillButton(menu, "Quit", "Quit", new Vector2(0, 260), new Vector2(300, 90), () => quit(canvas.World), primary: false);
    }

    protected internal override void Start() => World.FadeManager.FadeIn();

    protected internal override void Update()
    {
        // The minute is compared, not its text: a frame that shows the same time allocates nothing.
        var now = World.Clock.GetLocalNow();
        // Counts whole minutes of local wall time, so a change of time zone or daylight saving
        // also refreshes the labels.
        var minute = now.DateTime.Ticks / TimeSpan.TicksPerMinute;
        if (minute == shownMinute)
        {
            return;
        }

        shownMinute = minute;
        clock.Text = now.ToString("HH:mm", CultureInfo.InvariantCulture);
        date.Text = now.ToString("dddd, d MMMM", CultureInfo.InvariantCulture);
        World.RequestFrames(0.1f);
    }
}
