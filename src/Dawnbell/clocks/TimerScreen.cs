/*
 * Draws the countdown that TimerService holds and turns clicks and keys into calls on that
 * service. Build wires the parts in order: service, figures, buttons, focus, duration, then a
 * first Refresh. From then on Update calls Refresh each frame, because the service can change
 * state without this screen, and afterwards handles the keys for the state it finds. Refresh
 * compares that state with the one last shown and switches drums, figures and buttons when they
 * differ. The drums hold a time of their own only while the timer is idle; Start and Choose hand
 * it to the service.
 */
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Clocks;

/// <summary>
/// The screen "Timer": hours, minutes and seconds on drums (wheel, arrows, typed digits), presets and the last used
/// time, Start, Pause, Resume, Reset and +1 minute, the time left large while it runs, and the ring's Dismiss. The timer
/// itself is the world's <see cref="TimerService"/>: it runs on while this screen is closed. Keys: Space starts, pauses
/// and resumes (dismisses a ring), R resets, + adds a minute, Left/Right/Tab choose a drum, Escape goes back (dismisses a ring).
/// </summary>
public sealed class TimerScreen : Component, IOwnKeyboardFocus
{
    /// <summary>
    /// Laid out four to a row, so these six end in the second cell of the second row and the last
    /// used button fills the rest of it. A seventh would land at x = 40 + 2 * 235 = 510, exactly
    /// where that button begins.
    /// </summary>
    public static readonly int[] PresetMinutes = [1, 3, 5, 10, 15, 30];

    /// <summary>What the drums show before a timer was ever started.</summary>
    public static readonly TimeSpan FirstDuration = TimeSpan.FromMinutes(5);

    private readonly DrumKeys drumKeys = new();
    private readonly KeyboardFocus focus = new();
    private TimerService service = null!;
    private ClockCharacter character = null!;
    /// <summary>
    /// Order matters: hours, minutes, seconds, as the three properties below index it and as Left
    /// and Right walk it. It is empty until BuildFigures has run, and the properties throw before
    /// that.
    /// </summary>
    private NumberScroller[] drums = [];
    private Node drumsNode = null!;
    private Node presets = null!;
    private Label remaining = null!;
    private Label status = null!;
    private ZuvaroButton lastUsed = null!;
    private Node start = null!;
    private Node pause = null!;
    private Node resume = null!;
    private Node reset = null!;
    private Node addMinute = null!;
    private Node dismiss = null!;
    /// <summary>
    /// The state the nodes were last arranged for. Null matches no state, so the first Refresh
    /// always arranges them.
    /// </summary>
    private CountdownState? shown;
    private string remainingText = string.Empty;

    public NumberScroller Hours => drums[0];

    public NumberScroller Minutes => drums[1];

    public NumberScroller Seconds => drums[2];

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.Timer, Build);

    /// <summary>
    /// BuildFigures and BuildButtons must come before the focus, ShowDuration and Refresh, which
    /// all use the nodes they create. The closing Refresh hides what does not fit the state, so a
    /// screen opened on a ringing timer shows Dismiss at once.
    /// </summary>
    public static void Build(Node canvas)
    {
        var screen = canvas.AddChild("TimerScreen").AddComponent<TimerScreen>();
        // A world that has no timer service yet gets one here, so the other methods can use the
        // field without a null check.
        screen.service = TimerService.Of(canvas.World) ?? TimerService.InitializeObject(canvas.World);
        (var card, screen.character) = ClockScreens.Frame(canvas, "scene.title.timer", 1040, screen.OnClickBack);
        screen.BuildFigures(card);
        screen.BuildButtons(card);
        screen.focus.Set([.. screen.drums.Select(d => d.Node)]);
        screen.focus.Move(screen.Minutes.Node);
        // A duration of zero means there is no earlier time to offer, and the drums then start at
        // FirstDuration, 0:05:00.
        var last = screen.service.Countdown.Duration;
        screen.ShowDuration(last > TimeSpan.Zero ? last : FirstDuration);
        screen.Refresh();
    }

    public void OnClickBack()
    {
        // A ringing timer uses up the press: Dismiss returns true, this handler is pushed again
        // and the screen stays open. Only when nothing rings does going back leave the screen.
        if (service.Dismiss())
        {
            World.BackButton.Push(OnClickBack);
            return;
        }

        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    public void OnClickStart()
    {
        // The service starts from its stored duration, not from the drums, so the drum time has to
        // be handed over first. It stays stored even when StartTimer returns false.
        service.SetDuration(DrumTime());
        if (service.StartTimer())
        {
            character.Say(ClockLine.TimerStart);
        }

        Refresh();
    }

    public void OnClickPause()
    {
        service.Pause();
        Refresh();
    }

    public void OnClickResume()
    {
        service.Resume();
        Refresh();
    }

    public void OnClickReset()
    {
        service.Reset();
        // The drums are hidden while a timer runs or is paused; they are set from the service
        // before Refresh brings them back.
        ShowDuration(service.Countdown.Duration);
        Refresh();
    }

    public void OnClickAddMinute()
    {
        // Also reached from a ring: the service then ends the ring and the countdown runs again,
        // which Refresh shows as Running.
        service.AddMinute();
        Refresh();
    }

    public void OnClickDismiss()
    {
        service.Dismiss();
        ShowDuration(service.Countdown.Duration);
        Refresh();
    }

    /// <summary>Sets the drums to a preset (idle timers only).</summary>
    public void Choose(TimeSpan duration)
    {
        // The drums belong to an idle timer only, and a zero duration, as the last used button
        // could pass, is ignored.
        if (service.Countdown.State != CountdownState.Idle || duration <= TimeSpan.Zero)
        {
            return;
        }

        ShowDuration(duration);
        // Saved at once, so the chosen time is kept even if Start is never pressed.
        service.SetDuration(duration);
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);

    protected internal override void Update()
    {
        // Comes before the keys so that a state the service changed since the last frame, such as
        // a ring, is on screen before a key acts on it.
        Refresh();
        var input = World.Input;
        // Read once for the whole frame: a Space that starts the timer is not taken as a pause
        // further down.
        var state = service.Countdown.State;
        if (input.GetKeyDown(Key.Space))
        {
            switch (state)
            {
                case CountdownState.Idle:
                    OnClickStart();
                    break;
                case CountdownState.Running:
                    OnClickPause();
                    break;
                case CountdownState.Paused:
                    OnClickResume();
                    break;
                // The state left over is Ringing, so Space dismisses.
                default:
                    OnClickDismiss();
                    break;
            }
        }
        else if (input.GetKeyDown(Key.R) && state != CountdownState.Idle)
        {
            OnClickReset();
        }
        else if (input.GetKeyDown(Key.Plus) && state != CountdownState.Idle)
        {
            OnClickAddMinute();
        }
        else if (state == CountdownState.Idle)
        {
            SteerDrums(input);
        }
    }

    private void SteerDrums(InputState input)
    {
        // A drum that is touched takes the keys.
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown && Array.Find(drums, d => d.Node.Rect.Contains(e.Position)) is { } touched)
            {
                focus.Move(touched.Node);
            }
        }

        // Looked up after the touch loop, so an arrow pressed in the same frame steps from the
        // drum just touched. It is -1 when no drum has the focus.
        var index = Array.FindIndex(drums, d => d.Node == focus.Focused);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            var step = input.GetKeyDown(Key.Left) ? -1 : 1;
            // Adding the length keeps the remainder from going negative: Left from hours gives (0
            // - 1 + 3) % 3 = 2, seconds, and Right from seconds gives (2 + 1 + 3) % 3 = 0, hours.
            // Without a focused drum the step counts from hours.
            focus.Move(drums[(Math.Max(index, 0) + step + drums.Length) % drums.Length].Node);
        }

        focus.HandleKeys(input);
        // The focus is read again here, so a digit typed in the frame of a move goes to the newly
        // chosen drum.
        if (focus.Focused?.GetComponent<NumberScroller>() is { } drum)
        {
            drumKeys.Steer(drum, input, Time.UnscaledTime);
        }
    }

    /// <summary>Shows what the timer's state asks for; the time left is written again only when its text changes.</summary>
    private void Refresh()
    {
        var countdown = service.Countdown;
        var state = countdown.State;
        // What depends on the state alone is done once per change; only the frame rate and the
        // time left below are looked at on every call.
        if (state != shown)
        {
            if (state == CountdownState.Ringing)
            {
                character.Say(ClockLine.TimerEnd);
            }

            shown = state;
            var idle = state == CountdownState.Idle;
            drumsNode.SetActive(idle);
            presets.SetActive(idle);
            remaining.Node.SetActive(!idle);
            start.SetActive(idle);
            pause.SetActive(state == CountdownState.Running);
            resume.SetActive(state == CountdownState.Paused);
            reset.SetActive(state is CountdownState.Running or CountdownState.Paused);
            // Position is the node's centre. While ringing, Reset is hidden and this button widens
            // over its place: 740 - 220 = 520 to 960. Otherwise it spans 855 - 105 = 750 to 960,
            // as BuildButtons made it.
            addMinute.SetActive(!idle);
            dismiss.SetActive(state == CountdownState.Ringing);
            (addMinute.Position, addMinute.Size) = state == CountdownState.Ringing ? (new Vector2(740, 930), new Vector2(440, 140)) : (new Vector2(855, 930), new Vector2(210, 140));
            var statusKey = state switch
            {
                CountdownState.Paused => "timer.paused",
                CountdownState.Ringing => "timer.ringing",
                _ => null,
            };
            status.Text = statusKey is null ? string.Empty : World.Localization.GetValue(statusKey);
            status.Color = state == CountdownState.Ringing ? Theme.Accent : Theme.TextSecondary;
            ShowLastUsed();
        }

        // The time left changes without any input, so a running timer has to keep asking for
        // frames; the other states do not ask.
        if (state == CountdownState.Running)
        {
            World.RequestFrameRate(4);
        }

        var text = ClockText.Remaining(countdown.Remaining(World.Clock.GetUtcNow()));
        if (text != remainingText)
        {
            remainingText = text;
            remaining.Text = text;
        }
    }

    private TimeSpan DrumTime() => new(Hours.value, Minutes.value, Seconds.value);

    private void ShowDuration(TimeSpan duration)
    {
        // The hours drum ends at 23, so longer durations are cut there while minutes and seconds
        // stay: 24:10:05 has Days 1 and Hours 0, giving 24, and shows as 23:10:05.
        Hours.SetValue(Math.Min(duration.Days * 24 + duration.Hours, 23));
        Minutes.SetValue(duration.Minutes);
        Seconds.SetValue(duration.Seconds);
    }

    private void ShowLastUsed()
    {
        var last = service.Countdown.Duration;
        lastUsed.Node.SetActive(last > TimeSpan.Zero);
        var label = lastUsed.Node.Find("Label")!.GetComponent<Label>()!;
        label.Text = World.Localization.Format("timer.lastUsed", ClockText.Remaining(last));
        // Sized after the text is set, because the size depends on the finished, translated
        // caption.
        label.FontSize = Theme.SizeFor(Theme.TextBody, label.Text);
    }

    private void BuildFigures(Node card)
    {
        drumsNode = UiKit.At(card, "Drums", new Vector2(0, 40), new Vector2(ClockScreens.CardWidth, 500));
        var well = Theme.SurfaceVariant;
        drums =
        [
            AlarmScreen.Drum(drumsNode, "Hours", new Vector2(95, 0), new Vector2(240, 420), (0, 23, 0), 120, well),
            AlarmScreen.Drum(drumsNode, "Minutes", new Vector2(380, 0), new Vector2(240, 420), (0, 59, 5), 120, well),
            AlarmScreen.Drum(drumsNode, "Seconds", new Vector2(665, 0), new Vector2(240, 420), (0, 59, 0), 120, well),
        ];
        string[] units = ["timer.hours", "timer.minutes", "timer.seconds"];
        for (var i = 0; i < drums.Length; i++)
        {
            AlarmScreen.KeyText(drumsNode, drums[i].Node.Name + "Unit", units[i], new Vector2(drums[i].Node.Position.X, 430), new Vector2(240, 60), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleCenter);
        }

        // Lies over the same area of the card as the drums; Refresh keeps just one of the two
        // active.
        remaining = AlarmScreen.Text(card, "Remaining", string.Empty, new Vector2(0, 90), new Vector2(ClockScreens.CardWidth, 330), 230, Theme.TextPrimary, TextAnchor.MiddleCenter);
        status = AlarmScreen.Text(card, "Status", string.Empty, new Vector2(0, 420), new Vector2(ClockScreens.CardWidth, 90), Theme.TextHeading, Theme.TextSecondary, TextAnchor.MiddleCenter);
        presets = UiKit.At(card, "Presets", new Vector2(0, 560), new Vector2(ClockScreens.CardWidth, 240));
        for (var i = 0; i < PresetMinutes.Length; i++)
        {
            // A copy for each pass: the click handler captures it, and capturing i instead would
            // give all handlers the loop's final value.
            var minutes = PresetMinutes[i];
            // Cells are 235 wide and 120 high: index 5, the 30 minutes, gets x = 40 + 1 * 235 =
            // 275 and y = 1 * 120 = 120.
            var topLeft = new Vector2(40 + (i % 4 * 235), i / 4 * 120);
            var button = AlarmScreen.Button(presets, "Preset" + minutes, "timer.preset", topLeft, new Vector2(215, 100), () => Choose(TimeSpan.FromMinutes(minutes)), UiKit.ButtonStyle.Secondary);
            button.Node.Find("Label")!.GetComponent<LanguageTypeToLabel>()!.Arguments = [minutes];
        }

        // The last used time: its caption is written from the timer, not from one text of the tables.
        var lastSize = new Vector2(450, 100);
        // This call takes a centre, not a corner, hence half the size is added: (510, 120) becomes
        // (735, 170).
        lastUsed = UiKit.Button(presets, "LastUsed", string.Empty, new Vector2(510, 120) + (lastSize / 2), lastSize, UiKit.ButtonStyle.Quiet);
        lastUsed.Node.AnchorMin = lastUsed.Node.AnchorMax = Vector2.Zero;
        lastUsed.onClick += () => Choose(service.Countdown.Duration);
    }

    private void BuildButtons(Node card)
    {
        var size = new Vector2(440, 140);
        // Pause, Resume and Dismiss share this corner. They do not collide because Refresh
        // activates at most one of them, each for its own state.
        var left = new Vector2(40, 860);
        start = AlarmScreen.Button(card, "StartButton", "timer.button.start", new Vector2(280, 860), size, OnClickStart).Node;
        pause = AlarmScreen.Button(card, "PauseButton", "timer.button.pause", left, size, OnClickPause).Node;
        resume = AlarmScreen.Button(card, "ResumeButton", "timer.button.resume", left, size, OnClickResume).Node;
        dismiss = AlarmScreen.Button(card, "DismissButton", "timer.button.dismiss", left, size, OnClickDismiss).Node;
        reset = AlarmScreen.Button(card, "ResetButton", "timer.button.reset", new Vector2(520, 860), new Vector2(210, 140), OnClickReset, UiKit.ButtonStyle.Secondary).Node;
        addMinute = AlarmScreen.Button(card, "AddMinuteButton", "timer.button.addMinute", new Vector2(750, 860), new Vector2(210, 140), OnClickAddMinute, UiKit.ButtonStyle.Secondary).Node;
    }
}
