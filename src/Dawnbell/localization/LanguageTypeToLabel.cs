using Dawnbell.Engine;
using Dawnbell.Screens;

namespace Dawnbell.Localization;

/// <summary>
/// Fills its node's label with the text of <see cref="key"/> in the current language, and again at every change
/// of the language. Texts with placeholders take <see cref="Arguments"/>.
/// </summary>
public sealed class LanguageTypeToLabel : Component
{
    public const string NoKey = "Keyが設定されていません";

    private LocalizationMain? tables;
    private object[] arguments = [];

    public string key { get; set; } = string.Empty;

    /// <summary>The language last shown.</summary>
    public LanguageType languageType { get; private set; }

    /// <summary>The label to fill; the node's own label when not set.</summary>
    public Label? label { get; set; }

    /// <summary>The type size before the smaller setting of Japanese text (see <see cref="Theme.SizeFor"/>); 0 leaves the size alone.</summary>
    public float BaseFontSize { get; set; }

    /// <summary>The values of the text's {0}, {1}, ...; setting them shows the text again.</summary>
    public object[] Arguments
    {
        get => arguments;
        set
        {
            arguments = value;
            if (Started)
            {
                Show(languageType);
            }
        }
    }

    /// <summary>Shows the text of another key (the label keeps following the language).</summary>
    public void SetKey(string newKey, params object[] newArguments)
    {
        key = newKey;
        arguments = newArguments;
        Show(Tables.CurrentLanguage);
    }

    private LocalizationMain Tables => tables ??= LocalizationMain.Of(World);

    protected override void Awake() => Tables.OnLanguageChanged += Show;

    protected internal override void Start()
    {
        if (key.Length == 0)
        {
            Log.Error(NoKey);
            return;
        }

        Show(Tables.CurrentLanguage);
    }

    protected override void OnDestroy() => Tables.OnLanguageChanged -= Show;

    /// <summary>Fills the label with <paramref name="language"/>'s text; a key not in the table shows the key.</summary>
    public void Show(LanguageType language)
    {
        languageType = language;
        var target = label ??= Node.GetComponent<Label>();
        if (target is null || key.Length == 0)
        {
            return;
        }

        var text = Tables.ContainsKey(key) ? LocalizationMain.Fill(key, Tables.GetValuesFromLanguage(key, language), arguments) : key;
        target.Text = text;
        if (BaseFontSize > 0)
        {
            target.FontSize = Theme.SizeFor(BaseFontSize, text);
        }

        World.RequestFrames();
    }
}
