/*
 * Shows the stored alarms as a column of rows and rebuilds the whole column from the stored
 * records after a change, rather than updating rows in place. Awake builds the fixed parts, Start
 * pushes the back handler and fills the list through Reload, and Update then watches the window,
 * the minute and the keys. The switch and skip handlers of a row change the record through
 * Settings.Editor and then call Reload here. Settings therefore has to be assigned before a row or
 * the add button is used, which AlarmScreen.Build does.
 */
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// The alarm list: one row per stored alarm (ascending ID), a row for each file that is not a readable alarm,
/// the no-alarm picture when there is none, the next-ring line, the alarm volume and the add button. Its object
/// is named "AlarmManager" and answers "OnOverlayPermissionResult". Tab moves between the rows, Enter or Space opens one.
/// </summary>
public sealed class Alarm_List : Component, IOwnKeyboardFocus
{
    /// <summary>
    /// Top of the list box on the screen; the volume card above ends at 290 + 120 = 410. Row
    /// positions are relative to this box, so the first row has y = 0.
    /// </summary>
    public const float ListTop = 430;
    /// <summary>
    /// Alarm_Instance places its parts at fixed offsets that must fit in this height: its skip
    /// button ends at 160 + 60 = 220. Rows for unreadable files take half, 115.
    /// </summary>
    public const float RowHeight = 230;
    /// <summary>
    /// Gap below each row: alarm rows start at 0, 256, 512 and so on.
    /// </summary>
    public const float RowSpacing = 26;

    /// <summary>
    /// Rows of the readable alarms only, in display order; Reload uses them to build the focus
    /// order.
    /// </summary>
    private readonly List<Alarm_Instance> rows = [];
    private readonly KeyboardFocus focus = new();
    private Node list = null!;
    private Node noAlarm = null!;
    private Label nextRing = null!;
    private Node loginStartNotice = null!;
    /// <summary>
    /// Minute for which the next-ring line was last computed, as a date and time stamp. Update
    /// compares it with the clock to see when the line is out of date.
    /// </summary>
    private string shownMinute = string.Empty;
    /// <summary>
    /// Starts true so that the first Update with a visible window does not repeat the Reload that
    /// Start has just done.
    /// </summary>
    private bool windowWasVisible = true;

    public Alarm_Settings Settings { get; set; } = null!;

    public LocalizationMain Texts => LocalizationMain.Of(World);

    public void OnClickBack()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        // Names the same handler that Start pushed; the two calls belong together and must keep
        // using the same method.
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    public void OnClickAdd()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        // Comes before the limit check and ends this call. The add continues only when
        // OnOverlayPermissionResult receives "true" and runs OnClickAdd from the top, so both
        // checks are made again.
        if (NeedsOverlayPermission())
        {
            World.MessageDialogManager.ShowDialog(Texts.GetValue(AlarmTexts.OverlayTitle), Texts.GetValue(AlarmTexts.OverlayMessage), World.AppToMyAlarmManager.RequestOverlayPermission);
            return;
        }

        // Checked before the editor opens, so the user does not fill in a new alarm that is over
        // the limit.
        if (Settings.Editor.LimitReached)
        {
            World.UiSound.Play(SoundController.SE.ERROR);
            World.MessageDialogManager.ShowDialog(Texts.GetValue(AlarmTexts.LimitTitle), Texts.GetValue(AlarmTexts.Limit));
            return;
        }

        Settings.OpenNew();
    }

    /// <summary>The answer of the permission request: "true" runs Add again.</summary>
    public void OnOverlayPermissionResult(string result)
    {
        // Closed before the answer is acted on, because OnClickAdd may show its own dialog, such
        // as the limit message, through the same manager.
        if (World.MessageDialogManager.Dialog.IsOpen)
        {
            World.MessageDialogManager.Dialog.Close();
        }

        // An exact, case-sensitive match: any other text, "True" included, counts as a refusal and
        // is only logged.
        if (result == "true")
        {
            OnClickAdd();
            return;
        }

        Log.Info("Could not obtain permission.");
    }

    /// <summary>Builds the rows again from the stored alarms.</summary>
    public void Reload()
    {
        // Walks a copy of the children, so that destroying one cannot upset the enumeration.
        foreach (var child in list.Children.ToList())
        {
            child.Destroy();
        }

        // The old entries belong to destroyed nodes and must not reach the focus order set below.
        rows.Clear();
        var directory = World.AppToMyAlarmManager.AlarmSaveDataPath;
        var alarms = World.SaveData.Alarm.LoadAll();
        var y = 0f;
        foreach (var alarm in alarms)
        {
            var row = Alarm_Instance.Create(list, alarm, new Vector2(Margin, y), this);
            rows.Add(row);
            y += RowHeight + RowSpacing;
        }

        // Paths of the files that loaded as alarms. What remains of the directory listing is
        // unreadable; the match is on the path string, so Find and List must spell a path alike.
        var readable = alarms.Select(a => AlarmFiles.Find(directory, a.ID)).ToHashSet();
        var unreadable = new List<Node>();
        // Continues below the last alarm with the same y. After two alarms the first unreadable
        // row is at 512 and the next at 512 + 115 + 26 = 653.
        foreach (var file in AlarmFiles.List(directory).Where(f => !readable.Contains(f)))
        {
            unreadable.Add(UnreadableRow(file, y));
            y += (RowHeight / 2) + RowSpacing;
        }

        // Counts rows of both kinds, so a single unreadable file is enough to keep the picture
        // hidden.
        noAlarm.SetActive(list.Children.Count == 0);
        // Tab order from top to bottom: alarm rows, the Delete buttons of the unreadable rows,
        // then Add. The lookup depends on the name "Add" that Awake gives the button.
        focus.Set([.. rows.Select(r => r.Node), .. unreadable, Node.Find("Add")!]);
        ShowNextRing();
        // Once: the first time the list finds the login start entry installed, it says so until the screen is left.
        if (World.Services.TryGet<LoginStart>() is { NoticeDue: true } loginStart)
        {
            loginStart.NoticeSeen();
            loginStartNotice.SetActive(true);
        }
    }

    public void ShowNextRing()
    {
        // Update builds its stamp with this same format; if the two differed, the line would be
        // recomputed on every frame.
        shownMinute = World.Clock.GetLocalNow().ToString("yyyyMMddHHmm", System.Globalization.CultureInfo.InvariantCulture);
        // Loads the records afresh instead of using those held by the rows, so a minute change
        // also picks up alarms changed since the last Reload.
        nextRing.Text = AlarmCaptions.NextRing(World.SaveData.Alarm.LoadAll(), World.Clock, Texts);
    }

    /// <summary>Shows or hides the list (the editor covers it).</summary>
    public void Show(bool visible) => Node.SetActive(visible);

    /// <summary>
    /// Builds everything that survives a Reload. The list box, the picture, the next-ring label and
    /// the notice must exist before Start, since Reload uses them all.
    /// </summary>
    protected override void Awake()
    {
        var header = AlarmScreen.Bar(Node, "Header", 0, AlarmScreen.HeaderHeight);
        AlarmScreen.Button(header, "Back", AlarmTexts.Back, new Vector2(30, 30), new Vector2(220, 110), OnClickBack, UiKit.ButtonStyle.Secondary);
        AlarmScreen.KeyText(header, "Title", AlarmTexts.Title, new Vector2(270, 0), new Vector2(540, AlarmScreen.HeaderHeight), Theme.TextTitle, Theme.TextPrimary, TextAnchor.MiddleCenter);
        nextRing = AlarmScreen.Text(Node, "NextRing", string.Empty, new Vector2(Margin, 190), new Vector2(AlarmScreen.Width - (2 * Margin), 90), Theme.TextBody, Color.White, TextAnchor.MiddleCenter);
        var volume = UiKit.At(Node, "Volume", new Vector2(Margin, 290), new Vector2(AlarmScreen.Width - (2 * Margin), 120));
        UiKit.Card(volume, Theme.RadiusMedium);
        AlarmScreen.KeyText(volume, "Caption", AlarmTexts.Volume, new Vector2(36, 0), new Vector2(320, 120), Theme.TextBody, Theme.TextSecondary);
        UiKit.At(volume, "VolumeSlider", new Vector2(360, 12), new Vector2(560, 96)).AddComponent<AlarmVolumeBar>();
        list = UiKit.At(Node, "List", new Vector2(0, ListTop), new Vector2(AlarmScreen.Width, 1300));
        noAlarm = NoAlarmPicture();
        AlarmScreen.Button(Node, "Add", AlarmTexts.Add, new Vector2(290, 1760), new Vector2(500, Theme.ButtonHeight), OnClickAdd);
        // KeyText returns the label inside its box; the parent is kept so that the whole box is
        // shown or hidden.
        loginStartNotice = AlarmScreen.KeyText(Node, "LoginStart", AlarmTexts.LoginStart, new Vector2(Margin, 1690), new Vector2(AlarmScreen.Width - (2 * Margin), 64), Theme.TextCaption, Color.White, TextAnchor.MiddleCenter).Node.Parent!;
        loginStartNotice.SetActive(false);
    }

    protected internal override void Start()
    {
        World.FadeManager.FadeIn();
        World.BackButton.Push(OnClickBack);
        Reload();
    }

    protected internal override void Update()
    {
        // Back from the background: the rows read their records again (a ring may have changed them).
        var visible = World.Host.WindowVisible;
        // Reloads only on the change from hidden to visible, not on every visible frame.
        if (visible && !windowWasVisible)
        {
            Reload();
        }

        windowWasVisible = visible;
        if (World.Clock.GetLocalNow().ToString("yyyyMMddHHmm", System.Globalization.CultureInfo.InvariantCulture) != shownMinute)
        {
            ShowNextRing();
        }

        // Keys are read only while this screen's back handler is first in Keys; once another
        // handler comes first, HandleKeys is not even called. It gives a node only when one is to
        // be activated.
        if (World.BackButton.Keys.FirstOrDefault() == HandlerKey.Of(OnClickBack) && focus.HandleKeys(World.Input) is { } chosen)
        {
            KeyboardFocus.Activate(chosen);
        }
    }

    private const float Margin = AlarmScreen.Margin;

    /// <summary>The platform asks for the overlay permission first; a platform that cannot tell needs none.</summary>
    private bool NeedsOverlayPermission()
    {
        try
        {
            // CanDrawOverlays is asked only if the first check is true. An
            // InvalidOperationException from either call ends in false, so adding an alarm goes on
            // without the permission.
            return World.AppToMyAlarmManager.IsAndroidOsQ() && !World.AppToMyAlarmManager.CanDrawOverlays();
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"Alarm_List - {e.Message}; no overlay permission asked");
            return false;
        }
    }

    /// <summary>
    /// Draws a faint clock with both numbers at zero. The cells fill the 500 wide box exactly: hour
    /// 0 to 220, colon 220 to 280, minute 280 to 500.
    /// </summary>
    private Node NoAlarmPicture()
    {
        var picture = UiKit.At(Node, "NoAlarm", new Vector2(140, 620), new Vector2(800, 640));
        UiKit.Card(picture, Theme.RadiusLarge, Theme.Surface.WithAlpha(0.9f));
        var digits = UiKit.At(picture, "Digits", new Vector2(150, 90), new Vector2(500, 220));
        var sprites = DigitSprites.For(World);
        foreach (var (name, x) in new[] { ("Hour", 0f), ("Minute", 280f) })
        {
            var cell = UiKit.At(digits, name, new Vector2(x, 0), new Vector2(220, 220)).AddComponent<SpriteBaseNumber>();
            cell.Sprites = sprites;
            cell.Color = Theme.TextFaint;
            cell.SetValue(0, 2);
        }

        AlarmScreen.Text(digits, "Colon", ":", new Vector2(220, 0), new Vector2(60, 220), Theme.TextNumeral, Theme.TextFaint, TextAnchor.MiddleCenter);
        AlarmScreen.KeyText(picture, "Text", AlarmTexts.NoAlarm, new Vector2(40, 360), new Vector2(720, 100), Theme.TextHeading, Theme.TextPrimary, TextAnchor.MiddleCenter);
        AlarmScreen.KeyText(picture, "Hint", AlarmTexts.NoAlarmHint, new Vector2(40, 470), new Vector2(720, 90), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleCenter);
        return picture;
    }

    /// <summary>A row for what stands under an alarm's name but is no readable alarm; its Delete button (returned) removes it.</summary>
    private Node UnreadableRow(string file, float y)
    {
        // The bare file name serves as part of the node name, in the messages and, after a delete,
        // as the alarm ID.
        var name = Path.GetFileName(file);
        var row = UiKit.At(list, "Unreadable" + name, new Vector2(Margin, y), new Vector2(AlarmScreen.Width - (2 * Margin), RowHeight / 2));
        UiKit.Card(row, Theme.RadiusMedium, Theme.AccentSoft);
        AlarmScreen.Text(row, "Text", Texts.Format(AlarmTexts.Unreadable, name), new Vector2(36, 0), new Vector2(700, RowHeight / 2), Theme.TextBody, Theme.Danger);
        // Returns the button's node, not the row's, so that keyboard focus lands on what can be
        // pressed.
        return AlarmScreen.Button(row, "Delete", AlarmTexts.Delete, new Vector2(760, 12), new Vector2(200, 91), () =>
        {
            World.UiSound.Play(SoundController.SE.BUTTON_BACK);
            if (AlarmFiles.RemoveUnreadable(file))
            {
                // Only after the file is gone are the voice settings under its ID dropped: file
                // "7" clears those of alarm 7. The name must be a whole number, or the parse
                // throws.
                World.SaveData.Alarm.DeleteAlarmVoiceSettings(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                World.MessageDialogManager.ShowDialog(Texts.GetValue(AlarmTexts.Title), Texts.Format(AlarmTexts.DeleteFailed, name));
            }

            // Runs after success and failure alike; a file that could not be removed simply gets
            // its row again.
            Reload();
        }, UiKit.ButtonStyle.Secondary).Node;
    }
}
