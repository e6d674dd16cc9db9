/*
 * Edits one alarm as a draft held by the AlarmEditor: the widgets show the draft, and nothing is
 * stored until Save. Awake builds the bars, rows, picker panels and scroll area once; after that
 * OpenNew or OpenExisting starts a draft and Open copies it into the widgets. Voice and music
 * choices go into the draft as they are made, while time, snooze, days and label stay in their
 * widgets until OnClickSave hands them over. Save, Cancel and Delete finish with the draft and
 * then call Close, which returns to the list. Update tends the withdrawn ring and passes keys to
 * Steer while this panel owns the back button.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// The alarm editor panel: hour and minute drums, the snooze, repeat (with the Weekdays, Weekend and Every day
/// presets), label, five voice and music rows, and Save, Cancel (also the back key) and Delete. Keys: Tab (or Up
/// and Down off the drums) moves between the rows; a typed time ("730", "7:30") sets both drums unless the
/// minute drum has the focus, whose digits set it alone; Up/Down turn the focused drum; Space opens the focused
/// row; Enter saves.
/// </summary>
public sealed class Alarm_Settings : Component, IOwnKeyboardFocus
{
    public const float TopBarHeight = 170;
    public const float BottomBarHeight = 170;
    public const float RowHeight = 112;
    public const float RowSpacing = 18;
    public const float DrumTop = 20;
    public const float DrumHeight = 400;

    /// <summary>
    /// Filled by BuildRows through the out argument of each voice row and indexed by zero-based
    /// slot.
    /// </summary>
    private readonly Label[] voiceValues = new Label[AlarmInstanceExtra.SlotCount];
    private readonly KeyboardFocus focus = new();
    private Label title = null!;
    private Label snoozeValue = null!;
    private Label repeatValue = null!;
    private Label musicValue = null!;
    private Node deleteButton = null!;
    private readonly DrumKeys drumKeys = new();
    private readonly TypedTimeKeys timeKeys = new();
    /// <summary>
    /// Pairs each preset's days with the tick on its button. BuildPresets fills it and ShowRepeat
    /// goes through it.
    /// </summary>
    private readonly List<(AlarmInstanceRepeater Days, Node Check)> presets = [];
    private TextInputField labelField = null!;
    private Node labelRow = null!;
    /// <summary>
    /// The window's visibility in the previous frame, so that Update reacts once to the change from
    /// visible to hidden and not in each hidden frame.
    /// </summary>
    private bool windowWasVisible = true;
    /// <summary>
    /// The frame in which Open last ran; -1 matches no frame before the first opening.
    /// </summary>
    private long openedFrame = -1;

    public Alarm_List List { get; set; } = null!;

    public AlarmEditor Editor { get; private set; } = null!;

    public NumberScroller Hour { get; private set; } = null!;

    public NumberScroller Minute { get; private set; } = null!;

    public Alarm_SnoozeInput SnoozeInput { get; private set; } = null!;

    public Alarm_Repeater Repeater { get; private set; } = null!;

    public Alarm_VoiceSetSelection VoicePanel { get; private set; } = null!;

    public Node Content { get; private set; } = null!;

    public Node Area { get; private set; } = null!;

    public TextInputField LabelField => labelField;

    public VoicePreview Preview { get; private set; } = null!;

    public LocalizationMain Texts => LocalizationMain.Of(World);

    public AlarmSoundEffectManager Catalogue => AlarmSoundEffectManager.For(World);

    /// <summary>
    /// The draft itself marks the panel as open; there is no separate flag to keep in step with it.
    /// </summary>
    public bool IsOpen => Editor.alarmInstance_temp is not null;

    /// <summary>The music row's text: the last "/" segment of the path, marked when the file is gone.</summary>
    public static string MusicCaption(string path, LocalizationMain texts)
    {
        if (path.Length == 0)
        {
            return texts.GetValue(AlarmTexts.MusicNone);
        }

        // Without a "/" LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text;
        // "/music/song.mp3" gives "song.mp3".
        var name = path[(path.LastIndexOf('/') + 1)..];
        return File.Exists(path) ? name : texts.Format(AlarmTexts.MusicMissing, name);
    }

    public void OpenNew()
    {
        // The draft must exist before Open, which reads it without a null check.
        Editor.StartNew(Catalogue.Data);
        Open();
    }

    public void OpenExisting(AlarmInstance<AlarmInstanceExtra> stored)
    {
        Editor.Open(stored);
        Open();
    }

    public void OnClickSave()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // Typing ends before the text is read, so the draft gets the label as it stands in the
        // field.
        labelField.Deactivate();
        Editor.SetLabel(labelField.text);
        // Read while the draft is sure to be there; the id is needed after Save to find the stored
        // alarm.
        var id = Editor.alarmInstance_temp!.ID;
        var result = Editor.Save(Hour.value, Minute.value, SnoozeInput.snoozeTime, Repeater.Days);
        // Both failures return before Close, so the panel stays open with what was entered and the
        // user can change it or try again. Their headings read the draft again, so they rely on it
        // surviving a failed save.
        switch (result)
        {
            case AlarmEditor.SaveResult.SameTimeExists:
                ShowError(AlarmCaptions.SettingTitle(Editor.alarmInstance_temp!.ID, Texts), Texts.GetValue(AlarmTexts.SameTime));
                return;
            case AlarmEditor.SaveResult.WriteFailed:
                ShowError(AlarmCaptions.SettingTitle(Editor.alarmInstance_temp!.ID, Texts), Texts.GetValue(AlarmTexts.SaveFailed));
                return;
        }

        Close();
        // The message is made from the alarm as read back from storage, not from the widgets; if
        // no stored alarm has the id, no message appears.
        if (World.SaveData.Alarm.LoadAll().FirstOrDefault(a => a.ID == id) is { } saved)
        {
            Screens.UI.Toast.Show(World, Screens.Home.RingTexts.AfterSave(saved, World.Clock, Texts));
        }
    }

    /// <summary>
    /// This method is also the handler pushed on the back button, and Update compares against it to
    /// tell whether the panel owns the keys. Open, Close and Update must all name the same method.
    /// </summary>
    public void OnClickCancel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        if (IsOpen)
        {
            Editor.Cancel();
        }

        Close();
    }

    public void OnClickDelete()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        // Taken before Delete, because the undo offer needs the id once the draft is finished
        // with. The offer comes after Close, when the list is shown and reloaded.
        var id = Editor.alarmInstance_temp!.ID;
        Editor.Delete();
        Close();
        List.OfferUndo(id);
    }

    public void OnClickSnooze()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        SnoozeInput.Open();
    }

    /// <summary>A preset button: its days, or none when they are already the alarm's days.</summary>
    public void OnClickPreset(AlarmInstanceRepeater days)
    {
        // A preset replaces the days and does not add to them: with Monday to Friday set, Weekend
        // leaves Saturday and Sunday, while Weekdays leaves no repeat.
        var chosen = RepeatPresets.Toggle(Repeater.Days, days);
        World.UiSound.Play(chosen.isAlarmRepeating ? SoundController.SE.BUTTON_OK : SoundController.SE.BUTTON_BACK);
        Repeater.SetDays(chosen);
    }

    public void OnClickRepeat()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Repeater.Open(Repeater.Days);
    }

    public void OnClick_SelectAlarmSound(int slot)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        VoicePanel.Open(slot, Catalogue.Data);
    }

    /// <summary>The music row: the file picker with the audio filter; its answer comes to <see cref="OnPickedBgmFile"/>.</summary>
    public void OnClickMusic()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        if (World.Services.TryGet<IFilePicker>() is not { } picker)
        {
            ShowError(Texts.GetValue(AlarmTexts.Music), Texts.GetValue(AlarmTexts.NoFilePicker));
            return;
        }

        picker.PickFile(Texts.GetValue(AlarmTexts.MusicPickerTitle), MusicFolder(), FileFilter.Audio, OnPickedBgmFile);
    }

    public void OnPickedBgmFile(string path)
    {
        // The answer comes through a callback, so the panel may be destroyed or closed by then.
        // The checks run left to right, so PickMusic is reached only with a draft, and when it
        // returns false the row stays as it was.
        if (IsDestroyed || !IsOpen || !Editor.PickMusic(path))
        {
            return;
        }

        ShowMusic();
    }

    /// <summary>The voice panel chose an entry for a slot, or none.</summary>
    public void SetVoice(int slot, SoundData? entry)
    {
        Editor.SetVoice(slot, entry);
        voiceValues[slot].Text = entry is null ? string.Empty : VoiceCaptions.Of(World, entry.name);
    }

    public void ShowSnooze(int minutes) => snoozeValue.Text = AlarmCaptions.Snooze(minutes, Texts);

    public void ShowRepeat(AlarmInstanceRepeater days)
    {
        repeatValue.Text = AlarmCaptions.Repeat(days, Texts);
        foreach (var (preset, check) in presets)
        {
            // The days must match exactly, so an alarm on all seven days ticks Every day but
            // neither Weekdays nor Weekend.
            check.SetActive(RepeatPresets.Same(preset, days));
        }
    }

    protected override void Awake()
    {
        var folders = World.Services.TryGet<DataFolders>();
        Editor = new AlarmEditor(World, folders?.Data);
        Preview = new VoicePreview(World.Services.TryGet<Platform.Audio.AudioMixer>());
        var top = AlarmScreen.Bar(Node, "TopBar", 0, TopBarHeight);
        AlarmScreen.Button(top, "Cancel", AlarmTexts.Cancel, new Vector2(30, 30), new Vector2(260, 110), OnClickCancel, UiKit.ButtonStyle.Secondary);
        title = AlarmScreen.Text(top, "Title", string.Empty, new Vector2(300, 0), new Vector2(480, TopBarHeight), Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleCenter);
        AlarmScreen.Button(top, "Save", AlarmTexts.Save, new Vector2(790, 30), new Vector2(260, 110), OnClickSave);
        var bottom = AlarmScreen.Bar(Node, "BottomBar", World.CanvasHeight - BottomBarHeight, BottomBarHeight);
        deleteButton = AlarmScreen.Button(bottom, "Delete", AlarmTexts.Delete, new Vector2(290, 25), new Vector2(500, 120), OnClickDelete, UiKit.ButtonStyle.Secondary).Node;
        Area = UiKit.At(Node, "Area", new Vector2(0, TopBarHeight), new Vector2(AlarmScreen.Width, World.CanvasHeight - TopBarHeight - BottomBarHeight));
        Content = UiKit.At(Area, "Content", Vector2.Zero, new Vector2(AlarmScreen.Width, ContentHeight));
        // Needs Content and both bars, because the focus order it builds also takes in the Save,
        // Cancel and Delete buttons.
        BuildRows();
        var canvas = Node.Parent!;
        SnoozeInput = Alarm_SnoozeInput.Create(canvas, this);
        Repeater = Alarm_Repeater.Create(canvas, this);
        VoicePanel = Alarm_VoiceSetSelection.Create(canvas, this);
        // The resizer's Start looks up "Content" below Area and "TopBar" and "BottomBar" beside
        // it, then refreshes the ScrollColumn. Renaming those nodes or moving them elsewhere would
        // break it.
        Area.AddComponent<ScrollColumn>();
        Area.AddComponent<Alarm_SettingResizer>();
    }

    protected internal override void Update()
    {
        var visible = World.Host.WindowVisible;
        if (IsOpen && windowWasVisible && !visible)
        {
            // Runs in the one frame where the window goes from visible to hidden with a draft
            // open.
            Editor.RestoreWithdrawnRing();
        }

        windowWasVisible = visible;
        if (IsOpen)
        {
            Editor.KeepWithdrawnRingOnTime();
        }

        // The key that opened the editor (Enter on a list row) is not taken as the editor's own.
        if (!IsOpen || Time.FrameCount == openedFrame || World.BackButton.Keys.FirstOrDefault() != HandlerKey.Of(OnClickCancel))
        {
            // Also taken when another handler is on top of the back button, so keys meant for
            // whatever pushed it do not turn the drums or save the alarm.
            return;
        }

        Steer(World.Input);
    }

    private void Steer(InputState input)
    {
        // Comes first so that digits typed into the label do not set the time, and Enter there
        // ends the typing without saving.
        if (labelField.isFocused)
        {
            // The label takes the typing; Tab or Enter end it.
            if (input.GetKeyDown(Key.Enter))
            {
                labelField.Deactivate();
            }
            else if (input.GetKeyDown(Key.Tab))
            {
                labelField.Deactivate();
                MoveFocus(Shifted(input) ? -1 : 1);
            }

            return;
        }

        // Must come before HandleKeys, which returns the focused row for Enter as well as Space;
        // the return here leaves only Space to open a row.
        if (input.GetKeyDown(Key.Enter))
        {
            OnClickSave();
            return;
        }

        if (focus.HandleKeys(input) is { } row)
        {
            KeyboardFocus.Activate(row);
        }

        // Read after HandleKeys, which may just have moved the focus on Tab, so the keys below act
        // on the newly focused row.
        var drum = focus.Focused?.GetComponent<NumberScroller>();
        if (drum is null && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down)))
        {
            MoveFocus(input.GetKeyDown(Key.Up) ? -1 : 1);
        }
        else if (drum is not null)
        {
            DrumKeys.Turn(drum, input);
        }

        // HandleKeys has already moved the focus for Tab but does not scroll; MoveFocus, used for
        // Up and Down, calls Reveal itself.
        if (input.GetKeyDown(Key.Tab))
        {
            Reveal();
        }

        // On the minute drum "3" then "0" gives 30, while "7" then "5" gives 5, because 75 is past
        // the largest value. Elsewhere, the hour drum included, the text is a whole time: "7"
        // shows 07:00, "73" changes nothing yet, and "730" shows 07:30.
        if (drum == Minute)
        {
            drumKeys.Type(Minute, input.TypedText, Time.UnscaledTime);
        }
        else if (input.TypedText.Length > 0)
        {
            timeKeys.Type(input.TypedText, Time.UnscaledTime, Hour, Minute);
        }
    }

    /// <summary>
    /// Climbs the parents up to the root; a node does not count as being under itself.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Shifted(InputState input) => (input.Modifiers & KeyModifiers.Shift) != 0;

    private void MoveFocus(int step)
    {
        focus.Step(step);
        Reveal();
    }

    /// <summary>Scrolls the focused row into the area.</summary>
    private void Reveal()
    {
        // The focus order also holds the bar buttons, which lie outside Content and need no
        // scrolling.
        if (focus.Focused is { } row && IsUnder(row, Content))
        {
            Area.GetComponent<ScrollColumn>()!.Reveal(row);
        }

        // Reaching the label row by keyboard starts typing at once, and from the next frame
        // Steer's label branch takes the keys.
        if (focus.Focused == labelRow)
        {
            labelField.Focus();
        }
    }

    protected override void OnDestroy()
    {
        Preview.Stop();
        if (IsOpen)
        {
            // Destroying an open panel does not pass through Cancel or Close, so the withdrawn
            // ring is restored here.
            Editor.RestoreWithdrawnRing();
        }
    }

    public const float HintHeight = 70;

    /// <summary>
    /// 20 + 400 + 70 + 11 × 130 = 1920. The 11 is a fixed allowance that does not follow BuildRows,
    /// so check it when adding rows there.
    /// </summary>
    private static float ContentHeight => DrumTop + DrumHeight + HintHeight + (11 * (RowHeight + RowSpacing));

    private static string MusicFolder()
    {
        var music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        // GetFolderPath gives an empty string when the system has no such folder; the picker then
        // starts in the user's profile folder.
        return music.Length > 0 && Directory.Exists(music) ? music : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private void BuildRows()
    {
        Hour = AlarmScreen.Drum(Content, "Hour", new Vector2(170, DrumTop), new Vector2(300, DrumHeight), (0, 23, 0), 120, Theme.Surface.WithAlpha(0.9f));
        AlarmScreen.Text(Content, "Colon", ":", new Vector2(490, DrumTop), new Vector2(100, DrumHeight), Theme.TextNumeral * 1.4f, Color.White, TextAnchor.MiddleCenter);
        Minute = AlarmScreen.Drum(Content, "Minute", new Vector2(610, DrumTop), new Vector2(300, DrumHeight), (0, 59, 0), 120, Theme.Surface.WithAlpha(0.9f));
        AlarmScreen.KeyText(Content, "TypeHint", AlarmTexts.TypeHint, new Vector2(AlarmScreen.Margin, DrumTop + DrumHeight), new Vector2(AlarmScreen.Width - (2 * AlarmScreen.Margin), HintHeight), Theme.TextCaption, Color.White, TextAnchor.MiddleCenter).ShrinkToFit = true;
        var width = AlarmScreen.Width - (2 * AlarmScreen.Margin);
        var y = DrumTop + DrumHeight + HintHeight;
        // Places a row at the running y and moves y on by 130: the snooze row lands at 490 and the
        // repeat row at 620. The presets and the label row are built by other methods, so y is
        // advanced by hand after each of them.
        Node Row(string name, string captionKey, Action onClick, out Label value, params object[] arguments)
        {
            var (button, label) = AlarmScreen.ValueRow(Content, name, captionKey, new Vector2(AlarmScreen.Margin, y), new Vector2(width, RowHeight), onClick, arguments);
            y += RowHeight + RowSpacing;
            value = label;
            return button.Node;
        }

        // The order of this list is the order in which Tab visits the rows, starting with the
        // drums at the top.
        var rows = new List<Node> { Hour.Node, Minute.Node };
        rows.Add(Row("SnoozeRow", AlarmTexts.Snooze, OnClickSnooze, out snoozeValue));
        rows.Add(Row("RepeatRow", AlarmTexts.Repeat, OnClickRepeat, out repeatValue));
        // BuildPresets is an iterator, so its buttons are created only as AddRange runs through
        // it; enumerating it a second time would build them again.
        rows.AddRange(BuildPresets(new Vector2(AlarmScreen.Margin, y), width));
        y += RowHeight + RowSpacing;
        rows.Add(BuildLabelRow(new Vector2(AlarmScreen.Margin, y), width));
        y += RowHeight + RowSpacing;
        for (var i = 0; i < AlarmInstanceExtra.SlotCount; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy each voice row
            // would open with the value i has after the loop.
            var slot = i;
            rows.Add(Row("Voice" + i.ToString(CultureInfo.InvariantCulture), AlarmTexts.VoiceSlot, () => OnClick_SelectAlarmSound(slot), out voiceValues[i], i + 1));
            voiceValues[i].ShrinkToFit = true;
        }

        rows.Add(Row("MusicRow", AlarmTexts.Music, OnClickMusic, out musicValue));
        musicValue.ShrinkToFit = true;
        rows.Add(Node.Find("TopBar/Save")!);
        rows.Add(Node.Find("TopBar/Cancel")!);
        // Open hides this button for a new alarm, and the focus passes over hidden nodes, so it
        // can stay in the list.
        rows.Add(deleteButton);
        focus.Set(rows);
    }

    /// <summary>The row of the three repeat presets; their buttons are returned in order.</summary>
    private IEnumerable<Node> BuildPresets(Vector2 topLeft, float width)
    {
        var row = UiKit.At(Content, "Presets", topLeft, new Vector2(width, RowHeight));
        var gap = 24f;
        // Three equal buttons and two gaps fill the row: a width of 984 gives buttons of 312 at x
        // 0, 336 and 672.
        var buttonWidth = (width - (2 * gap)) / 3;
        var x = 0f;
        foreach (var (name, key, days) in RepeatPresets.All)
        {
            var button = AlarmScreen.Button(row, name, key, new Vector2(x, 6), new Vector2(buttonWidth, RowHeight - 12), () => OnClickPreset(days), UiKit.ButtonStyle.Secondary);
            var check = UiKit.At(button.Node, "Check", new Vector2(22, (RowHeight - 12 - 44) / 2), new Vector2(44, 44));
            var tick = check.AddComponent<Image>();
            tick.Texture = World.Host.Textures.LoadAsset("ui/check.png");
            tick.Color = Theme.Accent;
            // Lets a tap on the tick reach the button beneath it.
            tick.RaycastTarget = false;
            check.SetActive(false);
            presets.Add((days, check));
            x += buttonWidth + gap;
            yield return button.Node;
        }
    }

    /// <summary>The label row: a caption and a one-line text field.</summary>
    private Node BuildLabelRow(Vector2 topLeft, float width)
    {
        // Kept in a field because Reveal compares the focused node with it to start the typing.
        labelRow = UiKit.At(Content, "LabelRow", topLeft, new Vector2(width, RowHeight));
        UiKit.Card(labelRow, Theme.RadiusMedium);
        AlarmScreen.KeyText(labelRow, "Caption", AlarmTexts.Label, new Vector2(36, 0), new Vector2(width * 0.3f, RowHeight), Theme.TextBody, Theme.TextSecondary);
        var field = UiKit.At(labelRow, "Field", new Vector2(width * 0.3f, 12), new Vector2((width * 0.7f) - 24, RowHeight - 24));
        labelField = field.AddComponent<TextInputField>();
        labelField.placeholder = Texts.GetValue(AlarmTexts.LabelNone);
        labelField.Model.CharacterLimit = AlarmEditor.MaxLabelLength;
        return labelRow;
    }

    private void ShowError(string heading, string message)
    {
        World.UiSound.Play(SoundController.SE.ERROR);
        World.MessageDialogManager.ShowDialog(heading, message);
    }

    /// <summary>
    /// Copies the draft into the widgets and shows the panel; the caller must have started the
    /// draft. Whatever a former opening left in a widget has to be overwritten here, because the
    /// same widgets serve each alarm.
    /// </summary>
    private void Open()
    {
        var alarm = Editor.alarmInstance_temp!;
        deleteButton.SetActive(Editor.isEditing);
        List.Show(false);
        Node.SetActive(true);
        title.Text = AlarmCaptions.SettingTitle(alarm.ID, Texts);
        Hour.SetValue(alarm.clock.hour);
        Minute.SetValue(alarm.clock.minute);
        // OnClickSave reads snoozeTime and Repeater.Days, while ShowSnooze and ShowRepeat only
        // change the row texts, so both have to be set.
        SnoozeInput.snoozeTime = alarm.snoozeTime;
        ShowSnooze(alarm.snoozeTime);
        Repeater.Days = alarm.repeater;
        ShowRepeat(alarm.repeater);
        labelField.text = alarm.label ?? string.Empty;
        labelField.placeholder = Texts.GetValue(AlarmTexts.LabelNone);
        var clips = alarm.extraSetting.clipNames;
        var texts = alarm.extraSetting.texts;
        for (var i = 0; i < AlarmInstanceExtra.SlotCount; i++)
        {
            // The clip name decides whether the slot is filled, and the caption comes from texts
            // at the same index, so both need an entry for each slot.
            voiceValues[i].Text = clips[i].Length > 0 ? VoiceCaptions.Of(World, texts[i]) : string.Empty;
        }

        ShowMusic();
        focus.Move(null);
        // Drops digits typed before this opening, which could otherwise join the first ones typed
        // now if they came within the typing pause.
        timeKeys.Reset();
        Area.GetComponent<ScrollColumn>()!.ToTop();
        openedFrame = Time.FrameCount;
        // Makes the back key cancel and lets Update pass keys to Steer; Close takes the same
        // handler off again.
        World.BackButton.Push(OnClickCancel);
    }

    private void ShowMusic()
    {
        var path = Editor.alarmInstance_temp?.extraSetting.alarmBgmFilepath ?? string.Empty;
        musicValue.Text = MusicCaption(path, Texts);
        // Only a chosen file that is missing gets the danger colour; an empty path means no music
        // and keeps the normal one.
        musicValue.Color = path.Length > 0 && !File.Exists(path) ? Theme.Danger : Theme.TextPrimary;
    }

    /// <summary>
    /// Leaves the draft alone, so callers deal with it first through Editor.Save, Cancel or Delete.
    /// The list is reloaded last to show the result.
    /// </summary>
    private void Close()
    {
        Preview.Stop();
        labelField.Deactivate();
        World.BackButton.PoppinParty(OnClickCancel);
        Node.SetActive(false);
        List.Show(true);
        List.Reload();
    }
}
