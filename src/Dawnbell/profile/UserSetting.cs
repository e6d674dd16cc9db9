/*
 * Edits a working copy of the user's profile and writes it back only when the name passes its
 * check. Build makes the hidden panel and its three sub-panels; Open then loads the stored values
 * into the text field, the suffix menu, the temporary date and the accent index, and the Show
 * methods turn these into label text. The sub-panels report through their Confirmed callbacks,
 * which touch only the working copy and its labels. OK stores that copy, while back, cancel or the
 * loading of the alarm scene leave the stored profile as it was, and the next Open reads it
 * afresh.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Speech;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Profile;

/// <summary>
/// The profile panel: the user's name (checked by <see cref="UserNameRules"/>), call-name, accent and birthday, with
/// the age. Nothing is stored before OK; back and cancel forget this visit's changes. Keyboard: Tab moves between
/// the fields (Space presses the focused button), Enter confirms, Escape cancels. See docs/profile.md.
/// </summary>
public sealed class UserSetting : Component, IOwnKeyboardFocus
{
    public const string ObjectName = "UserSetting";

    /// <summary>The forbidden words, comma-separated, under the resources.</summary>
    public const string NgWordFile = "Data/NGword_CSV.txt";

    /// <summary>
    /// Year, month and day in that order; month 4 is written as 04, so the label keeps two digits
    /// for month and day.
    /// </summary>
    public const string DateFormat = "{0}/{1:00}/{2:00}";

    /// <summary>
    /// Holds a text for each refusal but none for NameError.None, so looking up None would throw. A
    /// new refusal needs an entry here before ShowError can show it.
    /// </summary>
    private static readonly Dictionary<NameError, string> ErrorKeys = new()
    {
        [NameError.NameIsEmpty] = "profile.error.nameEmpty",
        [NameError.HiraganaKatakana] = "profile.error.characters",
        [NameError.NumberIsNotAllowed] = "profile.error.number",
        [NameError.NGWord] = "profile.error.ngWord",
    };

    private readonly KeyboardFocus focus = new();
    private IReadOnlyList<string> ngWordText = [];
    /// <summary>
    /// Filled in Build and handed to the keyboard focus on each Open; Close hands over an empty
    /// list instead, so a hidden panel has nothing to focus.
    /// </summary>
    private List<Node> focusable = [];

    // The name the accent index belongs to: a name changed from it loses the accent.
    private string accentName = string.Empty;

    // False until a birthday is stored or chosen on this visit: a birthday nobody chose is never stored.
    private bool birthdayChosen;

    public TextInputField Field { get; private set; } = null!;

    public Label SuffixLabel { get; private set; } = null!;

    public Label BirthdayLabel { get; private set; } = null!;

    public Label AgeLabel { get; private set; } = null!;

    /// <summary>The name with its accent mark, or "none".</summary>
    public Label AccentLabel { get; private set; } = null!;

    public SuffixMenu changeYobikata { get; private set; } = null!;

    public ChangeAccentMenu changeAccentMenu { get; private set; } = null!;

    public DateInput dateInput { get; private set; } = null!;

    /// <summary>
    /// Zero-based index of the character the accent mark follows; -1 means no accent. It is only
    /// meaningful together with accentName, the name it was chosen for.
    /// </summary>
    public int AccentIndex { get; set; } = -1;

    /// <summary>
    /// Year, month and day on show, kept apart from the profile until OK. While birthdayChosen is
    /// false they hold today's date, which only gives the picker a place to start.
    /// </summary>
    public int temporaryYear { get; private set; }

    public int temporaryMonth { get; private set; }

    public int temporaryDay { get; private set; }

    /// <summary>The refusal the last check showed a dialog for; <see cref="NameError.None"/> when it passed.</summary>
    public NameError LastError { get; private set; }

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>Builds the panel, hidden, over the screen's other layers.</summary>
    public static UserSetting Build(Node canvas, int sortingOrder)
    {
        var (root, card) = ProfileSheet.Build(canvas, ObjectName, "profile.title", new Vector2(1000, 1500), sortingOrder);
        var panel = root.AddComponent<UserSetting>();
        // The card is 1000 wide, so a left edge of 64 and a width of 872 end at 936 and leave 64
        // on the right too. The test button (706 + 230) and the OK button (520 + 416) end at the
        // same 936.
        const float Left = 64;
        const float Width = 872;

        AlarmScreen.KeyText(card, "NameCaption", "profile.name", new Vector2(Left, 170), new Vector2(Width, 60), Theme.TextCaption, Theme.TextSecondary);
        var fieldNode = UiKit.At(card, "Name", new Vector2(Left, 236), new Vector2(620, 120));
        var fieldImage = UiKit.Card(fieldNode, Theme.RadiusMedium, Theme.SurfaceVariant);
        fieldImage.OutlineWidth = 0;
        panel.Field = fieldNode.AddComponent<TextInputField>();
        panel.Field.onValueChanged += panel.OnNameChanged;
        panel.Field.onEndEdit += panel.OnEditNameEnd;
        var test = AlarmScreen.Button(card, "NameTest", "profile.name.test", new Vector2(706, 236), new Vector2(230, 120), panel.OnClick_Kakunin, UiKit.ButtonStyle.Secondary);

        var (suffix, suffixValue) = AlarmScreen.ValueRow(card, "Suffix", "profile.suffix", new Vector2(Left, 400), new Vector2(Width, 130), panel.OnClick_ChangeYobikata);
        panel.SuffixLabel = suffixValue;
        var (accent, accentValue) = AlarmScreen.ValueRow(card, "Accent", "profile.accent", new Vector2(Left, 560), new Vector2(Width, 130), panel.OnClick_ChangeAccent);
        panel.AccentLabel = accentValue;
        var (birthday, birthdayValue) = AlarmScreen.ValueRow(card, "Birthday", "profile.birthday", new Vector2(Left, 720), new Vector2(Width, 130), panel.OnClick_ChangeBirthday);
        panel.BirthdayLabel = birthdayValue;
        panel.AgeLabel = AlarmScreen.Text(card, "Age", string.Empty, new Vector2(Left, 860), new Vector2(Width - 36, 60), Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleRight);
        var help = AlarmScreen.Button(card, "Help", "profile.help", new Vector2(Left, 980), new Vector2(Width, 116), panel.OnClick_HelpButton, UiKit.ButtonStyle.Quiet);
        var cancel = AlarmScreen.Button(card, "Cancel", "profile.button.cancel", new Vector2(Left, 1320), new Vector2(416, 130), panel.OnClick_BackButton, UiKit.ButtonStyle.Quiet);
        var ok = AlarmScreen.Button(card, "OK", "common.button.ok", new Vector2(520, 1320), new Vector2(416, 130), panel.OnClick_OK);
        // Listed in the order the controls stand on the card, from top to bottom; a new control
        // needs an entry here to be reached by keyboard.
        panel.focusable = [fieldNode, test.Node, suffix.Node, accent.Node, birthday.Node, help.Node, cancel.Node, ok.Node];

        // The sub-panels hang on the canvas rather than on the card, one sorting step above this
        // panel so that they cover it.
        panel.changeYobikata = SuffixMenu.Build(canvas, sortingOrder + 1);
        // The suffix has no field in this class: the menu's own suffix property is the working
        // value, so confirming only has to refresh the label.
        panel.changeYobikata.Confirmed = panel.ShowSuffix;
        panel.changeAccentMenu = ChangeAccentMenu.Build(canvas, sortingOrder + 1);
        panel.changeAccentMenu.Confirmed = index =>
        {
            panel.AccentIndex = index;
            // Ties the new accent to the current name. Without this, the next end of editing would
            // see a name different from accentName and drop the accent just chosen.
            panel.accentName = panel.Field.text;
            panel.ShowAccent();
        };
        panel.dateInput = DateInput.Build(canvas, sortingOrder + 1);
        panel.dateInput.Confirmed = panel.SetBirthdayOnValueChanged;
        return panel;
    }

    /// <summary>Opens the panel over the hidden character with the stored profile.</summary>
    public void Open()
    {
        PuppixStage.Of(World).SetPuppixModelEnabled(false);
        Node.SetActive(true);
        var profile = World.SaveData.UserSettings;
        // Must be set before ShowSuffix below, which reads the menu's value.
        changeYobikata.suffix = SaveKeys.SuffixKey.Get(World.Store);
        Field.text = profile.UserName;
        Field.placeholder = World.Localization.GetValue("profile.name.placeholder");
        var today = World.Clock.GetLocalNow().Date;
        // A stored year of zero or less means no birthday was ever stored. Otherwise the stored
        // date is clamped against today before it is shown or given to the picker.
        birthdayChosen = profile.Birthday_Year > 0;
        (temporaryYear, temporaryMonth, temporaryDay) = birthdayChosen
            ? BirthdayRanges.Clamp(profile.Birthday_Year, profile.Birthday_Month, profile.Birthday_Day, today)
            : (today.Year, today.Month, today.Day);
        ShowBirthday();
        ShowSuffix();
        // Index and name are loaded as a pair, so leaving the field with the stored name unchanged
        // keeps the stored accent.
        AccentIndex = profile.AccentIndex;
        accentName = profile.UserName;
        ShowAccent();
        LastError = NameError.None;
        focus.Set(focusable);
        World.RequestFrames();
    }

    /// <summary>Shows the character again and hides the panel.</summary>
    public void Close()
    {
        // Undoes what Open did: the field is released, the focus list emptied and the character
        // model enabled again. It stores nothing and leaves the back stack alone; callers deal
        // with both.
        Field.Deactivate();
        focus.Set([]);
        PuppixStage.Of(World).SetPuppixModelEnabled(true);
        Node.SetActive(false);
        World.RequestFrames();
    }

    /// <summary>Stores the profile when the name passes, then closes.</summary>
    public void OnClick_OK()
    {
        // Leaves the field before its text is read for the check and for storing.
        Field.Deactivate();
        // A refused name has already opened its dialog in the check; the panel stays open and no
        // part of the profile is written, not even a valid birthday.
        if (!CheckIfUserNameIsValid(Field.text))
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        var profile = World.SaveData.UserSettings;
        profile.UserName = Field.text;
        // An empty suffix is stored as the key "Nashi", the same fallback ShowSuffix uses for the
        // label.
        profile.SuffixKey = changeYobikata.suffix.Length > 0 ? changeYobikata.suffix : "Nashi";
        if (birthdayChosen)
        {
            profile.Birthday_Day = temporaryDay;
            profile.Birthday_Month = temporaryMonth;
            profile.Birthday_Year = temporaryYear;
        }

        profile.AccentIndex = AccentIndex;
        // Takes the panel's own back action off the stack, if it is on top, so that the back key
        // does not later run it for a closed panel.
        World.BackButton.PoppinParty(OnClick_BackButton);
        Close();
    }

    /// <summary>The name test: she says the name with its call-name.</summary>
    public void OnClick_Kakunin()
    {
        if (!CheckIfUserNameIsValid(Field.text))
        {
            return;
        }

        // Uses the text and suffix as they stand on the panel, stored or not. If no CharacterLines
        // service is registered, nothing is said.
        var honorific = ZuvaroTagReplace.JapaneseHonorific(changeYobikata.suffix);
        World.Services.TryGet<CharacterLines>()?.Say(SpeakPart.Script(Field.text + honorific));
    }

    /// <summary>Back and cancel: nothing of this visit is kept.</summary>
    public void OnClick_BackButton()
    {
        World.Services.TryGet<Home_SerifuBox>()?.HideImmediate();
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        // Drops the suffix picked on this visit; Open fills it again from the store.
        changeYobikata.suffix = string.Empty;
        // When the back key called this method, its entry was popped beforehand and this finds
        // none on top; it matters when the cancel button was pressed.
        World.BackButton.PoppinParty(OnClick_BackButton);
        Close();
    }

    /// <summary>
    /// Allows some characters beyond the final limit during typing: a text of 14 is cut to 13 here,
    /// and OnEditNameEnd later cuts to 10. The text is written back only when it was cut.
    /// </summary>
    public void OnNameChanged(string name)
    {
        var cut = UserNameRules.WhileEditing(name);
        if (cut != name)
        {
            Field.Model.SetText(cut);
        }
    }

    public void OnEditNameEnd(string name)
    {
        var cut = UserNameRules.AtEditEnd(name);
        if (cut != name)
        {
            Field.Model.SetText(cut);
        }

        // Compares the name after cutting, since that is the one kept. With an accent chosen for
        // "さくら", ending the edit on "さくらこ" resets the index to -1, while ending on "さくら" keeps it.
        if (cut != accentName)
        {
            AccentIndex = -1;
        }

        ShowAccent();
    }

    public void OnClick_ChangeYobikata()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        changeYobikata.Activate();
    }

    public void OnClick_ChangeAccent()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        if (!CheckIfUserNameIsValid(Field.text))
        {
            return;
        }

        // The accent needs a stricter rule than the name itself: "さくラ" passes the check above, but
        // its katakana is refused here with the dialog for wrong characters.
        if (!UserNameRules.Check(Field.text, ngWordText).IsAllHiragana)
        {
            ShowError(NameError.HiraganaKatakana);
            return;
        }

        changeAccentMenu.OpenChangeAccentMenu(Field.text, AccentIndex);
    }

    public void OnClick_ChangeBirthday()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        dateInput.Activate(temporaryYear, temporaryMonth, temporaryDay);
    }

    /// <summary>Takes the picker's date (its OK).</summary>
    public void SetBirthdayOnValueChanged()
    {
        (temporaryYear, temporaryMonth, temporaryDay) = (dateInput.Year, dateInput.Month, dateInput.Day);
        // Has to come before ShowBirthday, which otherwise shows the birthday as unset; it also
        // lets OK store the date.
        birthdayChosen = true;
        ShowBirthday();
    }

    public void OnClick_HelpButton()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        var tables = World.Localization;
        // Reuses a help dialog already in the world and creates one beside this panel only when
        // none is found.
        var help = UserSettingsHelpDialog.Find(World) ?? UserSettingsHelpDialog.Create(Node.Parent!, tables.GetValue("profile.help.title"), tables.GetValue("profile.help.text"));
        help.Open();
    }

    /// <summary>Checks a name; a refusal opens its one dialog.</summary>
    public bool CheckIfUserNameIsValid(string userName)
    {
        // Also records the outcome in LastError, through ShowError on a refusal or directly on a
        // pass.
        var check = UserNameRules.Check(userName, ngWordText);
        if (!check.IsOkay)
        {
            ShowError(check.Error);
        }
        else
        {
            LastError = NameError.None;
        }

        return check.IsOkay;
    }

    protected override void Awake()
    {
        // A missing or unreadable list must not stop the panel: ngWordText then stays empty, and
        // an empty list refuses no name.
        try
        {
            ngWordText = UserNameRules.ParseNgWords(File.ReadAllText(Assets.PathOf(NgWordFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UserSetting: the forbidden words cannot be read ({e.Message}); none are refused");
        }

        World.Scenes.Loaded += OnSceneLoaded;
    }

    protected internal override void Update()
    {
        // An open sub-panel has the keyboard to itself; otherwise Enter meant for it would also
        // confirm this panel.
        if (changeYobikata.Node.ActiveSelf || changeAccentMenu.Node.ActiveSelf || dateInput.Node.ActiveSelf)
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Tab))
        {
            // The field is released before the focus moves, and focused again below only if Tab
            // landed on it.
            Field.Deactivate();
        }

        var chosen = focus.HandleKeys(input);
        if (input.GetKeyDown(Key.Tab) && focus.Focused == Field.Node)
        {
            Field.Focus();
        }

        // Enter is tested first, so it confirms the whole panel even when a button has the focus.
        // A chosen button is pressed only while the field is not being typed in, so a space in the
        // name presses nothing.
        if (input.GetKeyDown(Key.Enter))
        {
            OnClick_OK();
        }
        else if (chosen is not null && chosen != Field.Node && !Field.isFocused)
        {
            KeyboardFocus.Activate(chosen);
        }
    }

    /// <summary>
    /// Pairs with the subscription in Awake; without it the scene loader would go on calling a
    /// destroyed panel.
    /// </summary>
    protected override void OnDestroy() => World.Scenes.Loaded -= OnSceneLoaded;

    private void ShowError(NameError error)
    {
        LastError = error;
        ErrorMessageManager.ShowDialog(World, World.Localization.GetValue(ErrorKeys[error]));
    }

    private void ShowSuffix()
    {
        var key = changeYobikata.suffix.Length > 0 ? changeYobikata.suffix : "Nashi";
        // A key the menu does not know is shown as "Nashi", which avoids asking for a text by an
        // unknown key. Only the label falls back; the menu's value is unchanged.
        SuffixLabel.Text = World.Localization.GetValue("profile.suffix." + (SuffixMenu.Keys.Contains(key) ? key : "Nashi"));
    }

    // The interface font has no full-width circumflex: the row shows the mark as "^".
    private void ShowAccent() =>
        AccentLabel.Text = AccentIndex >= 0
            ? UserNameRules.ApplyAccent2(Field.text, AccentIndex).Replace(SaveData.UserSettingsData.AccentMark, "^", StringComparison.Ordinal)
            : World.Localization.GetValue("profile.accent.none");

    private void ShowBirthday()
    {
        if (!birthdayChosen)
        {
            BirthdayLabel.Text = World.Localization.GetValue("profile.birthday.unset");
            AgeLabel.Text = string.Empty;
            return;
        }

        BirthdayLabel.Text = string.Format(CultureInfo.InvariantCulture, DateFormat, temporaryYear, temporaryMonth, temporaryDay);
        var age = ProfileDates.Age(temporaryYear, temporaryMonth, temporaryDay, World.Clock.GetLocalNow().DateTime);
        AgeLabel.Text = World.Localization.Format("profile.age", age);
    }

    /// <summary>
    /// The alarm scene takes over the screen, so an open panel closes without storing, and the
    /// whole back stack is emptied, not just this panel's entry.
    /// </summary>
    private void OnSceneLoaded(string scene)
    {
        if (scene == SceneNames.AlarmJikan && IsOpen)
        {
            Close();
            World.BackButton.ClearStack();
        }
    }
}
