/*
 * Checks the sleep screen: the text for the next alarm, the way to the alarm screen, the sleeping
 * character, the dimming shade, and an alarm that goes off meanwhile. The text rules are tested
 * directly on NextAlarm with a fixed clock; the other tests start the program in a ClocksRig and
 * open the screen from home. Alarms are saved and registered before the screen is opened. Time is
 * virtual, so minutes pass by running the host.
 */
using Dawnbell.Alarm;
using Dawnbell.Clocks;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Stage;
using Dawnbell.Tests.Alarm;

namespace Dawnbell.Tests.Clocks;

public sealed class SleepModeTests
{
    /// <summary>Alarms as "HH:mm[:ss]" (one-time, today), "HH:mm r" (Monday and Friday), "HH:mm off", "HH:mm s" (snoozing 10 min); now is Monday 12:00.</summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("19:12", "Alarm 19:12 in 7 h 12 min")]
    [InlineData("19:12 off", null)]
    [InlineData("07:00 r", "Alarm 07:00 in 3 d 19 h")]
    [InlineData("19:12,12:30", "Alarm 12:30 in 30 min")]
    [InlineData("12:00", null)]
    [InlineData("11:55 s", "Alarm 12:05 in 5 min")]
    [InlineData("11:59:30", null)]
    [InlineData("11:59:30 r", "Alarm 11:59 in 4 d 0 h")]
    [InlineData("12:00:30", "Alarm 12:00 in 1 min")]
    public void The_next_alarm_reads_as_the_time_and_how_long_until_it(string alarms, string? expected)
    {
        var clock = Dawnbell.Tests.Alarm.Clocks.At("2026-01-05 12:00");
        // Splitting an empty string gives one empty element, so the case without alarms is made as
        // an empty list. The position in the text serves as the alarm's id.
        var list = alarms.Length == 0 ? [] : alarms.Split(',').Select((a, id) => Parse(id, a)).ToList();
        var tables = LocalizationMain.Of(new Dawnbell.Testing.HeadlessHost().World);
        tables.CurrentLanguage = LanguageType.English;

        // The wait is rounded up to the minute: 12:00:30 is "in 1 min", and 11:59:30 on Friday, 3
        // d 23 h 59 min 30 s away, reads "4 d 0 h". An alarm due exactly now does not count as
        // next. A snoozed 11:55 counts from its snooze end, 12:05.
        Assert.Equal(expected, SleepModeScreen.NextAlarm(list, clock, tables));
    }

    [Fact]
    public void With_no_alarm_it_says_so_and_offers_to_set_one()
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.OyasumiMode);

        Assert.Equal("No alarm set", rig.Text("Canvas/NextAlarm/Text"));
        Assert.Equal("12:00", rig.Text("Canvas/Clock/Text"));
        rig.Tap("Canvas/SetAlarmButton");
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Alarm, 5));
    }

    [Fact]
    public void It_shows_the_next_alarm_and_escape_goes_home()
    {
        using var rig = new ClocksRig();
        Save(rig, AlarmSamples.Alarm(0, hour: 19, minute: 12));
        rig.Open(SceneNames.OyasumiMode);

        Assert.Equal("Alarm 19:12 in 7 h 12 min", rig.Text("Canvas/NextAlarm/Text"));
        Assert.False(rig.Shown("Canvas/SetAlarmButton"));
        // The rig is already a few seconds past noon, so a minute more brings the clock to 12:01
        // and leaves a little under 7 h 11 min, which is rounded up.
        rig.Host.Run(60, 0.5f);
        Assert.Equal("Alarm 19:12 in 7 h 11 min", rig.Text("Canvas/NextAlarm/Text"));
        Assert.Equal("12:01", rig.Text("Canvas/Clock/Text"));

        rig.Host.Press(Key.Escape);
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));
    }

    [Fact]
    public void She_sleeps_with_her_eyes_closed_posed_every_second_and_a_half_and_wakes_on_the_next_screen()
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.OyasumiMode);
        var sleeping = rig.World.FindObjectOfType<SleepModeScreen>()!.Character;
        var model = PuppixStage.Of(rig.World).Character!.Model;
        // The counts are taken before the loop, since opening the screen may already have posed
        // her and updated the view.
        var view = rig.World.FindObjectOfType<PuppixMain>()!.displayImage;
        var poses = sleeping.Poses;
        var updates = view.UpdateCount;
        var breaths = new HashSet<float>();
        for (var i = 0; i < 600; i++)
        {
            rig.Host.Step();
            breaths.Add(model.Parameters.GetValue("ParamBreath"));
            // The eyes are checked after every frame, so a single blink between two poses would
            // fail the test.
            Assert.Equal(0, model.Parameters.GetValue("ParamEyeLOpen"));
            Assert.Equal(0, model.Parameters.GetValue("ParamEyeROpen"));
        }

        // With frames of a sixtieth of a second, 600 of them are ten seconds, and 10 / 1.5 is
        // between six and seven poses.
        Assert.InRange(sleeping.Poses - poses, 6, 7);
        // The ordinary display image must stay untouched while she sleeps; her poses are counted
        // separately.
        Assert.Equal(updates, view.UpdateCount);
        // The breath value moves with the poses and not with the frames, so 600 frames show just
        // three different values.
        Assert.Equal(3, breaths.Count);
        Assert.Null(model.EyeBlink);
        Assert.Equal(0f, rig.World.FrameRateAsked);

        rig.Host.Press(Key.Escape);
        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.Home, 5));
        // Waking is checked on the same model object, which must have its blinking and physics
        // back after a second on the home screen.
        rig.Host.Run(1);
        Assert.NotNull(model.EyeBlink);
        Assert.NotNull(model.Physics);
        Assert.NotEqual(0, model.Parameters.GetValue("ParamEyeLOpen"));
    }

    /// <summary>
    /// The shade lies over the screen: alpha 0 is full brightness and a higher alpha is darker.
    /// </summary>
    [Fact]
    public void The_brightness_goes_down_and_stays_and_a_click_brightens_for_a_few_seconds()
    {
        using var rig = new ClocksRig();
        rig.Open(SceneNames.OyasumiMode);
        var shade = rig.Node("Canvas/Shade").GetComponent<Image>()!;
        var start = shade.Color.A;

        // The tap does two things: it stores a lower brightness and, like any click, clears the
        // shade for a while. The darker level can therefore be seen only after BrightSeconds have
        // passed, with half a second to spare.
        rig.Tap("Canvas/DarkerButton");
        Assert.True(shade.Color.A == 0, "a click shows the screen bright");
        rig.Host.Run(SleepModeScreen.BrightSeconds + 0.5f, 0.25f);
        Assert.True(shade.Color.A > start);
        Assert.Equal(0.4f, rig.Store.GetFloat("OYASUMI_BRIGHTNESS"), 3);
        Assert.Equal("Brightness 40%", rig.Text("Canvas/Brightness/Text"));

        // A key press brightens the screen in the same way as a click.
        rig.Host.Press(Key.Space);
        Assert.Equal(0, shade.Color.A);
        rig.Host.Run(SleepModeScreen.BrightSeconds + 0.5f, 0.25f);
        Assert.True(shade.Color.A > start);
    }

    [Fact]
    public void An_alarm_rings_over_sleep_mode_as_anywhere()
    {
        using var rig = new ClocksRig();
        Save(rig, AlarmSamples.Alarm(0, hour: 12, minute: 1));
        rig.Open(SceneNames.OyasumiMode);

        Assert.True(rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 90, 0.5f));
        rig.Host.Run(2);
        // The alarm screen replaces the sleep screen without Escape, and her blinking must come
        // back on this way out as well.
        Assert.NotNull(PuppixStage.Of(rig.World).Character!.Model.EyeBlink);
    }

    /// <summary>
    /// RegisterAlarm is given no alarm, so it comes last, once the alarm and its voice settings are
    /// in the save data.
    /// </summary>
    private static void Save(ClocksRig rig, AlarmInstance<AlarmInstanceExtra> alarm)
    {
        Assert.True(rig.World.SaveData.Alarm.Save(alarm));
        rig.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
        rig.World.AppToMyAlarmManager.RegisterAlarm();
    }

    private static AlarmInstance Parse(int id, string text)
    {
        var parts = text.Split(' ');
        var time = parts[0].Split(':').Select(int.Parse).ToArray();
        // Anything but "off" leaves the alarm enabled, so "r" and "s" need no case here.
        var alarm = AlarmSamples.Alarm(id, parts.Length < 2 || parts[1] != "off", time[0], time[1]);
        // The sample takes only an hour and a minute; the clock is replaced to give it today's
        // date and the optional seconds.
        alarm.clock = new AlarmInstanceClock(2026, 1, 5, time[0], time[1], time.Length > 2 ? time[2] : 0);
        // The sample repeats on Monday and Friday. An empty repeater makes it a one-time alarm,
        // and only "r" keeps the sample's own.
        if (parts.Length < 2 || parts[1] is "off" or "s")
        {
            alarm.repeater = new AlarmInstanceRepeater();
        }

        alarm.isOnSnooze = parts.Length > 1 && parts[1] == "s";
        return alarm;
    }
}
