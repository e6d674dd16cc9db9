/*
 * Drives the alarm list and editor through injected keys, typed text and taps on named nodes, then
 * checks what the screen shows and what storage holds. A scene test stores its alarms first, calls
 * OpenScene, acts, and reads the result back through SaveData or the file's text. The fixture
 * supplies a controlled clock, starting on Monday 5 January 2026 at 07:00, and a service that
 * records its calls. TypedTime.Parse and AlarmEditor.NextSensibleTime are also tested directly,
 * without a scene.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Alarm.Editor;

/// <summary>Setting an alarm fast: typed times, presets, the time a new alarm opens at, the snooze drum and the label.</summary>
public sealed class QuickAlarmTests : IDisposable
{
    private readonly AlarmEditorFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The step after the injection lets the scene handle this text before the next one arrives.
    /// </summary>
    private void Type(string text)
    {
        fx.Host.Inject(InputEvent.Typed(text));
        fx.Host.Step();
    }

    /// <summary>
    /// The drums turn towards a new value, so a test waits for both to stop before reading them. If
    /// they are still moving at the limit, the assertion fails.
    /// </summary>
    private void Settle() => Assert.True(fx.Host.RunUntil(() => !fx.Settings.Hour.Model.IsAnimating && !fx.Settings.Minute.Model.IsAnimating, 5));

    /// <summary>
    /// Without a colon, one or two digits are the hour, and with three or four the last two are the
    /// minute: "730" is 7 and 30, "1905" is 19 and 5. After a colon the minute may be missing or a
    /// single digit, so "7:5" is 7:05.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 0)]
    [InlineData("07", 7, 0)]
    [InlineData("0", 0, 0)]
    [InlineData("23", 23, 0)]
    [InlineData("730", 7, 30)]
    [InlineData("0730", 7, 30)]
    [InlineData("7:30", 7, 30)]
    [InlineData("07:30", 7, 30)]
    [InlineData("19:05", 19, 5)]
    [InlineData("1905", 19, 5)]
    [InlineData("7:", 7, 0)]
    [InlineData("7:5", 7, 5)]
    [InlineData("2359", 23, 59)]
    public void ATypedTimeNamesItsHourAndMinute(string typed, int hour, int minute) =>
        Assert.Equal((hour, minute), TypedTime.Parse(typed));

    /// <summary>
    /// Refused are an hour above 23, a minute above 59 ("760" would be 7:60), more than four
    /// digits, more than two digits on either side of a colon, a missing hour, a second colon and
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("24")]
    [InlineData("2400")]
    [InlineData("760")]
    [InlineData("12345")]
    [InlineData(":30")]
    [InlineData("7:300")]
    [InlineData("1:2:3")]
    [InlineData("ab")]
    [InlineData("123:4")]
    public void TextThatNamesNoTimeGivesNone(string typed) => Assert.Null(TypedTime.Parse(typed));

    /// <summary>
    /// A digit that would make the text name no time leaves the drums as they are. "1260" passes
    /// through 1:00, 12:00 and 1:26, and the last digit would give 12:60, so 1:26 stays. "99" stays
    /// at 9:00 in the same way.
    /// </summary>
    [Theory]
    [InlineData("730", 7, 30)]
    [InlineData("7:30", 7, 30)]
    [InlineData("19:05", 19, 5)]
    [InlineData("2", 2, 0)]
    [InlineData("99", 9, 0)]
    [InlineData("1260", 1, 26)]
    public void TypingInTheEditorSetsBothDrumsAndEnterSavesIt(string typed, int hour, int minute)
    {
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        // The characters go in one at a time because the drums follow each partial text, not just
        // the finished one.
        foreach (var ch in typed)
        {
            Type(ch.ToString());
        }

        Settle();
        Assert.Equal((hour, minute), (fx.Settings.Hour.value, fx.Settings.Minute.value));
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.5f);
        // The store was empty, so the new alarm is saved under ID 0.
        var stored = fx.World.SaveData.Alarm.Load(0)!;
        Assert.Equal((hour, minute), (stored.clock.hour, stored.clock.minute));
    }

    [Fact]
    public void APauseStartsTheTypedTimeAfresh()
    {
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        Type("1");
        // The pause has to outlast DrumKeys.DigitSeconds. Without it "1" and "9" would join to
        // 19:00 instead of leaving 9:00.
        fx.Host.Run((float)DrumKeys.DigitSeconds + 0.2f);
        Type("9");
        Settle();
        Assert.Equal((9, 0), (fx.Settings.Hour.value, fx.Settings.Minute.value));
    }

    [Theory]
    [InlineData("Weekdays", "月火水木金")]
    [InlineData("Weekend", "日土")]
    [InlineData("EveryDay", "日月火水木金土")]
    public void APresetSetsItsDaysAndASecondClickClearsThem(string preset, string caption)
    {
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        fx.Tap("Editor/Area/Content/Presets/" + preset);
        Assert.Equal(caption, fx.Node("Editor/Area/Content/RepeatRow/Value").GetComponentInChildren<Label>()!.Text);
        // Exactly one check mark may show, the one whose days match as a whole; EveryDay must not
        // also tick Weekdays or Weekend, whose days it contains.
        Assert.Equal([preset], RepeatPresets.All.Select(p => p.Name).Where(p => fx.Node($"Editor/Area/Content/Presets/{p}/Check").ActiveSelf));
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.5f);
        var stored = fx.World.SaveData.Alarm.Load(0)!;
        // The caption has one character for each day, so its length is the expected number of
        // repeat days: 5, 2 or 7.
        Assert.Equal(caption.Length, stored.repeater.GetRepeatDayOfWeeks().Count);

        // Opening the saved alarm again shows that the day buttons, and the preset's second click
        // that clears, work from the stored days and not from the earlier click.
        fx.Tap("AlarmManager/List/Row0");
        fx.Tap("Editor/Area/Content/RepeatRow");
        Assert.Equal(caption.Length, fx.Settings.Repeater.DayButtons.Count(b => b.IsOn));
        fx.Tap("RepeatPanel/Panel/Close");
        fx.Tap("Editor/Area/Content/Presets/" + preset);
        Assert.Equal("繰り返さない", fx.Node("Editor/Area/Content/RepeatRow/Value").GetComponentInChildren<Label>()!.Text);
        Assert.False(fx.Node($"Editor/Area/Content/Presets/{preset}/Check").ActiveSelf);
    }

    /// <summary>
    /// With no alarms the answer is 7:00, otherwise an hour after the latest time of day, whatever
    /// the list order: 6:00, 9:15 and 7:00 give 10:15. The hour wraps at midnight, so 23:30 gives
    /// 0:30.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 7, 0)]
    [InlineData(new[] { 6, 30 }, 7, 30)]
    [InlineData(new[] { 6, 0, 9, 15, 7, 0 }, 10, 15)]
    [InlineData(new[] { 23, 30 }, 0, 30)]
    [InlineData(new[] { 6, 0, 7, 0 }, 8, 0)]
    [InlineData(new[] { 22, 0, 23, 0 }, 0, 0)]
    public void TheNextSensibleTimeIsSevenOrAnHourAfterTheLatestAlarm(int[] stored, int hour, int minute)
    {
        // The stored values are a flat run of hour and minute, paired here; a pair's position
        // becomes the alarm's ID.
        var alarms = stored.Chunk(2).Select((t, i) => AlarmEditorFixture.Alarm(i, t[0], t[1]));
        Assert.Equal(new TimeOnly(hour, minute), AlarmEditor.NextSensibleTime(alarms));
    }

    [Fact]
    public void AnHourAfterTheLatestPassesOverTimesAlreadyTaken()
    {
        var alarms = new[] { AlarmEditorFixture.Alarm(0, 9, 0), AlarmEditorFixture.Alarm(1, 10, 0), AlarmEditorFixture.Alarm(2, 11, 0) };
        // This leaves 12:00, 10:00 and 11:00, so the latest alarm is the first in the list and the
        // answer has to be 13:00.
        alarms[0].clock.hour = 12;
        Assert.Equal(new TimeOnly(13, 0), AlarmEditor.NextSensibleTime(alarms));
    }

    [Theory]
    [InlineData(AppSettings.NewAlarmNow, 7, 12)]
    [InlineData(AppSettings.NewAlarmNext, 9, 45)]
    public void ANewAlarmOpensNowOrWithTheSettingAtTheNextSensibleTime(string setting, int hour, int minute)
    {
        fx.World.Services.Set(new AppSettings { NewAlarmTime = setting });
        fx.Keep(AlarmEditorFixture.Alarm(0, 8, 45));
        // Twelve minutes on, the present time is 7:12, which the first setting gives. The second
        // ignores the clock and adds an hour to the stored 8:45.
        fx.Host.Clock.Advance(TimeSpan.FromMinutes(12));
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        Assert.Equal((hour, minute), (fx.Settings.Hour.value, fx.Settings.Minute.value));
    }

    [Theory]
    [InlineData(5, "5分後")]
    [InlineData(0, "なし")]
    [InlineData(30, "30分後")]
    public void TheSnoozeDrumOpensOnTheAlarmsValueAndOkKeepsIt(int snooze, string caption)
    {
        var alarm = AlarmEditorFixture.Alarm(0, 6, 30);
        alarm.snoozeTime = snooze;
        fx.Keep(alarm);
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row0");
        fx.Tap("Editor/Area/Content/SnoozeRow");
        // The drum is not turned, so the test shows that opening the panel, pressing Ok and saving
        // carry the value through unchanged, including 0, which the row shows as no snooze.
        Assert.Equal(snooze, fx.Settings.SnoozeInput.Picker.value);
        fx.Tap("SnoozePanel/Panel/Ok");
        Assert.Equal(caption, fx.Node("Editor/Area/Content/SnoozeRow/Value").GetComponentInChildren<Label>()!.Text);
        fx.Tap("Editor/TopBar/Save");
        Assert.Equal(snooze, fx.World.SaveData.Alarm.Load(0)!.snoozeTime);
    }

    [Fact]
    public void ALabelIsStoredAsAnOptionalMemberAndAnOldFileReadsWithoutOne()
    {
        // A file of an older version (or another tool) has no label member.
        fx.WriteFile("0", "{\"ID\":0,\"isActive\":true,\"clock\":{\"year\":2026,\"month\":1,\"day\":5,\"hour\":8,\"minute\":0,\"second\":0},\"repeater\":{\"isSunday\":false,\"isMonday\":false,\"isTuesday\":false,\"isWednesday\":false,\"isThursday\":false,\"isFriday\":false,\"isSaturday\":false},\"isOnSnooze\":false,\"snoozeTime\":0}");
        Assert.Null(fx.World.SaveData.Alarm.Load(0)!.label);
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row0");
        // The missing label loads as null, but the field shows it as empty text.
        Assert.Equal(string.Empty, fx.Settings.LabelField.text);

        fx.Tap("Editor/Area/Content/LabelRow/Field");
        // The spaces around the word are trimmed before it is stored, as the file check below
        // shows.
        Type("  Gym  ");
        fx.Host.Press(Key.Enter);
        // While the field has the focus, Enter only ends the typing; saving the alarm takes a
        // separate tap.
        Assert.False(fx.Settings.LabelField.isFocused);
        fx.Tap("Editor/TopBar/Save");

        // The raw text is compared because it also fixes the place of the label: last in the
        // object, straight after snoozeTime.
        Assert.Contains("\"snoozeTime\":0,\"label\":\"Gym\"}", fx.FileText(0), StringComparison.Ordinal);
        Assert.Equal("Gym", fx.World.SaveData.Alarm.Load(0)!.label);
        Assert.Equal("Gym", fx.Node("AlarmManager/List/Row0/Label").GetComponentInChildren<Label>()!.Text);

        // Emptied, the member is left out again.
        fx.Tap("AlarmManager/List/Row0");
        // A lone space trims to nothing and so counts as no label.
        fx.Settings.LabelField.text = " ";
        fx.Tap("Editor/TopBar/Save");
        Assert.DoesNotContain("label", fx.FileText(0), StringComparison.Ordinal);
    }

    [Fact]
    public void DeleteOffersUndoThatBringsTheAlarmBackWithItsVoicesAndMusic()
    {
        var music = fx.MakeFile(fx.Owned, "song.mp3");
        var alarm = AlarmEditorFixture.Alarm(1, 6, 30, music: music);
        alarm.extraSetting.SetSlot(0, "/voices/b.wav", "b.wav");
        alarm.label = "Work";
        fx.Keep(alarm);
        // The file's text is kept so that the restored alarm can be compared with it in full, not
        // member by member.
        var before = fx.FileText(1);
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row1");
        fx.Tap("Editor/BottomBar/Delete");

        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row1"));
        Assert.True(fx.List.OffersUndo);
        // The shown number counts from one, so the alarm with ID 1 is called 2.
        Assert.Equal("アラーム2を削除しました", fx.Node("AlarmManager/UndoBar/Text").GetComponentInChildren<Label>()!.Text);
        // The music must stay on disk while undo is offered, or the restored alarm would point to
        // a missing file.
        Assert.True(File.Exists(music));
        // Clearing the record leaves only what undo causes: one ordinary save, which the service
        // hears of like any other.
        fx.Service.Calls.Clear();
        fx.Tap("AlarmManager/UndoBar/Undo");

        Assert.False(fx.List.OffersUndo);
        Assert.Equal(before, fx.FileText(1));
        Assert.Equal("/voices/b.wav", fx.World.SaveData.Alarm.Load(1)!.extraSetting.alarmVoiceSlot1_clipName);
        Assert.NotNull(fx.World.FindPath("Canvas/AlarmManager/List/Row1"));
        Assert.Equal(["saved 1"], fx.Service.Calls);
        Assert.True(File.Exists(music));
    }

    [Fact]
    public void TheUndoOfferEndsAfterItsSecondsAndTheDeletedAlarmsOwnMusicGoes()
    {
        var music = fx.MakeFile(fx.Owned, "song.mp3");
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30, music: music));
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row0");
        fx.Tap("Editor/BottomBar/Delete");
        // The music file lies in the fixture's own folder and is removed only when the offer runs
        // out. After that nothing is left to restore, and UndoDelete returns false.
        fx.Host.Run((float)Alarm_List.UndoSeconds);

        Assert.False(fx.List.OffersUndo);
        Assert.False(File.Exists(music));
        Assert.Empty(Directory.GetFiles(fx.AlarmDirectory));
        Assert.False(fx.Editor.UndoDelete());
    }

    [Fact]
    public void SkippingTheNextRingOfARepeatingAlarmPlansTheOneAfterAndUndoBringsItBack()
    {
        // Monday 07:00: a weekday alarm at 08:00 rings today; skipped, it rings on Tuesday.
        var alarm = AlarmEditorFixture.Alarm(0, 8, 0);
        alarm.repeater = RepeatPresets.Weekdays;
        // The voice file has to exist. Otherwise the row would carry the status for an alarm
        // without sound, and the check that it has none would fail.
        alarm.extraSetting.SetSlot(0, fx.MakeFile(fx.Outside, "voice.wav"), "voice.wav");
        fx.Keep(alarm);
        fx.OpenScene();
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row0/Status"));
        Assert.Equal("次のアラーム: 月 08:00（あと1時間0分）", fx.Node("AlarmManager/NextRing").GetComponentInChildren<Label>()!.Text);

        fx.Service.Calls.Clear();
        fx.Tap("AlarmManager/List/Row0/Skip");
        // The registered ring is cancelled first and the alarm then saved, in that order.
        Assert.Equal(["cancel 0", "saved 0"], fx.Service.Calls);
        Assert.Equal("次の 月 08:00 はスキップします", fx.Node("AlarmManager/List/Row0/Status").GetComponentInChildren<Label>()!.Text);
        Assert.StartsWith("次のアラーム: 火 08:00", fx.Node("AlarmManager/NextRing").GetComponentInChildren<Label>()!.Text, StringComparison.Ordinal);
        var stored = fx.World.SaveData.Alarm.Load(0)!;
        // 6 January 2026 is the Tuesday after the skipped Monday ring.
        Assert.Equal(new DateTime(2026, 1, 6, 8, 0, 0), AlarmCaptions.NextRingOf([stored], fx.World.Clock)!.Value.Wall.DateTime);

        // Saving it unchanged in the editor keeps the skip; the row's button takes it back.
        fx.Tap("AlarmManager/List/Row0");
        fx.Tap("Editor/TopBar/Save");
        Assert.NotNull(AlarmEditor.SkippedRing(fx.World.SaveData.Alarm.Load(0)!, fx.World.Clock));
        fx.Tap("AlarmManager/List/Row0/Skip");
        Assert.Equal(new DateTime(2026, 1, 5, 8, 0, 0), AlarmCaptions.NextRingOf([fx.World.SaveData.Alarm.Load(0)!], fx.World.Clock)!.Value.Wall.DateTime);
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row0/Status"));
    }

    [Fact]
    public void AOneTimeAlarmOffersNoSkip()
    {
        var alarm = AlarmEditorFixture.Alarm(0, 8, 0);
        // A one-time alarm has no later ring to move on to, so its row gets no Skip button.
        alarm.repeater = AlarmInstanceRepeater.NoRepeat;
        fx.Keep(alarm);
        fx.OpenScene();
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row0/Skip"));
    }

    [Fact]
    public void TheListSaysWhichAlarmsCannotRingAndWhy()
    {
        // The first two alarms share a voice that exists, so the status of the second can only
        // come from its being switched off.
        var voice = fx.MakeFile(fx.Outside, "voice.wav");
        var sounding = AlarmEditorFixture.Alarm(0, 8, 0);
        sounding.extraSetting.SetSlot(0, voice, "voice.wav");
        var off = AlarmEditorFixture.Alarm(1, 9, 0, active: false);
        off.extraSetting.SetSlot(0, voice, "voice.wav");
        var silent = AlarmEditorFixture.Alarm(2, 10, 0);
        // The slot is filled, but its file does not exist, which has to count the same as having
        // no voice.
        silent.extraSetting.SetSlot(0, "/gone/voice.wav", "voice.wav");
        foreach (var alarm in new[] { sounding, off, silent })
        {
            fx.Keep(alarm);
        }

        fx.OpenScene();
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row0/Status"));
        Assert.Equal("オフのため鳴りません", fx.Node("AlarmManager/List/Row1/Status").GetComponentInChildren<Label>()!.Text);
        var status = fx.Node("AlarmManager/List/Row2/Status").GetComponentInChildren<Label>()!;
        Assert.Equal("ボイスも音楽もないため音が鳴りません", status.Text);
        Assert.Equal(Theme.Danger, status.Color);
    }

    [Fact]
    public void TheListAndTheEditorWorkByKeyboardAlone()
    {
        fx.OpenScene();
        // The run after the presses gives a panel time to open or close before the next key is
        // sent.
        void Press(Key key, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                fx.Host.Press(key);
            }

            fx.Host.Run(0.4f);
        }

        // Tab reaches Add; Enter opens a new alarm; the typed time sets the drums.
        Press(Key.Tab);
        Press(Key.Enter);
        var settings = fx.Settings;
        Assert.True(settings.IsOpen);
        Type("630");

        // Repeat row (the fourth stop), its panel: Sunday and Saturday by Tab, Right and Space; Enter closes it.
        Press(Key.Tab, 4);
        Press(Key.Space);
        Assert.True(settings.Repeater.IsOpen);
        Press(Key.Tab);
        Press(Key.Space);
        // The first day button is Sunday, index 0. Six steps to the right reach Saturday, index 6,
        // which gives the stored days 0 and 6.
        Press(Key.Right, 6);
        Press(Key.Space);
        Press(Key.Enter);
        Assert.False(settings.Repeater.IsOpen);
        Assert.True(settings.IsOpen);

        // Down goes on past the presets to the label, which takes the typing until Enter; Tab goes on to the first voice.
        Press(Key.Down, 4);
        Assert.True(settings.LabelField.isFocused);
        Type("Gym");
        Press(Key.Enter);
        Assert.False(settings.LabelField.isFocused);
        Assert.True(settings.IsOpen);
        Press(Key.Tab);
        Press(Key.Space);
        Assert.True(settings.VoicePanel.IsOpen);
        // Two steps down end on the entry whose file is /voices/b.wav. Enter takes it and closes
        // only the panel, so it needs another Enter to save the alarm.
        Press(Key.Down, 2);
        Press(Key.Enter);
        Assert.False(settings.VoicePanel.IsOpen);
        Press(Key.Enter);

        Assert.False(settings.IsOpen);
        var stored = fx.World.SaveData.Alarm.Load(0)!;
        Assert.Equal((6, 30), (stored.clock.hour, stored.clock.minute));
        Assert.Equal([0, 6], stored.repeater.GetRepeatDayOfWeeks());
        Assert.Equal("Gym", stored.label);
        Assert.Equal("/voices/b.wav", stored.extraSetting.alarmVoiceSlot1_clipName);

        // Enter on the row opens it, Escape leaves it unchanged and the list again goes back home.
        Press(Key.Tab);
        Press(Key.Enter);
        Assert.True(settings.IsOpen);
        // The 9 alters only the open editor; after Escape the stored hour must still be 6.
        Type("9");
        Press(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.Equal(6, fx.World.SaveData.Alarm.Load(0)!.clock.hour);
    }
}
