using System.Globalization;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Storage;

namespace Dawnbell.Localization;

/// <summary>
/// The language tables and the current language of the interface, one per world (built by the composition root).
/// Texts are looked up by key; <see cref="OnLanguageChanged"/> tells the shown labels to draw themselves again.
/// </summary>
public sealed class LocalizationMain
{
    /// <summary>The folder of the table files under the assets.</summary>
    public const string TableFolder = "localization";

    /// <summary>The table files, read in this order: interface texts, item texts, speech texts.</summary>
    public static readonly string[] TableFiles = ["main_", "itemData", "serifu"];

    /// <summary>The format table, under <see cref="TableFolder"/>.</summary>
    public const string FormatFile = "LanguageSelect/Format";

    public const string InstantiatedTwice = "LocalizationMain seems to be instantiated twice";

    private readonly Dictionary<string, string[]> dictionary = new(StringComparer.Ordinal);
    private readonly IKeyValueStore store;
    private LanguageType currentLanguage = LanguageType.Japanese;

    /// <param name="store">Where a change of the current language is written.</param>
    /// <param name="tables">The texts of the table files, in order; a key is taken from the first file that has it.</param>
    /// <param name="formatTable">The text of the format table.</param>
    public LocalizationMain(IKeyValueStore store, IEnumerable<string> tables, string formatTable)
    {
        this.store = store;
        foreach (var table in tables)
        {
            foreach (var (key, texts) in CsvToLanguageDictionary.Create(table, Log.Error))
            {
                if (!dictionary.TryAdd(key, texts))
                {
                    Log.Error(key + CsvToLanguageDictionary.DuplicateSuffix);
                }
            }
        }

        Formats = new FormatDictionary(formatTable, () => currentLanguage);
    }

    /// <summary>Raised with the new language after every change of <see cref="CurrentLanguage"/>.</summary>
    public event Action<LanguageType>? OnLanguageChanged;

    /// <summary>
    /// The current language; starts as Japanese. A change is written to the store first, then raised;
    /// setting the language it already has does nothing.
    /// </summary>
    public LanguageType CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            if (value == currentLanguage)
            {
                return;
            }

            SaveKeys.CurrentLanguage.Set(store, (int)value);
            currentLanguage = value;
            OnLanguageChanged?.Invoke(value);
        }
    }

    /// <summary>The format strings ("date", ...).</summary>
    public FormatDictionary Formats { get; }

    public IReadOnlyCollection<string> Keys => dictionary.Keys;

    /// <summary>The world's tables, which the composition root installed.</summary>
    public static LocalizationMain Of(World world) => world.Services.Get<LocalizationMain>();

    /// <summary>Makes <paramref name="tables"/> the world's tables (the composition root does), unless it has some already (that one stays, with an error logged).</summary>
    public static LocalizationMain Install(World world, LocalizationMain tables)
    {
        if (world.Services.TryGet<LocalizationMain>() is { } existing)
        {
            Log.Error(InstantiatedTwice);
            return existing;
        }

        world.Services.Set(tables);
        return tables;
    }

    /// <summary>The tables of the built-in files; a missing file is logged and counts as empty.</summary>
    public static LocalizationMain LoadBuiltIn(IKeyValueStore store) =>
        new(store, TableFiles.Select(ReadTable), ReadTable(FormatFile));

    /// <summary>The row's texts, one per language, or null for a key that is not in the table.</summary>
    public string[]? GetValues(string key) => dictionary.GetValueOrDefault(key);

    /// <summary>The text of <paramref name="language"/>, or the empty text for a key that is not in the table.</summary>
    public string GetValuesFromLanguage(string key, LanguageType language) =>
        dictionary.TryGetValue(key, out var texts) && (int)language < texts.Length ? texts[(int)language] : string.Empty;

    /// <summary>The text of the current language.</summary>
    public string GetValue(string key) => GetValuesFromLanguage(key, currentLanguage);

    /// <summary>The current language's text of <paramref name="key"/> with {0}, {1}, ... filled in.</summary>
    public string Format(string key, params object[] arguments) => Fill(key, GetValue(key), arguments);

    public bool ContainsKey(string key) => dictionary.ContainsKey(key);

    /// <summary><paramref name="text"/> with its placeholders filled; a broken placeholder is logged and the text shown as it is.</summary>
    public static string Fill(string key, string text, object[] arguments)
    {
        if (arguments.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arguments);
        }
        catch (FormatException)
        {
            Log.Error($"LocalizationMain: the text of \"{key}\" has a placeholder that does not fit: {text}");
            return text;
        }
    }

    private static string ReadTable(string name)
    {
        var path = Assets.PathOf(Path.Combine(TableFolder, name + ".csv"));
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalizationMain: cannot read the table {path}: {e.Message}");
            return string.Empty;
        }
    }
}
