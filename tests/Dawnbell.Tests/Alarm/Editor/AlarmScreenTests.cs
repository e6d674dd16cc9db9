/*
 * Plays a user of the opened Alarm scene through taps, typed text, keys and wheel turns, then
 * compares the labels on screen with the alarm files and the recorded service calls. Alarms and
 * replaced services are normally set up before OpenScene, because the list builds its rows from
 * what is stored. Node paths are relative to the canvas, and a row is named after its alarm's id,
 * not its position, while titles show the id plus one. Input is followed by a step or a short run,
 * which gives the world frames in which to handle it. Labels are Japanese unless a test switches
 * the language before opening the scene.
 */
using Dawnbell.Alarm;
using Dawnbell.Alarm.Editor;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Alarm.Editor;

public sealed class AlarmScreenTests : IDisposable
{
    private readonly AlarmEditorFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Takes the first label found from the node downwards, so a path may name the container of a
    /// label. A missing node throws in the fixture with its path.
    /// </summary>
    private string Text(string path) => fx.Node(path).GetComponentInChildren<Label>()!.Text;

    private string RowValue(string row) => Text($"Editor/Area/Content/{row}/Value");

    /// <summary>
    /// Steps once per piece of text, so digits typed one after another arrive in separate frames.
    /// </summary>
    private void Type(string text)
    {
        fx.Host.Inject(InputEvent.Typed(text));
        fx.Host.Step();
    }

    /// <summary>
    /// A drum reaches its value through an animation. Reading the value earlier could give an
    /// intermediate number, so this waits for the end and fails the test if it takes longer than
    /// the limit of 5.
    /// </summary>
    private void Settle(NumberScroller drum) => Assert.True(fx.Host.RunUntil(() => !drum.Model.IsAnimating, 5));

    [Fact]
    public void AnEmptyListShowsTheNoAlarmPictureAndNoUpcomingRing()
    {
        fx.OpenScene();

        Assert.True(fx.Node("AlarmManager/NoAlarm").ActiveInHierarchy);
        Assert.Equal("アラームがありません", Text("AlarmManager/NoAlarm/Text"));
        Assert.Equal("予定されたアラームはありません", Text("AlarmManager/NextRing"));
        Assert.False(fx.Node("Editor").ActiveSelf);
    }

    [Fact]
    public void FiveAlarmsShowTheLimitMessageAndOpenNoEditor()
    {
        // The id doubles as the minute, giving 06:00 to 06:04, so no two alarms share a time.
        for (var id = 0; id < 5; id++)
        {
            fx.Keep(AlarmEditorFixture.Alarm(id, 6, id));
        }

        fx.OpenScene();
        fx.Tap("AlarmManager/Add");

        var dialog = fx.World.MessageDialogManager.Dialog;
        Assert.True(dialog.IsOpen);
        Assert.Equal("アラームは5件まで設定できます。", dialog.messageText.Text);
        Assert.False(fx.Node("Editor").ActiveSelf);
        Assert.Equal(5, Directory.GetFiles(fx.AlarmDirectory).Length);
    }

    /// <summary>
    /// Walks through the whole editor once, row by row, and then compares the saved record with
    /// every choice made on the way.
    /// </summary>
    [Fact]
    public void AnAlarmAddedWithWheelKeysAndTapsIsSavedListedAndPlanned()
    {
        var picker = new AutomationFilePicker();
        // Replaced before the scene opens, so the music row asks this picker, which holds the
        // request until the test answers it.
        fx.World.Services.Set<IFilePicker>(picker);
        var music = fx.MakeFile(fx.Outside, "morning.mp3");
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        var settings = fx.Settings;
        Assert.Equal("アラーム設定1", Text("Editor/TopBar/Title"));
        Assert.False(fx.Node("Editor/BottomBar/Delete").ActiveSelf);
        // The drums start at the current time, 07:00, which the steps below count from.
        Assert.Equal((7, 0), (settings.Hour.value, settings.Minute.value));

        // The wheel turns the hour drum one step per notch toward the user.
        fx.Host.Inject(InputEvent.Scroll(settings.Hour.Node.Rect.Center, -1));
        fx.Host.Step();
        Settle(settings.Hour);
        Assert.Equal(8, settings.Hour.value);

        // Tab to the minute drum; typed digits set it, Up and Down turn it.
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Tab);
        // The digits 2 and 9 make 29, and Up then adds one, which gives the 30 checked below.
        Type("2");
        Type("9");
        fx.Host.Press(Key.Up);
        Settle(settings.Minute);
        Assert.Equal(30, settings.Minute.value);

        // Tab to the snooze row; Space opens it on the alarm's value (none); typed digits and OK take 10 minutes.
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Space);
        fx.Host.Run(0.5f);
        Assert.True(settings.SnoozeInput.IsOpen);
        Assert.Equal(0, settings.SnoozeInput.Picker.value);
        Type("1");
        Type("0");
        fx.Tap("SnoozePanel/Panel/Ok");
        Assert.Equal("10分後", RowValue("SnoozeRow"));

        fx.Tap("Editor/Area/Content/RepeatRow");
        // The numbers follow DayOfWeek, so 1 to 5 are Monday to Friday. The buttons are all
        // different, so these taps can skip the one-second debounce wait.
        foreach (var day in new[] { 1, 2, 3, 4, 5 })
        {
            fx.Host.Tap(fx.Node($"RepeatPanel/Panel/Day{day}"));
        }

        Assert.True(settings.Repeater.DayButtons[1].IsOn);
        fx.Tap("RepeatPanel/Panel/Close");
        Assert.Equal("月火水木金", RowValue("RepeatRow"));

        // Rows show the voice names without their extension, and the two slots beyond the
        // catalogue show nothing.
        Assert.Equal(["a", "b", "c", string.Empty, string.Empty], Enumerable.Range(0, 5).Select(i => RowValue($"Voice{i}")));
        fx.Tap("Editor/Area/Content/Voice3");
        Assert.Equal("アラーム音 4", Text("VoicePanel/Panel/Header"));
        Assert.Equal(3, fx.Node("VoicePanel/Panel/List/Content").Children.Count);
        // Row1 is the second catalogue entry. Voice b is then in slots 1 and 3, as the same voice
        // may fill several slots.
        fx.Tap("VoicePanel/Panel/List/Content/Row1/Select");
        Assert.Equal("b", RowValue("Voice3"));
        fx.Tap("Editor/Area/Content/Voice2");
        // Clearing a slot leaves a gap: the voice in slot 3 does not move up, as the stored clip
        // names confirm.
        fx.Tap("VoicePanel/Panel/Clear");
        Assert.Equal(string.Empty, RowValue("Voice2"));

        fx.Tap("Editor/Area/Content/MusicRow");
        Assert.True(picker.IsWaiting);
        picker.Answer(music);
        Assert.Equal("morning.mp3", RowValue("MusicRow"));

        // Forgets the calls made so far, so only those of the save are compared.
        fx.Service.Calls.Clear();
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.5f);

        Assert.False(fx.Node("Editor").ActiveSelf);
        var stored = fx.World.SaveData.Alarm.Load(0)!;
        // Monday 08:30 is still ahead of 07:00 and Monday is a chosen day, so the date stays on
        // the 5th.
        Assert.Equal((2026, 1, 5, 8, 30, 10), (stored.clock.year, stored.clock.month, stored.clock.day, stored.clock.hour, stored.clock.minute, stored.snoozeTime));
        Assert.Equal(AlarmInstanceRepeater.Of(DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday), stored.repeater);
        Assert.Equal(["/voices/a.wav", "/voices/b.wav", string.Empty, "/voices/b.wav", string.Empty], stored.extraSetting.clipNames);
        Assert.Equal(music, stored.extraSetting.alarmBgmFilepath);
        Assert.Equal(["saved 0"], fx.Service.Calls);
        Assert.Equal("月火水木金", Text("AlarmManager/List/Row0/Repeat"));
        Assert.Equal("スヌーズ  10分後", Text("AlarmManager/List/Row0/Snooze"));
        // The hour is drawn as separate digit sprites, so 8 appears with a leading zero.
        Assert.Equal(["0", "8"], fx.Node("AlarmManager/List/Row0/Hour").GetComponent<SpriteBaseNumber>()!.Shown.Select(c => c.ToString()));
        Assert.Equal("次のアラーム: 月 08:30（あと1時間30分）", Text("AlarmManager/NextRing"));
        Assert.False(fx.Node("AlarmManager/NoAlarm").ActiveSelf);
    }

    /// <summary>
    /// Turns an active alarm off and on again from the list, without going through the editor.
    /// </summary>
    [Fact]
    public void TheRowSwitchWritesTheStateWithdrawsTheRingAndHandsTheAlarmToTheService()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30));
        fx.OpenScene();

        fx.Host.Tap(fx.Node("AlarmManager/List/Row0/Switch"));
        fx.Host.Run(1);

        Assert.False(fx.World.SaveData.Alarm.Load(0)!.isActive);
        // Turning an alarm off also goes through the service: the pending ring is withdrawn first,
        // then the changed record is handed over.
        Assert.Equal(["cancel 0", "saved 0"], fx.Service.Calls);
        // The switch lies inside the row, and tapping it must not count as a tap on the row, which
        // would open the editor.
        Assert.False(fx.Node("Editor").ActiveSelf);

        fx.Host.Tap(fx.Node("AlarmManager/List/Row0/Switch"));
        fx.Host.Run(1);
        var on = fx.World.SaveData.Alarm.Load(0)!;
        Assert.True(on.isActive);
        // Monday 06:30 has passed, and the sample alarm next repeats on Friday the 9th.
        Assert.Equal((2026, 1, 9), (on.clock.year, on.clock.month, on.clock.day));
    }

    [Fact]
    public void TheBackKeyCancelsAnOpenedAlarmLeavingItsRecordAndPlanningItAgain()
    {
        fx.Keep(AlarmEditorFixture.Alarm(3, 6, 30));
        var before = fx.FileText(3);
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row3");
        Assert.Equal("アラーム設定4", Text("Editor/TopBar/Title"));
        Assert.True(fx.Node("Editor/BottomBar/Delete").ActiveSelf);
        Assert.Equal(["cancel 3"], fx.Service.Calls);
        // Turns the hour without saving, so there is an edit that the back key has to throw away.
        fx.Host.Inject(InputEvent.Scroll(fx.Settings.Hour.Node.Rect.Center, -2));
        fx.Host.Run(1);

        fx.Host.Press(Key.Escape);
        fx.Host.Run(0.5f);

        Assert.False(fx.Node("Editor").ActiveSelf);
        Assert.True(fx.Node("AlarmManager").ActiveSelf);
        Assert.Equal(before, fx.FileText(3));
        Assert.Equal(["cancel 3", "register"], fx.Service.Calls);
        // One back handler remains, that of the list; a leftover from the closed editor would
        // raise the count.
        Assert.Equal(1, fx.World.BackButton.Count);
    }

    [Fact]
    public void SavingAtAnotherAlarmsTimeShowsTheMessageAndKeepsTheEditor()
    {
        // A new alarm starts at the current time, 07:00, so it clashes with this one without any
        // drum being turned.
        fx.Keep(AlarmEditorFixture.Alarm(0, 7, 0));
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");

        fx.Tap("Editor/TopBar/Save");

        var dialog = fx.World.MessageDialogManager.Dialog;
        Assert.True(dialog.IsOpen);
        // The title names the alarm being edited, id 1 shown as 2, and not the stored one it
        // clashes with.
        Assert.Equal("アラーム設定2", dialog.titleText.Text);
        Assert.Equal("同じ時刻のアラームがすでにあります。", dialog.messageText.Text);
        Assert.True(fx.Node("Editor").ActiveSelf);
        Assert.Single(Directory.GetFiles(fx.AlarmDirectory));
    }

    [Fact]
    public void DeletingInTheEditorRemovesTheRow()
    {
        fx.Keep(AlarmEditorFixture.Alarm(1, 6, 30));
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row1");

        fx.Tap("Editor/BottomBar/Delete");

        Assert.Empty(Directory.GetFiles(fx.AlarmDirectory));
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row1"));
        Assert.True(fx.Node("AlarmManager/NoAlarm").ActiveInHierarchy);
        // The cancel comes from opening the row and the deleted from the button, so the ring is
        // withdrawn before the record goes.
        Assert.Equal(["cancel 1", "deleted 1"], fx.Service.Calls);
    }

    [Fact]
    public void AnUnreadableFileShowsARowThatSaysSoAndCanBeDeleted()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30));
        fx.WriteFile("1", "{ damaged");
        fx.OpenScene();

        Assert.Equal("読み込めないアラーム（1）", Text("AlarmManager/List/Unreadable1/Text"));
        fx.Tap("AlarmManager/List/Unreadable1/Delete");

        // Only the damaged file goes; the readable alarm keeps its file and its row.
        Assert.Equal(["0"], Directory.GetFiles(fx.AlarmDirectory).Select(Path.GetFileName));
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Unreadable1"));
        Assert.NotNull(fx.World.FindPath("Canvas/AlarmManager/List/Row0"));
    }

    [Fact]
    public void AMusicFileThatIsGoneIsMarkedInTheListAndTheEditor()
    {
        var alarm = AlarmEditorFixture.Alarm(0, 6, 30, music: "/gone/away/song.mp3");
        // This voice exists on disk and the music does not, so the mark in both places concerns
        // the music alone.
        alarm.extraSetting.SetSlot(0, fx.MakeFile(fx.Outside, "voice.wav"), "voice.wav");
        fx.Keep(alarm);
        fx.OpenScene();

        Assert.Equal("song.mp3（見つかりません）", Text("AlarmManager/List/Row0/Music"));
        fx.Tap("AlarmManager/List/Row0");
        Assert.Equal("song.mp3（見つかりません）", RowValue("MusicRow"));
    }

    [Fact]
    public void TheEditorLayoutIsStoredOnceAndADamagedStoredLayoutIsFittedAgain()
    {
        // The JSON breaks off in the middle, so it cannot be read back, and opening the editor has
        // to measure the layout anew and store it.
        fx.Store.SetString("KEY_ALARM_SETTING_RESIZER", "{\"scrollVertical\":true,\"sizeDelta\":{\"x\":-5");
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");

        var stored = PlainJson.Deserialize<AlarmSettingLayout>(fx.Store.GetString("KEY_ALARM_SETTING_RESIZER", string.Empty))!;
        Assert.True(stored.scrollVertical);
        // The scroll area gets the canvas height minus both bars and the vertical offset. The same
        // number must be stored and applied to the area.
        Assert.Equal(World.CanvasHeight - Alarm_Settings.TopBarHeight - Alarm_Settings.BottomBarHeight - Alarm_SettingResizer.verticalSpaceOffset, stored.sizeDelta.y);
        Assert.Equal(stored.sizeDelta.y, fx.Settings.Area.Size.Y);
    }

    [Fact]
    public void WithoutTheOverlayPermissionAddAsksForItFirstAndOnlyAGrantStartsTheAlarm()
    {
        var activity = new OverlayActivity();
        // Registered before InitializeJavaClass and before the scene opens, so that the permission
        // check meets this activity.
        fx.World.Services.Set<IActivityService>(activity);
        fx.World.AppToMyAlarmManager.InitializeJavaClass();
        fx.OpenScene();
        using var log = new Frame.LogCapture();

        fx.Tap("AlarmManager/Add");
        var dialog = fx.World.MessageDialogManager.Dialog;
        Assert.True(dialog.IsOpen);
        Assert.False(fx.Node("Editor").ActiveSelf);
        // Tap adds the canvas prefix itself, so it is cut from the full path here.
        fx.Tap(dialog.button.Node.Path["Canvas/".Length..]);
        Assert.Equal(["AlarmManager#OnOverlayPermissionResult"], activity.Requests);

        // The activity only records the request, so the test sends the answer itself, to the
        // object and method named in the recorded callback.
        fx.World.Messages.Send("AlarmManager", "OnOverlayPermissionResult", "false");
        fx.Host.Run(0.5f);
        Assert.False(dialog.IsOpen);
        Assert.False(fx.Node("Editor").ActiveSelf);
        Assert.Equal(1, log.Count("Could not obtain permission."));

        // Granted is raised before the message, so the activity and the answer agree. The editor
        // then opens without a second tap on Add.
        activity.Granted = true;
        fx.World.Messages.Send("AlarmManager", "OnOverlayPermissionResult", "true");
        fx.Host.Step();
        Assert.True(fx.Node("Editor").ActiveSelf);
    }

    /// <summary>A phone on Android 10 or later whose overlay permission is granted only when <see cref="Granted"/>.</summary>
    private sealed class OverlayActivity : IActivityService
    {
        public bool Granted { get; set; }

        public List<string> Requests { get; } = [];

        public bool IsAndroidOsQ() => true;

        public bool CanDrawOverlays() => Granted;

        public void RequestOverlayPermission(string callback) => Requests.Add(callback);

        public void StartKeepingScreenOn()
        {
        }

        public void StopKeepingScreenOn()
        {
        }
    }

    /// <summary>
    /// Covers both directions of a visibility change: hiding gives the service back a ring that the
    /// editor had withdrawn, and showing reads the alarms from disk again.
    /// </summary>
    [Fact]
    public void HidingTheWindowWhileEditingPlansTheRingAgainAndShowingItReloadsTheRows()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30));
        fx.OpenScene();
        fx.Tap("AlarmManager/List/Row0");
        Assert.Equal(["cancel 0"], fx.Service.Calls);

        fx.Host.SetWindowVisible(false);
        fx.Host.Step();
        Assert.Equal(["cancel 0", "register"], fx.Service.Calls);

        fx.Tap("Editor/TopBar/Cancel");
        // Changes the file while the window is hidden, bypassing the screen, so the row can only
        // show the new state by loading it again.
        var rung = fx.World.SaveData.Alarm.Load(0)!;
        rung.isActive = false;
        fx.World.SaveData.Alarm.Save(rung);
        fx.Host.SetWindowVisible(true);
        fx.Host.Step();
        Assert.False(fx.Node("AlarmManager/List/Row0/Switch").GetComponent<Switch>()!.value);
    }

    /// <summary>
    /// The ids 0 and 2 leave a gap, so focus has to follow the rows that exist rather than
    /// consecutive ids.
    /// </summary>
    [Fact]
    public void TabMovesBetweenTheRowsAndEnterOpensTheFocusedOne()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30));
        fx.Keep(AlarmEditorFixture.Alarm(2, 9, 0));
        fx.OpenScene();

        // Row 0, its Skip button, row 2.
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Tab);
        Assert.Equal(KeyboardFocus.OutlineWidth, fx.Node("AlarmManager/List/Row2").GetComponent<Image>()!.OutlineWidth);
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.2f);

        Assert.True(fx.Node("Editor").ActiveSelf);
        // 09:00 is the time of alarm 2, which proves that Enter opened the focused row and not the
        // first one.
        Assert.Equal((9, 0), (fx.Settings.Hour.value, fx.Settings.Minute.value));
    }

    [Fact]
    public void TheSnoozePanelTakesDigitsArrowsAndEnter()
    {
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");
        fx.Tap("Editor/Area/Content/SnoozeRow");
        var picker = fx.Settings.SnoozeInput.Picker;
        Assert.Equal(0, picker.value);

        // The digits make 25 and Down takes one off, giving the 24 minutes shown in the row.
        Type("2");
        Type("5");
        fx.Host.Press(Key.Down);
        Assert.True(fx.Host.RunUntil(() => !picker.Model.IsAnimating, 5));
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.5f);

        Assert.False(fx.Settings.SnoozeInput.IsOpen);
        Assert.Equal("24分後", RowValue("SnoozeRow"));
        // Enter also saves when pressed in the editor itself. While the panel is open it must
        // confirm the panel only and leave the editor up.
        Assert.True(fx.Node("Editor").ActiveSelf);
    }

    [Fact]
    public void TheVolumeSliderStartsAtTheStoredAlarmVolumeAndStoresEachChange()
    {
        // Stored before the scene opens, because the bar takes its starting value from the store.
        fx.Store.SetFloat("STREAM_ALARM_KEY", 0.25f);
        fx.OpenScene();
        var bar = fx.Node("AlarmManager/Volume/VolumeSlider").GetComponent<AlarmVolumeBar>()!;
        Assert.Equal(0.25f, bar.VolumeSlider!.value);

        bar.VolumeSlider.value = 0.8f;
        bar.OnValueChanged();

        Assert.Equal(0.8f, fx.Store.GetFloat("STREAM_ALARM_KEY", 0));
    }

    [Fact]
    public void TheScreenFollowsTheCurrentLanguage()
    {
        fx.Keep(AlarmEditorFixture.Alarm(0, 6, 30));
        // The fixture starts in Japanese, so the switch has to come before the scene builds its
        // labels.
        fx.Texts.CurrentLanguage = LanguageType.English;
        fx.OpenScene();

        Assert.Equal("Alarms", Text("AlarmManager/Header/Title"));
        Assert.Equal("Snooze  10 min", Text("AlarmManager/List/Row0/Snooze"));
        Assert.Equal("Mon/Fri", Text("AlarmManager/List/Row0/Repeat"));
        // From Monday 07:00 to Friday 06:30 is 3 days, 23 hours and 30 minutes; once days are
        // shown, the minutes are left out.
        Assert.StartsWith("Next: Fri 06:30 (in 3 d 23 h)", Text("AlarmManager/NextRing"), StringComparison.Ordinal);
        fx.Tap("AlarmManager/List/Row0");
        Assert.Equal("Alarm 1", Text("Editor/TopBar/Title"));
        Assert.Equal("Voice 1", Text("Editor/Area/Content/Voice0/Caption"));
    }

    /// <summary>
    /// Each entry pairs a readable case name with a function that creates something other than a
    /// plain file at the given path. In the link case the returned file lies in the link's target,
    /// so deleting the row must remove the link without following it.
    /// </summary>
    public static TheoryData<string, Func<string, string>> OddEntries => new()
    {
        // Case, makes the entry at the path and returns what must survive its deletion (or null).
        { "an empty folder", path => { Directory.CreateDirectory(path); return string.Empty; } },
        { "a FIFO", path => { MakeFifo(path); return string.Empty; } },
        { "a link to a folder elsewhere", path => { var target = Directory.CreateDirectory(path + "-elsewhere").FullName; File.WriteAllText(Path.Combine(target, "keep"), "x"); Directory.CreateSymbolicLink(path, target); return Path.Combine(target, "keep"); } },
    };

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void SomethingOtherThanAFileUnderAnAlarmsNameIsAnUnreadableRowAndANewAlarmTakesTheNextId(string @case, Func<string, string> make)
    {
        // The alarm folder may not exist yet, as no alarm has been saved, so it is created first.
        // The odd entry then takes the name of id 0.
        var odd = Path.Combine(Directory.CreateDirectory(fx.AlarmDirectory).FullName, "0");
        var survivor = make(odd);
        fx.OpenScene();
        Assert.Equal("読み込めないアラーム（0）", Text("AlarmManager/List/Unreadable0/Text"));

        fx.Tap("AlarmManager/Add");
        Assert.Equal("アラーム設定2", Text("Editor/TopBar/Title"));
        fx.Tap("Editor/TopBar/Save");
        // The new alarm is saved at 07:00 without a clash, since an unreadable entry has no time
        // to compare. The case name serves as the failure message.
        Assert.False(fx.World.MessageDialogManager.Dialog.IsOpen, @case);
        Assert.Equal(1, fx.World.SaveData.Alarm.LoadAll().Single().ID);
        Assert.NotNull(fx.World.FindPath("Canvas/AlarmManager/List/Row1"));

        fx.Tap("AlarmManager/List/Unreadable0/Delete");
        // Path.Exists also reports folders and links to them, which File.Exists alone would miss.
        Assert.False(Path.Exists(odd) || File.Exists(odd), @case);
        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Unreadable0"));
        Assert.True(survivor.Length == 0 || File.Exists(survivor), @case);
    }

    /// <summary>
    /// Unlike the empty folder, one with content may hold the user's own files, so the delete
    /// button refuses, explains why, and keeps the row because the entry is still there.
    /// </summary>
    [Fact]
    public void AFolderWithFilesUnderAnAlarmsNameIsNeverDeletedAndTheUserIsToldWhy()
    {
        var folder = Directory.CreateDirectory(Path.Combine(fx.AlarmDirectory, "3")).FullName;
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        fx.Texts.CurrentLanguage = LanguageType.English;
        fx.OpenScene();

        fx.Tap("AlarmManager/List/Unreadable3/Delete");

        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.txt")));
        var dialog = fx.World.MessageDialogManager.Dialog;
        Assert.True(dialog.IsOpen);
        Assert.Equal("Unreadable alarm (3) could not be deleted. A folder with files in it must be moved or deleted by hand.", dialog.messageText.Text);
        Assert.NotNull(fx.World.FindPath("Canvas/AlarmManager/List/Unreadable3"));
    }

    /// <summary>
    /// The JSON is well formed in all three cases; only the values are impossible. In the last one
    /// each number is within its usual range, but February has no 30th day, so the date has to be
    /// checked as a whole.
    /// </summary>
    [Theory]
    [InlineData("hour 99", 2026, 1, 6, 99, 0)]
    [InlineData("23:61", 2026, 1, 6, 23, 61)]
    [InlineData("30 February", 2026, 2, 30, 7, 0)]
    public void AnAlarmWithAnImpossibleClockIsAnUnreadableRowThatDeletesWithItsVoices(string @case, int year, int month, int day, int hour, int minute)
    {
        var alarm = AlarmEditorFixture.Alarm(2, 7, 0);
        alarm.clock = new AlarmInstanceClock(year, month, day, hour, minute, 0);
        // Written straight to the folder instead of through Save, with the voices stored
        // separately below, so the deletion has both halves of the alarm to remove.
        fx.WriteFile("2", PlainJson.Serialize(new AlarmInstance(alarm)));
        fx.World.SaveData.Alarm.SaveAlarmVoiceSettings(alarm);
        fx.OpenScene();

        Assert.Null(fx.World.FindPath("Canvas/AlarmManager/List/Row2"));
        Assert.Equal("読み込めないアラーム（2）", Text("AlarmManager/List/Unreadable2/Text"));
        Assert.Equal("予定されたアラームはありません", Text("AlarmManager/NextRing"));

        fx.Tap("AlarmManager/List/Unreadable2/Delete");
        Assert.Empty(Directory.GetFileSystemEntries(fx.AlarmDirectory));
        Assert.True(fx.World.SaveData.Alarm.LoadAlarmVoiceSettings(2) is null, @case);
        Assert.True(fx.Node("AlarmManager/NoAlarm").ActiveInHierarchy);
    }

    /// <summary>
    /// Checks that a ring time too large for a date does not stop the rest of the list from
    /// working.
    /// </summary>
    [Fact]
    public void ASnoozeRingPastTheLastYearLeavesTheNextRingLineAndTheKeysWorking()
    {
        var far = AlarmEditorFixture.Alarm(0, 7, 0);
        far.clock = new AlarmInstanceClock(8000, 1, 1, 7, 0, 0);
        far.isOnSnooze = true;
        // The snooze is counted in minutes, and int.MaxValue of them is roughly 4083 years. Added
        // to the year 8000 that passes 9999, the last year a DateTime can hold.
        far.snoozeTime = int.MaxValue;
        fx.Keep(far);
        fx.Keep(AlarmEditorFixture.Alarm(1, 6, 30));
        fx.OpenScene();

        // The far alarm is passed over and alarm 1 supplies the line, with its next ring on Friday
        // at 06:30.
        Assert.Equal("次のアラーム: 金 06:30（あと3日23時間）", Text("AlarmManager/NextRing"));
        // Two Tabs reach row 1 here, so the far alarm's row takes a single stop, with no Skip
        // button in between.
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Tab);
        fx.Host.Press(Key.Enter);
        fx.Host.Run(0.2f);
        Assert.True(fx.Node("Editor").ActiveSelf);
        Assert.Equal((6, 30), (fx.Settings.Hour.value, fx.Settings.Minute.value));

        fx.Host.Press(Key.Escape);
        fx.Host.Run(0.5f);
        Assert.False(fx.Node("Editor").ActiveSelf);
        // Only the list's own back handler is left, so the editor removed its handler when it
        // closed.
        Assert.Equal(["Dawnbell.Alarm.Editor.Alarm_List.OnClickBack"], fx.World.BackButton.Keys);
    }

    /// <summary>
    /// .NET offers no call of its own to create a FIFO at a path, so the system's mkfifo command is
    /// run. The exit code is checked so that a failed creation stops the test here instead of
    /// showing up later as a missing row.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
