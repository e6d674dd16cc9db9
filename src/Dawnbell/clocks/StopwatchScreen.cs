/*
 * Shows and drives one StopwatchRun, loaded from the store when the screen is built. Buttons and
 * keys lead to the same handlers; a handler that changes the run goes on to Changed, which saves
 * it, logs and redraws. Update also calls Refresh on each frame, and Refresh compares the run with
 * what was last shown, so labels and buttons are touched just where something differs. A new lap
 * count makes ShowLaps work out splits and marks again from the run's totals and refill a fixed
 * set of rows.
 */
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Clocks;

/// <summary>
/// The screen "Stopwatch": the elapsed time to the hundredth, Start, Stop, Resume, Lap and Reset, the laps (newest
/// first) with their split and total, the best in green and the worst in red, and Copy, which puts the laps on the
/// clipboard as text. The stopwatch lives in the store and on the wall clock, so it keeps counting while the screen is
/// closed and across a restart. Keys: Space starts, stops and resumes, L takes a lap, R resets, Escape goes back.
/// </summary>
public sealed class StopwatchScreen : Component
{
    /// <summary>Laps shown; older ones are kept and copied, not shown.</summary>
    public const int ShownLaps = 5;

    /// <summary>
    /// Also the step between rows, so the header and ShownLaps rows take 80 * 6 = 480 units.
    /// </summary>
    public const float RowHeight = 80;

    /// <summary>
    /// Filled once by BuildLaps and then reused: entry 0 shows the newest lap, and entries without
    /// a lap are hidden.
    /// </summary>
    private readonly List<(Node Row, Label Number, Label Split, Label Total, Label Mark)> rows = [];
    private StopwatchRun run = null!;
    private ClockCharacter character = null!;
    private Label elapsed = null!;
    private Node start = null!;
    private Node stop = null!;
    private Node resume = null!;
    private Node lap = null!;
    private Node reset = null!;
    private Node copy = null!;
    private Label copied = null!;
    private string elapsedText = string.Empty;
    /// <summary>
    /// Starts at -1, which no lap count equals, so the first Refresh runs ShowLaps even without
    /// laps and hides the empty rows and the Copy button.
    /// </summary>
    private int shownLaps = -1;
    /// <summary>
    /// Null until the first Refresh, so that one sets the visibility of all five run buttons
    /// whatever state was loaded.
    /// </summary>
    private (bool Running, bool Cleared)? shownState;

    public StopwatchRun Run => run;

    /// <summary>The laps as shown and copied.</summary>
    public IReadOnlyList<Lap> Laps { get; private set; } = [];

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.Stopwatch, Build);

    public static void Build(Node canvas)
    {
        var world = canvas.World;
        var screen = canvas.AddChild("StopwatchScreen").AddComponent<StopwatchScreen>();
        screen.run = StopwatchRun.Load(world.SaveData.Stopwatch, world.Clock.LocalTimeZone);
        (var card, screen.character) = ClockScreens.Frame(canvas, "scene.title.stopwatch", 1060, screen.OnClickBack);
        screen.elapsed = AlarmScreen.Text(card, "Elapsed", string.Empty, new Vector2(0, 20), new Vector2(ClockScreens.CardWidth, 240), 170, Theme.TextPrimary, TextAnchor.MiddleCenter);
        var size = new Vector2(440, 140);
        // Start sits alone in the middle. Stop and Resume share the left place, Lap and Reset the
        // right one; this works because Refresh never shows both of a pair.
        var left = new Vector2(40, 270);
        var right = new Vector2(520, 270);
        screen.start = AlarmScreen.Button(card, "StartButton", "stopwatch.button.start", new Vector2(280, 270), size, screen.OnClickStart).Node;
        screen.stop = AlarmScreen.Button(card, "StopButton", "stopwatch.button.stop", left, size, screen.OnClickStop).Node;
        // Resume uses Start's handler: the run keeps the time counted before, so starting it again
        // goes on from there.
        screen.resume = AlarmScreen.Button(card, "ResumeButton", "stopwatch.button.resume", left, size, screen.OnClickStart).Node;
        screen.lap = AlarmScreen.Button(card, "LapButton", "stopwatch.button.lap", right, size, screen.OnClickLap, UiKit.ButtonStyle.Secondary).Node;
        screen.reset = AlarmScreen.Button(card, "ResetButton", "stopwatch.button.reset", right, size, screen.OnClickReset, UiKit.ButtonStyle.Secondary).Node;
        screen.BuildLaps(card);
        // Has to come after BuildLaps, as the first Refresh reaches ShowLaps, which uses the rows,
        // the Copy button and the "copied" label.
        screen.Refresh();
    }

    /// <summary>
    /// Nothing is saved here, since Changed has stored the run at each change. The handler pushed
    /// in Awake is taken off before the scene changes.
    /// </summary>
    public void OnClickBack()
    {
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    public void OnClickStart()
    {
        if (run.Start(World.Clock.GetUtcNow()))
        {
            World.UiSound.Play(SoundController.SE.START_STOPWATCH);
            Changed("started");
        }
    }

    public void OnClickStop()
    {
        if (run.Stop(World.Clock.GetUtcNow()))
        {
            World.UiSound.Play(SoundController.SE.END_STOPWATCH);
            // The run is stopped by now, so Elapsed ignores the time passed in and gives the total
            // fixed by Stop.
            Changed("stopped at " + ClockText.Hundredths(run.Elapsed(World.Clock.GetUtcNow())));
        }
    }

    public void OnClickLap()
    {
        if (run.Lap(World.Clock.GetUtcNow()))
        {
            Changed("lap " + run.LapTotals.Count + " at " + ClockText.Hundredths(run.LapTotals[^1]));
            character.Say(ClockLine.Lap);
        }
    }

    /// <summary>
    /// Unlike start, stop and lap, this has no state check: the button shows just while stopped
    /// with something counted, but the R key gets here in any state.
    /// </summary>
    public void OnClickReset()
    {
        run.Reset();
        Changed("reset");
    }

    /// <summary>Puts the laps on the clipboard, one line a lap.</summary>
    public void OnClickCopy()
    {
        // Needed for Ctrl+C, which arrives here even while the Copy button is hidden.
        if (Laps.Count == 0)
        {
            return;
        }

        var tables = World.Localization;
        // ToText asks for a word for marked laps alone, so whatever is not Best here is Worst. The
        // class is written Clocks.Laps because the property Laps hides its name.
        var text = Clocks.Laps.ToText(Laps, mark => tables.GetValue(mark == LapMark.Best ? "stopwatch.best" : "stopwatch.worst"));
        World.Services.TryGet<IClipboard>()?.SetText(text);
        copied.Node.SetActive(true);
        Log.Info($"StopwatchScreen - {Laps.Count} lap(s) copied");
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);

    protected internal override void Update()
    {
        var input = World.Input;
        // The else-if chain handles at most one key a frame, Space first.
        if (input.GetKeyDown(Key.Space))
        {
            if (run.Running)
            {
                OnClickStop();
            }
            else
            {
                OnClickStart();
            }
        }
        else if (input.GetKeyDown(Key.L))
        {
            OnClickLap();
        }
        else if (input.GetKeyDown(Key.R))
        {
            OnClickReset();
        }
        else if (input.GetKeyDown(Key.C) && input.Modifiers.HasFlag(KeyModifiers.Control))
        {
            OnClickCopy();
        }

        Refresh();
    }

    /// <summary>
    /// Saving at changes is enough: a running stopwatch is stored as its start and the time before
    /// it, so its elapsed time grows without further writes.
    /// </summary>
    private void Changed(string what)
    {
        run.Save(World.SaveData.Stopwatch, World.Clock.LocalTimeZone);
        Log.Info("StopwatchScreen - " + what);
        Refresh();
    }

    private void Refresh()
    {
        var state = (run.Running, run.Cleared);
        // Cleared implies not running, which leaves three cases: cleared shows Start; running
        // shows Stop and Lap; stopped with time or laps shows Resume and Reset.
        if (state != shownState)
        {
            shownState = state;
            start.SetActive(run.Cleared);
            stop.SetActive(run.Running);
            resume.SetActive(!run.Running && !run.Cleared);
            lap.SetActive(run.Running);
            reset.SetActive(!run.Running && !run.Cleared);
        }

        // Frames are asked for while the digits move and can be seen; a stopped or hidden
        // stopwatch requests none.
        if (run.Running && World.Host.WindowVisible)
        {
            World.RequestFrameRate(30);
        }

        var text = ClockText.Hundredths(run.Elapsed(World.Clock.GetUtcNow()));
        if (text != elapsedText)
        {
            elapsedText = text;
            elapsed.Text = text;
        }

        // Comparing counts suffices, as laps are added singly or cleared together, and both
        // handlers refresh at once.
        if (run.LapTotals.Count != shownLaps)
        {
            shownLaps = run.LapTotals.Count;
            ShowLaps();
        }
    }

    private void ShowLaps()
    {
        // Marks are worked out over all laps, so the best or worst may be an older lap that has no
        // row. A new lap can also change earlier marks, hence all rows are rewritten.
        Laps = Clocks.Laps.Of(run.LapTotals);
        var tables = World.Localization;
        for (var i = 0; i < rows.Count; i++)
        {
            // Counts back from the newest: with 7 laps, rows 0 to 4 show laps 7 to 3; with 2 laps,
            // row 2 gets index -1 and is hidden.
            var index = Laps.Count - 1 - i;
            var row = rows[i];
            row.Row.SetActive(index >= 0);
            if (index < 0)
            {
                continue;
            }

            var lap = Laps[index];
            var color = lap.Mark switch
            {
                LapMark.Best => Theme.Success,
                LapMark.Worst => Theme.Danger,
                _ => Theme.TextPrimary,
            };
            row.Number.Text = tables.Format("stopwatch.lap", lap.Number);
            row.Split.Text = ClockText.Hundredths(lap.Split);
            row.Total.Text = ClockText.Hundredths(lap.Total);
            row.Mark.Text = lap.Mark == LapMark.None ? string.Empty : tables.GetValue(lap.Mark == LapMark.Best ? "stopwatch.best" : "stopwatch.worst");
            row.Number.Color = row.Split.Color = row.Mark.Color = color;
        }

        copy.SetActive(Laps.Count > 0);
        // The "copied" note goes away once the laps differ from those on the clipboard.
        copied.Node.SetActive(false);
    }

    private void BuildLaps(Node card)
    {
        // The list runs from 440 to 920 and the Copy button starts at 935, so a larger ShownLaps
        // or RowHeight means moving the button and its note too.
        var list = UiKit.At(card, "Laps", new Vector2(40, 440), new Vector2(ClockScreens.CardWidth - 80, RowHeight * (ShownLaps + 1)));
        var header = UiKit.At(list, "Header", Vector2.Zero, new Vector2(list.Size.X, RowHeight));
        Columns(header, "stopwatch.column.lap", "stopwatch.column.split", "stopwatch.column.total");
        for (var i = 0; i < ShownLaps; i++)
        {
            var row = UiKit.At(list, "Row" + (i + 1), new Vector2(0, RowHeight * (i + 1)), new Vector2(list.Size.X, RowHeight));
            rows.Add((
                row,
                AlarmScreen.Text(row, "Number", string.Empty, new Vector2(20, 0), new Vector2(220, RowHeight), Theme.TextBody, Theme.TextPrimary),
                AlarmScreen.Text(row, "Split", string.Empty, new Vector2(240, 0), new Vector2(260, RowHeight), Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleRight),
                AlarmScreen.Text(row, "Total", string.Empty, new Vector2(500, 0), new Vector2(260, RowHeight), Theme.TextBody, Theme.TextSecondary, TextAnchor.MiddleRight),
                AlarmScreen.Text(row, "Mark", string.Empty, new Vector2(770, 0), new Vector2(150, RowHeight), Theme.TextCaption, Theme.TextPrimary, TextAnchor.MiddleRight)));
        }

        copy = AlarmScreen.Button(card, "CopyButton", "stopwatch.button.copy", new Vector2(280, 935), new Vector2(440, 105), OnClickCopy, UiKit.ButtonStyle.Quiet).Node;
        copied = AlarmScreen.KeyText(card, "Copied", "stopwatch.copied", new Vector2(730, 935), new Vector2(250, 105), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Offsets and widths match the Number, Split and Total labels in BuildLaps; change them
    /// together or the headings no longer line up. The mark column has no heading.
    /// </summary>
    private static void Columns(Node header, string lapKey, string splitKey, string totalKey)
    {
        AlarmScreen.KeyText(header, "Number", lapKey, new Vector2(20, 0), new Vector2(220, RowHeight), Theme.TextCaption, Theme.TextSecondary);
        AlarmScreen.KeyText(header, "Split", splitKey, new Vector2(240, 0), new Vector2(260, RowHeight), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleRight);
        AlarmScreen.KeyText(header, "Total", totalKey, new Vector2(500, 0), new Vector2(260, RowHeight), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleRight);
    }
}
