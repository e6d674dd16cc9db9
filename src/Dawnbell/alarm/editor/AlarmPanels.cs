/*
 * Builds the three pop-up panels of the alarm editor, for snooze minutes, repeat days and a slot's
 * voice, and carries their answers back to Alarm_Settings. A panel's static Create lays out the
 * nodes, attaches the component, wires the buttons and leaves the dialog inactive; Open then loads
 * the current state and shows it. The answers travel differently: snooze minutes are handed over
 * only on OK, a flipped day goes straight into the editor's working copy, and a voice is passed on
 * once its panel has closed. Voice previews play on a source that belongs to Alarm_Settings, so
 * the voice panel stops it before it hands over a choice.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>The editor's dialogs share this frame: a titled panel over the editor, closed by its buttons or the back key.</summary>
internal static class AlarmPanel
{
    /// <summary>
    /// Returns two nodes because they have different jobs: the dialog carries the component and is
    /// switched on and off, while the panel inside it holds the controls. The header keeps a margin
    /// of 50 on both sides, so a panel 760 wide gets a header of 660.
    /// </summary>
    public static (Node Dialog, Node Panel) Create(Node canvas, string name, string headerKey, Vector2 size)
    {
        var (dialog, panel) = DialogFrame.Create(canvas, name, size);
        AlarmScreen.KeyText(panel, "Header", headerKey, new Vector2(50, 30), new Vector2(size.X - 100, 100), Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleCenter);
        return (dialog, panel);
    }
}

/// <summary>The snooze panel: a drum of minutes (0 means no snooze) with OK and Cancel; the value reaches the alarm on save.</summary>
public sealed class Alarm_SnoozeInput : AnimatedDialog
{
    public const int MaxMinutes = 60;
    public const int DefaultMinutes = 10;

    private readonly DrumKeys keys = new();
    /// <summary>
    /// Filled in by Create directly after AddComponent, which takes no arguments for it; a
    /// component added in another way would fail on OK.
    /// </summary>
    private Alarm_Settings settings = null!;

    /// <summary>
    /// The minutes last confirmed with OK. Cancel leaves them as they are, so the drum's position
    /// and this value can differ while the panel is open.
    /// </summary>
    public int snoozeTime { get; set; }

    public NumberScroller Picker { get; private set; } = null!;

    /// <summary>
    /// The component is added before the buttons because their handlers are bound to its methods.
    /// </summary>
    public static Alarm_SnoozeInput Create(Node canvas, Alarm_Settings settings)
    {
        var size = new Vector2(760, 820);
        var (dialog, panel) = AlarmPanel.Create(canvas, "SnoozePanel", AlarmTexts.Snooze, size);
        var drum = AlarmScreen.Drum(panel, "Drum", new Vector2(200, 150), new Vector2(240, 420), (0, MaxMinutes, DefaultMinutes), 110, Theme.SurfaceVariant);
        AlarmScreen.KeyText(panel, "Unit", AlarmTexts.SnoozeUnit, new Vector2(460, 150), new Vector2(200, 420), Theme.TextHeading, Theme.TextSecondary);
        var input = dialog.AddComponent<Alarm_SnoozeInput>();
        input.settings = settings;
        input.Picker = drum;
        AlarmScreen.Button(panel, "Cancel", AlarmTexts.Cancel, new Vector2(60, 640), new Vector2(300, Theme.ButtonHeight), input.OnClickCancel, UiKit.ButtonStyle.Secondary);
        AlarmScreen.Button(panel, "Ok", AlarmTexts.Ok, new Vector2(400, 640), new Vector2(300, Theme.ButtonHeight), input.OnClickOK);
        dialog.SetActive(false);
        return input;
    }

    /// <summary>
    /// Hides the base Open instead of overriding it: a call through a variable of type
    /// AnimatedDialog shows the panel without resetting the drum. The drum starts from its default,
    /// not from the last confirmed snoozeTime.
    /// </summary>
    public new void Open()
    {
        base.Open();
        Picker.SetValueToDefault();
    }

    /// <summary>While the panel is on top, Up, Down and digits set its drum and Enter is OK.</summary>
    protected internal override void Update()
    {
        // The panel counts as topmost when the first back-key handler is its own Close. Without
        // this test, keys meant for a dialog above it would also turn this drum.
        if (!IsOpen || World.BackButton.Keys.FirstOrDefault() != HandlerKey.Of(Close))
        {
            return;
        }

        if (World.Input.GetKeyDown(Key.Enter))
        {
            OnClickOK();
            // Stops here because OK has already reset the drum and closed the panel; steering it
            // in the same frame would move it off its default again.
            return;
        }

        keys.Steer(Picker, World.Input, Time.UnscaledTime);
    }

    public void OnClickOK()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // The value must be read before the drum is reset below, otherwise the default would be
        // reported instead of the user's choice.
        snoozeTime = Picker.value;
        settings.ShowSnooze(snoozeTime);
        Picker.SetValueToDefault();
        Close();
    }

    /// <summary>
    /// Neither snoozeTime nor the settings are touched, so the snooze shown before the panel was
    /// opened stays.
    /// </summary>
    public void OnClickCancel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Picker.SetValueToDefault();
        Close();
    }
}

/// <summary>The repeat panel: seven day buttons, Sunday first, each written into the working copy at once; Close shows the caption.</summary>
public sealed class Alarm_Repeater : AnimatedDialog
{
    /// <summary>
    /// Indexed by the DayOfWeek number, from 0 for Sunday to 6 for Saturday.
    /// </summary>
    private readonly Alarm_WeekConfigSelection[] dayButtons = new Alarm_WeekConfigSelection[7];
    private Alarm_Settings settings = null!;

    /// <summary>
    /// The panel's own record of the chosen days; SetDay keeps it equal to the working copy's
    /// repeater, and the caption is made from it on closing.
    /// </summary>
    public AlarmInstanceRepeater Days { get; set; }

    public IReadOnlyList<Alarm_WeekConfigSelection> DayButtons => dayButtons;

    public static Alarm_Repeater Create(Node canvas, Alarm_Settings settings)
    {
        var size = new Vector2(980, 640);
        var (dialog, panel) = AlarmPanel.Create(canvas, "RepeatPanel", AlarmTexts.Repeat, size);
        var repeater = dialog.AddComponent<Alarm_Repeater>();
        repeater.settings = settings;
        for (var d = 0; d < 7; d++)
        {
            // Buttons are 116 wide at a step of 130, leaving gaps of 14: Sunday starts at 40, and
            // Saturday at 820 ends at 936 within the panel's 980.
            repeater.dayButtons[d] = Alarm_WeekConfigSelection.Create(panel, (DayOfWeek)d, new Vector2(40 + (d * 130), 190), repeater);
        }

        AlarmScreen.Button(panel, "Close", AlarmTexts.Close, new Vector2(290, 450), new Vector2(400, Theme.ButtonHeight), repeater.OnClickClose);
        // Attached to the dialog's closing, not to the Close button's handler, so the caption does
        // not depend on that button. Days is read when the hook runs and therefore includes the
        // latest flips.
        repeater.onBeforeClose = () => settings.ShowRepeat(repeater.Days);
        dialog.SetActive(false);
        return repeater;
    }

    /// <summary>
    /// Sets the buttons through Show, which does not call SetDay, so opening the panel writes
    /// nothing to the working copy.
    /// </summary>
    public void Open(AlarmInstanceRepeater days)
    {
        Days = days;
        foreach (var button in dayButtons)
        {
            button.Show(days.Has(button.Day));
        }

        Open();
    }

    /// <summary>
    /// There is nothing to confirm or take back here: the flips are already in the working copy and
    /// are dropped only if the whole editor is cancelled.
    /// </summary>
    public void OnClickClose()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Close();
    }

    /// <summary>A day button flipped: the day goes into the working copy at once.</summary>
    public void SetDay(DayOfWeek day, bool on)
    {
        // Changed in a local and assigned back, since Set called on the property's result would
        // alter only a temporary copy if the repeater is a value type.
        var days = Days;
        days.Set(day, on);
        Days = days;
        // With the editor closed there is no working copy, and only the panel's own Days changes.
        if (settings.Editor.alarmInstance_temp is { } alarm)
        {
            alarm.repeater = days;
        }
    }
}

/// <summary>One day button of the repeat panel: white with an outline and a check mark when on, the off colour when off.</summary>
public sealed class Alarm_WeekConfigSelection : Component
{
    private Alarm_Repeater repeater = null!;
    private Image face = null!;
    private Label label = null!;
    private Node check = null!;

    public DayOfWeek Day { get; private set; }

    public bool IsOn { get; private set; }

    public static Alarm_WeekConfigSelection Create(Node panel, DayOfWeek day, Vector2 topLeft, Alarm_Repeater repeater)
    {
        var node = UiKit.At(panel, "Day" + ((int)day).ToString(CultureInfo.InvariantCulture), topLeft, new Vector2(116, 180));
        var selection = node.AddComponent<Alarm_WeekConfigSelection>();
        selection.Day = day;
        selection.repeater = repeater;
        selection.face = node.AddComponent<Image>();
        selection.face.CornerRadius = Theme.RadiusMedium;
        selection.label = AlarmScreen.KeyText(node, "Name", AlarmTexts.Day((int)day), new Vector2(0, 20), new Vector2(116, 80), Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleCenter);
        selection.label.ShrinkToFit = true;
        selection.check = UiKit.At(node, "Check", new Vector2(33, 110), new Vector2(50, 50));
        var tick = selection.check.AddComponent<Image>();
        tick.Texture = node.World.Host.Textures.LoadAsset("ui/check.png");
        tick.Color = Theme.Accent;
        // The tick lies over the button's face; leaving it out of pointer hits lets a press there
        // reach the button.
        tick.RaycastTarget = false;
        node.AddComponent<ZuvaroButton>().onClick += selection.OnClick;
        return selection;
    }

    public void OnClick()
    {
        // Show comes first because it updates IsOn, which the next two lines read as the new
        // state. A press on a day that is off makes IsOn true, plays the OK sound and calls SetDay
        // with true.
        Show(!IsOn);
        World.UiSound.Play(IsOn ? SoundController.SE.BUTTON_OK : SoundController.SE.BUTTON_BACK);
        repeater.SetDay(Day, IsOn);
    }

    /// <summary>
    /// Only repaints and records the state; telling the repeater is left to OnClick.
    /// </summary>
    public void Show(bool on)
    {
        IsOn = on;
        face.Color = on ? Color.White : Theme.SurfaceVariant;
        face.OutlineWidth = on ? 6 : 0;
        face.OutlineColor = Theme.Accent;
        label.Color = on ? Theme.TextPrimary : Theme.TextSecondary;
        check.SetActive(on);
    }
}

/// <summary>The voice panel of one slot: one row per catalogue entry with Play (a preview) and Select.</summary>
public sealed class Alarm_VoiceSetSelection : AnimatedDialog
{
    public const float RowHeight = 104;
    public const float Spacing = 14;

    private Alarm_Settings settings = null!;
    private Node list = null!;
    private LanguageTypeToLabel header = null!;
    /// <summary>
    /// The list the rows were built from. Rows pass back only their index, so its order must match
    /// theirs while the panel is open.
    /// </summary>
    private IReadOnlyList<SoundData> entries = [];

    public int Slot { get; private set; }

    public static Alarm_VoiceSetSelection Create(Node canvas, Alarm_Settings settings)
    {
        var size = new Vector2(980, 1640);
        var (dialog, panel) = AlarmPanel.Create(canvas, "VoicePanel", AlarmTexts.VoicePanelHeader, size);
        var selection = dialog.AddComponent<Alarm_VoiceSetSelection>();
        selection.settings = settings;
        // Depends on the node name "Header" given in AlarmPanel.Create and on its "Text" child;
        // renaming either makes this fail when the panel is built. The label is kept so that Open
        // can change its slot number.
        selection.header = panel.Find("Header/Text")!.GetComponent<LanguageTypeToLabel>()!;
        selection.list = UiKit.At(panel, "List", new Vector2(40, 150), new Vector2(900, 1300));
        AlarmScreen.Button(panel, "Clear", AlarmTexts.VoiceClear, new Vector2(70, 1480), new Vector2(400, Theme.ButtonHeight), selection.OnClickClear, UiKit.ButtonStyle.Secondary);
        AlarmScreen.Button(panel, "Close", AlarmTexts.Close, new Vector2(510, 1480), new Vector2(400, Theme.ButtonHeight), selection.OnClickClose, UiKit.ButtonStyle.Secondary);
        dialog.SetActive(false);
        return selection;
    }

    /// <summary>
    /// The slot counts from 0 and the header from 1, so slot 2 is shown as 3.
    /// </summary>
    public void Open(int slot, IReadOnlyList<SoundData> catalogue)
    {
        Slot = slot;
        entries = catalogue;
        header.Arguments = [slot + 1];
        // Rows from an earlier opening must go first, or the new ones would be stacked on top of
        // them.
        ClearRows();
        // A row takes 104 plus 14, so three entries give a height of 354 with rows at 0, 118 and
        // 236.
        list.Size = new Vector2(list.Size.X, (RowHeight + Spacing) * catalogue.Count);
        for (var i = 0; i < catalogue.Count; i++)
        {
            Alarm_SerifuInstance.Create(list, i, catalogue[i], new Vector2(0, i * (RowHeight + Spacing)), this);
        }

        Open();
    }

    public void OnClickClose()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        settings.PreviewSource.Stop();
        ClearRows();
        Close();
    }

    /// <summary>Leaves the slot without a voice.</summary>
    public void OnClickClear()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        settings.PreviewSource.Stop();
        ClearRows();
        Close();
        // A null entry means an empty slot, as in AlarmEditor.SetVoice, which stores an empty path
        // and name for it.
        settings.SetVoice(Slot, null);
    }

    /// <summary>Plays the entry at <paramref name="index"/> on the editor's preview source.</summary>
    public void Play(int index)
    {
        var source = settings.PreviewSource;
        // Stopped before the checks, so a bad index or a missing file ends in silence instead of
        // letting the previous preview run on.
        source.Stop();
        if (index < 0 || index >= entries.Count)
        {
            Log.Warning("Data is null.");
            return;
        }

        var entry = entries[index];
        AudioClip? clip;
        if (entry.isDefaultData)
        {
            // Built-in voices are found by name, not by filepath: folder and extension are cut
            // off, so a name "a.wav" is looked up as "a" under the default voice path.
            clip = AudioClipLoader.LoadResource(AlarmSoundEffectManager.DEFAULT_VOICE_RESOURCE_PATH + "/" + Path.GetFileNameWithoutExtension(entry.name));
        }
        else if (!File.Exists(entry.filepath))
        {
            Log.Warning("Not exists of file. [" + entry.filepath + "]");
            return;
        }
        else
        {
            clip = AudioClipLoader.Load(AudioClipLoader.FileScheme + entry.filepath);
        }

        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// An index outside the list plays the sound but leaves the panel open and the slot unchanged.
    /// Otherwise the preview stops and the panel closes before the settings receive the entry for
    /// the slot given to Open.
    /// </summary>
    public void Select(int index)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        if (index < 0 || index >= entries.Count)
        {
            return;
        }

        var entry = entries[index];
        settings.PreviewSource.Stop();
        ClearRows();
        Close();
        settings.SetVoice(Slot, entry);
    }

    private void ClearRows()
    {
        // Walks a copy of the children, so that destroying a row may change the node's own list
        // during the loop.
        foreach (var child in list.Children.ToList())
        {
            child.Destroy();
        }
    }
}

/// <summary>One row of the voice panel: "ボイス {n}", the entry's name, Play and Select.</summary>
public sealed class Alarm_SerifuInstance : Component
{
    public int Index { get; private set; }

    /// <summary>
    /// The two buttons capture the index and the panel, not the entry, so a press is resolved
    /// against the panel's current entries. The index counts from 0, while the row's label shows it
    /// plus 1.
    /// </summary>
    public static Alarm_SerifuInstance Create(Node list, int index, SoundData entry, Vector2 topLeft, Alarm_VoiceSetSelection panel)
    {
        var node = UiKit.At(list, "Row" + index.ToString(CultureInfo.InvariantCulture), topLeft, new Vector2(900, Alarm_VoiceSetSelection.RowHeight));
        var image = node.AddComponent<Image>();
        image.Color = Theme.SurfaceVariant;
        image.CornerRadius = Theme.RadiusMedium;
        var row = node.AddComponent<Alarm_SerifuInstance>();
        row.Index = index;
        UiKit.LocalizedText(UiKit.At(node, "Label", new Vector2(24, 0), new Vector2(190, Alarm_VoiceSetSelection.RowHeight)), "Text", AlarmTexts.VoiceRow, Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleLeft, index + 1);
        AlarmScreen.Text(node, "Caption", entry.name, new Vector2(210, 0), new Vector2(380, Alarm_VoiceSetSelection.RowHeight), Theme.TextCaption, Theme.TextPrimary).ShrinkToFit = true;
        AlarmScreen.Button(node, "Play", AlarmTexts.Play, new Vector2(600, 12), new Vector2(140, 80), () => panel.Play(index), UiKit.ButtonStyle.Secondary);
        AlarmScreen.Button(node, "Select", AlarmTexts.Select, new Vector2(750, 12), new Vector2(140, 80), () => panel.Select(index));
        return row;
    }
}
