/*
 * Builds and runs the screen on which the user picks four language settings. Build lays out one
 * block per entry of the Groups table and wires each choice's button to a handler; the handlers
 * end in Choose, which plays a sound and hands over to Select, the one place that moves the mark
 * and writes the setting. A choice's position in its group doubles as the stored number, so the
 * table, the chip arrays and the enums have to agree in order. Start runs the stored values
 * through the same Select, which needs the groups to be built by then.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Localization;

/// <summary>
/// The language settings screen: the menu language, the subtitle language, the language recognised speech is
/// shown in and the recogniser's language, each a group of choices of which exactly one is marked and stored at
/// once. A new menu language redraws every shown text at once.
/// </summary>
public sealed class LanguageSetting : Component
{
    /// <summary>
    /// Sizes in canvas units: Gap separates choices in both directions, SectionGap separates one
    /// group's last row from the next heading.
    /// </summary>
    private const float ChipHeight = 104;
    private const float Gap = 24;
    private const float SectionGap = 44;
    private const float ContentWidth = 960;

    /// <summary>
    /// Filled by BuildGroup under the group's name; the index in each array is the value that gets
    /// stored. Looking up a name that was not built throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, Chip[]> groups = [];

    private SaveData.LanguageSettingData Settings => World.SaveData.UserSettings.SaveDataLanguageSetting;

    /// <summary>A group: its node name, heading key, and per value its node name and caption key.</summary>
    public static readonly (string Name, string Heading, int Columns, (string Name, string Key)[] Choices)[] Groups =
    [
        ("Menu", "language.menu.title", 2, [("menuNihongo", "language.choice.japanese"), ("menuEigo", "language.choice.english")]),
        ("Jimaku", "language.subtitles.title", 3, [("jimakuNihongo", "language.choice.japanese"), ("jimakuEigo", "language.choice.english"), ("jimakuNashi", "language.choice.none")]),
        ("OnseiNinshiki", "language.recognisedText.title", 3, [("onseiNinshikiNihongo", "language.choice.japanese"), ("onseiNinshikiEigo", "language.choice.english"), ("onseiNinshikiNashi", "language.choice.none")]),
        ("RecognitionLanguage", "language.recogniser.title", 2,
        [
            ("recognitionLanguageJapanese", "language.choice.japanese"),
            ("recognitionLanguageEnglish_US", "language.recogniser.us"),
            ("recognitionLanguageEnglish_IE", "language.recogniser.ie"),
            ("recognitionLanguageEnglish_CA", "language.recogniser.ca"),
            ("recognitionLanguageEnglish_SG", "language.recogniser.sg"),
            ("recognitionLanguageEnglish_NZ", "language.recogniser.nz"),
            ("recognitionLanguageEnglish_ZA", "language.recogniser.za"),
            ("recognitionLanguageEnglish_AU", "language.recogniser.au"),
            ("recognitionLanguageEnglish_ID", "language.recogniser.id"),
            ("recognitionLanguageEnglish_GB", "language.recogniser.gb"),
        ]),
    ];

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.LanguageSelect, Build);

    public static void Build(Node canvas)
    {
        Screens.ScreenKit.Background(canvas, canvas.World);
        // The component comes before the groups because BuildGroup is an instance method: it fills
        // this instance's dictionary and binds its handlers.
        var screen = canvas.AddChild("LanguageSetting").AddComponent<LanguageSetting>();
        var content = UiKit.At(canvas, "Content", new Vector2((World.CanvasWidth - ContentWidth) / 2, UIHeader.Height + 40), new Vector2(ContentWidth, 1640));
        var y = 0f;
        foreach (var (name, heading, columns, choices) in Groups)
        {
            // Each group returns its bottom edge, which places the next one. With the present
            // table the groups start at 0, 228, 456 and 684, and the last ends at 1380, within the
            // content's height of 1640.
            y = screen.BuildGroup(content, name, heading, columns, choices, y) + SectionGap;
        }

        var header = UIHeader.Create(canvas, "scene.title.languageSelect");
        header.backEvent += screen.OnClick_Back;
    }

    public void OnClick_MenuNihongo() => Choose("Menu", (int)MenuHyouji.Nihongo);

    public void OnClick_MenuEigo() => Choose("Menu", (int)MenuHyouji.Eigo);

    public void OnClick_JimakuNihongo() => Choose("Jimaku", (int)JimakuHyouji.Nihongo);

    public void OnClick_JimakuEigo() => Choose("Jimaku", (int)JimakuHyouji.Eigo);

    public void OnClick_JimakuNashi() => Choose("Jimaku", (int)JimakuHyouji.Nashi);

    public void OnClick_OnseiNinshikiNihongo() => Choose("OnseiNinshiki", (int)OnseiNinshikiHyouji.Nihongo);

    public void OnClick_OnseiNinshikiEigo() => Choose("OnseiNinshiki", (int)OnseiNinshikiHyouji.Eigo);

    public void OnClick_OnseiNinshikiNashi() => Choose("OnseiNinshiki", (int)OnseiNinshikiHyouji.Nashi);

    /// <summary>Chooses the recogniser's language (<see cref="VoiceRecognitionLanguageType"/>).</summary>
    public void OnClickVoiceRecognitionLanguage(VoiceRecognitionLanguageType language) => Choose("RecognitionLanguage", (int)language);

    public void OnClick_Back()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        // Passes the same method that Awake pushed, so the two calls have to change together.
        World.BackButton.PoppinParty(OnClick_Back);
        World.StackSceneManager.SceneChange(SceneNames.Home);
    }

    /// <summary>The value whose choice is marked in a group, or -1 when none is.</summary>
    public int Marked(string group) => Array.FindIndex(groups[group], c => c.Selected);

    protected override void Awake() => World.BackButton.Push(OnClick_Back);

    /// <summary>Each group shows its stored value; a value outside the group marks nothing.</summary>
    protected internal override void Start()
    {
        // Goes to Select and not Choose, so opening the screen plays no button sound. A value
        // within range is also written back, and the menu one passes through SetMenyHyouji again.
        Select("Menu", Settings.menyHyouji);
        Select("Jimaku", Settings.JimakuHyouji);
        Select("OnseiNinshiki", Settings.OnseiNinshikiHyouji);
        Select("RecognitionLanguage", Settings.VoiceRecognitionLanguage);
    }

    /// <summary>
    /// The path for a user's press; Select does the rest.
    /// </summary>
    private void Choose(string group, int value)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Select(group, value);
    }

    /// <summary>Unmarks every choice of the group, marks the one of <paramref name="value"/> and stores it.</summary>
    private void Select(string group, int value)
    {
        // The marks are redrawn before the range check, so an out-of-range value clears the whole
        // group. For example, a stored 7 in "Jimaku" matches none of the indexes 0 to 2: nothing
        // is marked, and the return below leaves the 7 stored.
        var chips = groups[group];
        for (var i = 0; i < chips.Length; i++)
        {
            chips[i].Selected = i == value;
        }

        if (value < 0 || value >= chips.Length)
        {
            return;
        }

        switch (group)
        {
            case "Menu":
                // Unlike the other settings, this one is set by a method that also takes the
                // localization, since the screen's own texts depend on it.
                Settings.SetMenyHyouji(World.Localization, value);
                break;
            case "Jimaku":
                Settings.JimakuHyouji = value;
                break;
            case "OnseiNinshiki":
                Settings.OnseiNinshikiHyouji = value;
                break;
            // Takes "RecognitionLanguage" and any other built name, so a further group needs its
            // own case here and in BuildGroup's handler switch, or its choices would overwrite the
            // recogniser's language.
            default:
                Settings.VoiceRecognitionLanguage = value;
                break;
        }

        World.RequestFrames();
    }

    /// <summary>
    /// Places the heading and then the choices row by row, starting at y, and returns the y where
    /// the last row ends.
    /// </summary>
    private float BuildGroup(Node content, string name, string heading, int columns, (string Name, string Key)[] choices, float y)
    {
        var section = UiKit.At(content, name, new Vector2(0, y), new Vector2(ContentWidth, 80));
        UiKit.LocalizedText(section, "Heading", heading, Theme.TextBody, Color.White, TextAnchor.MiddleLeft);
        y += 80;
        // Shares the width left after the gaps between columns: (960 - 24) / 2 = 468 for two
        // columns, (960 - 48) / 3 = 304 for three.
        var width = (ContentWidth - ((columns - 1) * Gap)) / columns;
        var chips = new Chip[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            // A copy per pass, because the recogniser's lambda runs long after the loop; capturing
            // i itself would give every choice the final count, 10.
            var value = i;
            // The remainder gives the column and the whole quotient the row: index 3 in two
            // columns is column 1, row 1, so x is 492 and the top lies 128 below the first row.
            var topLeft = new Vector2((i % columns) * (width + Gap), y + ((i / columns) * (ChipHeight + Gap)));
            var node = UiKit.At(content, choices[i].Name, topLeft, new Vector2(width, ChipHeight));
            chips[i] = Chip.Build(node, choices[i].Key);
            // For the first three groups the handler is picked here, once, from the value; only
            // the last group's lambda reads the value at the press.
            chips[i].Button.onClick += name switch
            {
                "Menu" => value == 0 ? OnClick_MenuNihongo : OnClick_MenuEigo,
                "Jimaku" => value == 0 ? OnClick_JimakuNihongo : value == 1 ? OnClick_JimakuEigo : OnClick_JimakuNashi,
                "OnseiNinshiki" => value == 0 ? OnClick_OnseiNinshikiNihongo : value == 1 ? OnClick_OnseiNinshikiEigo : OnClick_OnseiNinshikiNashi,
                _ => () => OnClickVoiceRecognitionLanguage((VoiceRecognitionLanguageType)value),
            };
        }

        groups[name] = chips;
        // Integer division rounds the row count up: ten choices in two columns give 11 / 2 = 5
        // rows, so 5 * 128 - 24 = 616. The subtraction drops the gap after the last row.
        return y + ((choices.Length + columns - 1) / columns * (ChipHeight + Gap)) - Gap;
    }

    /// <summary>One choice: a rounded button with its caption, outlined in the accent and ticked while marked.</summary>
    private sealed class Chip
    {
        private const float TickRoom = 30;

        private Image image = null!;
        private Label caption = null!;
        private Node tick = null!;

        public ZuvaroButton Button { get; private set; } = null!;

        public bool Selected
        {
            // The tick's active state is the only record of the mark; Marked reads it through
            // here.
            get => tick.ActiveSelf;
            set
            {
                tick.SetActive(value);
                image.OutlineColor = value ? Theme.Accent : Theme.Line;
                image.OutlineWidth = value ? 6 : 3;
                caption.Color = value ? Theme.AccentPressed : Theme.TextPrimary;
                // Shifts the caption right while the tick is shown, and back to the centre without
                // it.
                caption.Node.Position = value ? new Vector2(TickRoom, 0) : Vector2.Zero;
            }
        }

        public static Chip Build(Node node, string key)
        {
            var chip = new Chip();
            var holder = UiKit.Place(node, "Button", Vector2.Zero, node.Size);
            chip.Button = UiKit.LocalizedButton(holder, "Choice", key, Vector2.Zero, node.Size, UiKit.ButtonStyle.Secondary);
            // Relies on the button's node carrying an Image and having a "Label" child with a
            // Label; the setter of Selected uses both.
            chip.image = chip.Button.Node.GetComponent<Image>()!;
            chip.image.CornerRadius = Theme.RadiusMedium;
            chip.caption = chip.Button.Node.Find("Label")!.GetComponent<Label>()!;
            chip.caption.ShrinkToFit = true;
            chip.caption.Node.Size = new Vector2(-120, 0);
            // Half the width to the left, then 50 back: -184 for a chip 468 wide, -102 for one 304
            // wide, which keeps the tick equally far from the left edge.
            chip.tick = UiKit.Place(chip.Button.Node, "Check", new Vector2((-node.Size.X / 2) + 50, 0), new Vector2(52, 52));
            var circle = chip.tick.AddComponent<Image>();
            circle.Circle = true;
            circle.Color = Theme.Accent;
            // The circle and its mark lie over the button, so neither takes the pointer from it.
            circle.RaycastTarget = false;
            var mark = UiKit.Fill(chip.tick, "Mark", 10).AddComponent<Image>();
            mark.Texture = node.World.Host.Textures.LoadAsset("ui/check.png");
            mark.Color = Theme.OnAccent;
            mark.RaycastTarget = false;
            // Comes last because the setter touches the tick, image and caption; it also gives the
            // chip its unmarked colours and outline.
            chip.Selected = false;
            return chip;
        }
    }
}
