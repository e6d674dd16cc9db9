/*
 * Checks the countdown timer: its end, its ring, pausing, restarts, and what happens to the window
 * and notifications. Some tests work the timer screen with taps and keys; others call the
 * TimerService directly, since the timer runs whether or not its screen is open. A timer goes from
 * idle to running, perhaps paused, then ringing, and back to idle when dismissed. Restarts are
 * played by disposing one ClocksRig and building another on the same store with a chosen start
 * time. A ring is a looping voice on the alarm stream.
 */
using Dawnbell.Alarm;
using Dawnbell.Clocks;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Speech;

namespace Dawnbell.Tests.Clocks;

public sealed class TimerTests
{
    private const string Card = "Canvas/Card/";

    /// <summary>
    /// The end is an instant on the clock and not a sum of frame times. The ring therefore starts
    /// on the first frame at or after it, at most one frame late: up to 2.7 s with frames of 2.7 s,
    /// without drift over the minute.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, false)]
    [InlineData(0.25f, false)]
    [InlineData(1f, false)]
    [InlineData(2.7f, false)]
    [InlineData(0.25f, true)]
    [InlineData(2.7f, true)]
    public void A_timer_ends_at_its_instant_whatever_the_frame_rate_also_hidden(float frameSeconds, bool hidden)
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.Timer);
        rig.Tap(Card + "Presets/Preset1");
        rig.Tap(Card + "StartButton");
        // The end is taken while the timer runs and kept for comparing once it rings.
        var end = rig.Timer.Countdown.End!.Value;
        Assert.Equal(TimeSpan.FromMinutes(1), end - rig.Timer.Countdown.StartedAt);
        if (hidden)
        {
            rig.Host.SetWindowVisible(false);
        }

        Assert.True(rig.Host.RunUntil(() => rig.Timer.Countdown.State == CountdownState.Ringing, 90, frameSeconds));

        Assert.InRange(rig.Now - end, TimeSpan.Zero, TimeSpan.FromSeconds(frameSeconds) + TimeSpan.FromMilliseconds(1));
        Assert.True(rig.Host.WindowVisible);
        // The window is brought forward exactly once, whether it was hidden or already visible.
        Assert.Equal(1, rig.Host.BringToFrontCount);
        Assert.Single(rig.Rings);
    }

    [Fact]
    public void At_the_end_she_says_her_line_over_a_ring_on_the_alarm_stream_that_sounds_until_dismissed()
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.Timer);
        // Tapping a drum makes it the one that takes typed digits. The minutes must be set to 0
        // first, because a first timer starts out at five minutes.
        rig.Tap(Card + "Drums/Minutes");
        rig.Host.Inject(InputEvent.Typed("0"));
        // Each typed digit gets a frame of its own before the next drum is tapped.
        rig.Host.Step();
        rig.Tap(Card + "Drums/Seconds");
        rig.Host.Inject(InputEvent.Typed("3"));
        rig.Host.Step();
        rig.Tap(Card + "StartButton");
        Assert.Equal(TimeSpan.FromSeconds(3), rig.Timer.Countdown.Duration);
        rig.Host.Run(0.3f);
        Assert.Equal("Ready... set... go!", rig.Text("Canvas/SerifuBox/ScrollView/Text"));

        // Four seconds are enough for a timer of three, and a late end would fail here.
        Assert.True(rig.Host.RunUntil(() => rig.Timer.Countdown.State == CountdownState.Ringing, 4));
        rig.Host.Run(0.5f);
        var character = rig.World.FindObjectOfType<ClockCharacter>()!;
        Assert.Equal("Time's up!", character.LastSaid);
        Assert.True(rig.World.Services.Get<Home_SerifuBox>().State != SerifuBoxState.Hide);
        Assert.NotNull(character.LastMotion);
        // Her line is a voice that plays once, while the ring loops; the Loop flag tells the two
        // apart on the shared stream.
        Assert.Contains(rig.Mixer.Voices, v => v.Stream == StreamType.STREAM_ALARM && !v.Loop && v.Name.StartsWith("timer_end", StringComparison.Ordinal));
        Assert.Equal("Time's up!", rig.Text(Card + "Status/Text"));
        // Only a notification with buttons is meant here; the report of a missed timer has none.
        var (title, _, actions) = Assert.Single(rig.Notifications.Shown, n => n.Actions.Count > 0);
        Assert.Equal("Timer", title);
        Assert.Equal([("dismiss", "Dismiss"), ("addminute", "+1 min")], actions);

        // A minute later it still rings, and a ring something else stopped sounds again.
        rig.Host.Run(60, 0.5f);
        Assert.Single(rig.Rings);
        rig.Mixer.StopAll();
        // One frame is enough for the timer to notice the missing voice and start the ring again.
        rig.Host.Step();
        Assert.Single(rig.Rings);

        rig.Tap(Card + "DismissButton");
        // No frame is run after the tap, so dismissing has to stop the ring at once.
        Assert.Empty(rig.Rings);
        Assert.Equal(CountdownState.Idle, rig.Timer.Countdown.State);
        Assert.Equal(1, rig.Notifications.Closed);
        Assert.True(rig.Shown(Card + "StartButton"));
        // Three seconds is no preset; the label shows that the time set on the drums was
        // remembered.
        Assert.Equal("Last used 00:03", rig.Text(Card + "Presets/LastUsed/Label"));
    }

    [Fact]
    public void A_first_timer_offers_five_minutes_and_the_last_used_time_comes_back()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new ClocksRig(store))
        {
            first.Open(SceneNames.Timer);
            var screen = first.World.FindObjectOfType<TimerScreen>()!;
            Assert.Equal((0, 5, 0), (screen.Hours.value, screen.Minutes.value, screen.Seconds.value));
            Assert.False(first.Shown(Card + "Presets/LastUsed"));
            first.Tap(Card + "Presets/Preset15");
            first.Host.Press(Key.Space);
            Assert.Equal(TimeSpan.FromMinutes(15), first.Timer.Countdown.Duration);
            // The timer is reset long before its end. The fifteen minutes are still offered after
            // the restart, so a time counts as used once it is started, not once it has run out.
            first.Host.Press(Key.R);
            Assert.Equal(CountdownState.Idle, first.Timer.Countdown.State);
        }

        using var second = new ClocksRig(store);
        second.Open(SceneNames.Timer);
        Assert.Equal("Last used 15:00", second.Text(Card + "Presets/LastUsed/Label"));
        // The drums take over the last used time as well, in place of the five minutes of a first
        // start.
        Assert.Equal(15, second.World.FindObjectOfType<TimerScreen>()!.Minutes.value);
    }

    [Fact]
    public void With_subtitles_off_her_line_is_heard_and_the_speech_box_stays_hidden()
    {
        var store = new MemoryKeyValueStore();
        // The rig turns subtitles on only if this key is missing, so the value set here survives.
        store.SetInt("JIMAKU_HYOUJI", 2);
        using var rig = new ClocksRig(store);
        rig.Open(SceneNames.Timer);
        rig.Tap(Card + "Presets/Preset1");
        rig.Tap(Card + "StartButton");
        rig.Host.Run(0.5f);

        Assert.Contains(rig.Mixer.Voices, v => v.Stream == StreamType.STREAM_ALARM && v.Name.StartsWith("timer_start", StringComparison.Ordinal));
        // The box exists either way, so its transparency is checked: at alpha 0 nothing of it can
        // be seen.
        Assert.Equal(0, rig.World.Services.Get<Home_SerifuBox>().Group.Alpha);
    }

    [Fact]
    public void A_muted_alarm_stream_is_raised_so_the_ring_is_never_silent()
    {
        using var rig = new ClocksRig();
        // The stream is silent before the timer starts, so any gain on the ring must come from the
        // timer raising it.
        rig.World.VolumeManager.SetVolume(StreamType.STREAM_ALARM, 0f);
        rig.Timer.SetDuration(TimeSpan.FromSeconds(2));
        rig.Timer.StartTimer();

        Assert.True(rig.Host.RunUntil(() => rig.Rings.Any(), 5));
        // A voice that plays at zero gain would still count as a ring, so the gain is checked too.
        Assert.True(rig.Rings.Single().EffectiveGain > 0);
    }

    [Theory]
    [InlineData("dismiss", CountdownState.Idle)]
    [InlineData("addminute", CountdownState.Running)]
    public void The_notification_dismisses_or_gives_one_more_minute(string action, CountdownState after)
    {
        using var rig = new ClocksRig();
        rig.Timer.SetDuration(TimeSpan.FromSeconds(2));
        rig.Timer.StartTimer();
        Assert.True(rig.Host.RunUntil(() => rig.Rings.Any(), 5));

        // This does what a click on a notification button does: it sends the action's id to the
        // target and method that were given with the notification. The frame after it lets the
        // message take effect.
        rig.World.Messages.Send(rig.Notifications.Target, rig.Notifications.Method, action);
        rig.Host.Step();

        Assert.Equal(after, rig.Timer.Countdown.State);
        Assert.Empty(rig.Rings);
        if (after == CountdownState.Running)
        {
            // The extra minute counts from the frame that handles the action, not from the end
            // that has already passed.
            Assert.Equal(rig.Now + TimeSpan.FromMinutes(1), rig.Timer.Countdown.End);
            // After the extra minute it has to ring a second time; 61 seconds leave one to spare.
            Assert.True(rig.Host.RunUntil(() => rig.Rings.Any(), 61, 0.5f));
        }
    }

    [Fact]
    public void The_timer_screen_opens_when_the_timer_ends_elsewhere_and_escape_dismisses()
    {
        using var rig = new ClocksRig();
        rig.Timer.SetDuration(TimeSpan.FromSeconds(5));
        rig.Timer.StartTimer();
        // The timer is started first and another screen opened while it runs, so the timer screen
        // must come up by itself.
        rig.Open(SceneNames.Stopwatch);

        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Timer, 10));
        rig.Host.Run(1);
        Assert.True(rig.Shown(Card + "DismissButton"));
        Assert.Equal("Time's up!", rig.World.FindObjectOfType<ClockCharacter>()!.LastSaid);

        // The first Escape only dismisses the ring and stays on the screen. The second goes back
        // to the stopwatch, where the user was, and not to the home screen.
        rig.Host.Press(Key.Escape);
        Assert.Equal(CountdownState.Idle, rig.Timer.Countdown.State);
        Assert.Empty(rig.Rings);
        Assert.Equal(SceneNames.Timer, rig.World.Scenes.ActiveScene);
        rig.Host.Run(0.5f);
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Stopwatch, 5));
    }

    /// <summary>
    /// The values are seconds before the pause, paused, and after it. A pause of 600 s is far
    /// longer than the timer itself, and the last row resumes with about one second left and runs
    /// 0.9 s of it.
    /// </summary>
    [Theory]
    [InlineData(10.0, 30.0, 5.0)]
    [InlineData(0.5, 600.0, 0.25)]
    [InlineData(59.0, 3600.0, 0.9)]
    public void Pause_and_resume_keep_the_time_left_exact(double before, double paused, double after)
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.Timer);
        rig.Tap(Card + "Presets/Preset1");
        rig.Host.Press(Key.Space);
        var started = rig.Now;
        rig.Host.Run((float)before, 0.05f);
        rig.Host.Press(Key.Space);
        // The time left is worked out from the clock and not from the parameter, since key presses
        // and frame steps also move the clock. That is why the comparisons can be exact.
        var left = TimeSpan.FromMinutes(1) - (rig.Now - started);
        Assert.Equal(CountdownState.Paused, rig.Timer.Countdown.State);
        Assert.Equal(left, rig.Timer.Countdown.Remaining(rig.Now));
        Assert.True(rig.Shown(Card + "ResumeButton"));

        rig.Host.Run((float)paused, 0.5f);
        Assert.Equal(left, rig.Timer.Countdown.Remaining(rig.Now));
        rig.Host.Press(Key.Space);
        var resumed = rig.Now;
        rig.Host.Run((float)after, 0.05f);

        Assert.Equal(left - (rig.Now - resumed), rig.Timer.Countdown.Remaining(rig.Now));
        // Resuming sets a new end: the instant of resuming plus what was left, so the pause moves
        // the end by its own length.
        Assert.Equal(resumed + left, rig.Timer.Countdown.End);
    }

    [Fact]
    public void A_paused_timer_is_paused_with_the_same_time_left_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        TimeSpan left;
        using (var first = new ClocksRig(store))
        {
            first.Timer.SetDuration(TimeSpan.FromMinutes(5));
            first.Timer.StartTimer();
            first.Host.Run(12.3f, 0.1f);
            first.Timer.Pause();
            left = first.Timer.Countdown.Remaining(first.Now);
        }

        // The second start is three hours later, far beyond the five minutes, so a pause that
        // counted time would have used them up.
        using var second = new ClocksRig(store, ClocksRig.Noon.AddHours(3));
        Assert.Equal(CountdownState.Paused, second.Timer.Countdown.State);
        // The remaining time is stored in whole milliseconds and can lose up to one, but not gain
        // any.
        Assert.InRange(left - second.Timer.Countdown.Remaining(second.Now), TimeSpan.Zero, TimeSpan.FromMilliseconds(1));
        // The full duration is kept apart from the time left and must come back too.
        Assert.Equal(TimeSpan.FromMinutes(5), second.Timer.Countdown.Duration);
    }

    [Fact]
    public void A_running_timer_runs_on_after_a_restart_and_ends_at_its_instant()
    {
        var store = new MemoryKeyValueStore();
        DateTimeOffset end;
        using (var first = new ClocksRig(store))
        {
            first.Timer.SetDuration(TimeSpan.FromMinutes(2));
            first.Timer.StartTimer();
            end = first.Timer.Countdown.End!.Value;
        }

        // Half a minute of the two has gone by while the program was closed, so about ninety
        // seconds remain.
        using var second = new ClocksRig(store, ClocksRig.Noon.AddSeconds(30));
        Assert.Equal(CountdownState.Running, second.Timer.Countdown.State);
        Assert.True(second.Host.RunUntil(() => second.Timer.Countdown.State == CountdownState.Ringing, 120, 0.25f));
        // The stored end is cut to the millisecond, so the ring may come up to 1 ms before the
        // exact end; at the other side it may be one frame of 0.25 s late.
        Assert.InRange(second.Now - end, TimeSpan.FromMilliseconds(-1), TimeSpan.FromSeconds(0.25));
        // A notification without buttons is the report of a missed timer, which must not appear
        // for one that ended while the program was running.
        Assert.DoesNotContain(second.Notifications.Shown, n => n.Actions.Count == 0);
    }

    [Fact]
    public void A_stored_running_timer_whose_end_passed_while_closed_is_reported_once()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new ClocksRig(store))
        {
            first.Timer.SetDuration(TimeSpan.FromMinutes(1));
            first.Timer.StartTimer();
        }

        using (var second = new ClocksRig(store, ClocksRig.Noon.AddMinutes(10)))
        {
            // The second start is at 12:10, long after the end, so this timer is reported and does
            // not ring. The notification has no buttons, as there is nothing left to dismiss.
            var (_, body, actions) = Assert.Single(second.Notifications.Shown);
            Assert.Empty(actions);
            // The rig has run 1.5 s when the timer is started, so the end is 12:01:01.5, shown
            // without the fraction.
            Assert.Contains("ended at 12:01:01", body, StringComparison.Ordinal);
            var dialog = second.World.FindNode("MessageDialog")!;
            Assert.Contains("ended at 12:01:01", dialog.Find("Panel/Message/Text")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
            // More frames are run to show that neither a late ring nor a second report follows.
            second.Host.Run(5, 0.5f);
            Assert.Equal(CountdownState.Idle, second.Timer.Countdown.State);
            Assert.Empty(second.Rings);
            Assert.Single(second.Notifications.Shown);
            Assert.Equal(1, second.Log.Count("while Dawnbell was not running"));
        }

        // The second start must also have cleared the stored timer, or this third one would report
        // it again.
        using var third = new ClocksRig(store, ClocksRig.Noon.AddMinutes(20));
        third.Host.Run(3, 0.5f);
        Assert.Empty(third.Notifications.Shown);
        Assert.Equal(0, third.Log.Count("while Dawnbell was not running"));
        Assert.Null(third.World.FindNode("MessageDialog"));
    }

    /// <summary>
    /// OnCloseRequested returns whether the program may quit. With a running timer it returns false
    /// and hides the window, so that the timer can still end and ring; a paused one cannot end by
    /// itself and does not hold the program open.
    /// </summary>
    [Theory]
    [InlineData(CountdownState.Running, false)]
    [InlineData(CountdownState.Paused, true)]
    [InlineData(CountdownState.Idle, true)]
    public void Closing_the_window_hides_it_while_the_timer_runs(CountdownState state, bool quits)
    {
        using var rig = new ClocksRig();
        rig.Timer.SetDuration(TimeSpan.FromMinutes(5));
        if (state != CountdownState.Idle)
        {
            rig.Timer.StartTimer();
        }

        if (state == CountdownState.Paused)
        {
            rig.Timer.Pause();
        }

        Assert.Equal(quits, AppLifetime.OnCloseRequested(rig.World));
        Assert.Equal(quits, rig.Host.WindowVisible);
    }

    /// <summary>
    /// The first text is well-formed JSON with an impossible month, the second is cut off, so both
    /// the parsing and the date check are covered.
    /// </summary>
    [Theory]
    [InlineData("{\"year\":2026,\"month\":13,\"day\":1,\"hour\":0,\"minute\":0,\"second\":0,\"milliSecond\":0}")]
    [InlineData("{\"year\":")]
    public void An_unreadable_stored_end_resets_the_timer_with_a_log_line(string end)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("TIMER_END", end);
        store.SetInt("THROW_NOTIFICATION", 1);
        store.SetInt("TIMER_LAST_SECONDS", 180);

        using var rig = new ClocksRig(store);

        Assert.Equal(CountdownState.Idle, rig.Timer.Countdown.State);
        // Only the end is lost: the 180 seconds last used are read separately and still set the
        // duration to three minutes.
        Assert.Equal(TimeSpan.FromMinutes(3), rig.Timer.Countdown.Duration);
        Assert.Equal(1, rig.Log.Count("the running timer's end cannot be read"));
    }

    /// <summary>
    /// Rounding goes up, the opposite of the stopwatch: 59.5 s shows 01:00 and 0.001 s still shows
    /// 00:01, so 00:00 appears only when no time is left.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(0.001, "00:01")]
    [InlineData(2.999, "00:03")]
    [InlineData(3, "00:03")]
    [InlineData(59.5, "01:00")]
    [InlineData(3600, "1:00:00")]
    [InlineData(86399, "23:59:59")]
    public void The_time_left_is_rounded_up_to_the_second(double seconds, string text) =>
        Assert.Equal(text, ClockText.Remaining(TimeSpan.FromSeconds(seconds)));
}
