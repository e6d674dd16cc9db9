/*
 * Checks the text tables behind the interface: how CSV rows become keys and texts, how a text is
 * found for a language, how dates are formatted, how labels follow the language and which language
 * a first run gets. Most tests build tables from short CSV strings whose first line is a header
 * and whose columns after the key are Japanese and then English. LocalizationMain gets its store
 * as an argument, so a test can read afterwards what a change of language wrote. The label tests
 * run in a headless host, where the tables belong to the world and the labels find them there.
 */
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens.UI;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Localization;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Each entry holds a row, the key to look up and the expected texts, or null where the row
    /// must leave no entry. In the first one the input holds a backslash followed by n, and the
    /// expected text holds a real line break. A comma always splits, so "one, two" becomes two
    /// texts, and the second keeps its leading space; keys, by contrast, are trimmed, as "padded"
    /// shows.
    /// </summary>
    public static TheoryData<string, string, string[]?> Rows => new()
    {
        { "key,あ\\nい,A\\nB", "key", ["あ\nい", "A\nB"] },
        { "key,日本語,one, two", "key", ["日本語", "one", " two"] },
        { "  padded  ,前後,around", "padded", ["前後", "around"] },
        { "crlf,改行,line\r", "crlf", ["改行", "line"] },
        { "lonely", "lonely", [] },
        { "key,,only English", "key", ["", "only English"] },
        { " ,空,empty key", " ", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_is_split_at_every_comma_after_line_breaks_are_put_in(string row, string key, string[]? expected)
    {
        // The row under test goes below a header line, because the first line is not read as data.
        // GetValueOrDefault gives null for a key that is not there, which is how the row with a
        // blank key is shown to be dropped.
        var table = CsvToLanguageDictionary.Create("key,Japanese,English\n" + row, _ => { });
        Assert.Equal(expected, table.GetValueOrDefault(key));
    }

    [Fact]
    public void The_header_is_skipped_even_when_it_looks_like_a_row()
    {
        var table = CsvToLanguageDictionary.Create("a,header,row\nb,本文,body", _ => { });
        Assert.Equal(["b"], table.Keys);
    }

    [Fact]
    public void Duplicate_keys_are_logged_in_first_occurrence_order_then_the_advice_once_and_the_first_row_stays()
    {
        var errors = new List<string>();
        // The key b returns in the third row and a in the fourth, once its spaces are trimmed. The
        // fifth row repeats b again but adds no further message, so the log holds one line for b,
        // one for a and the advice at the end. The texts of b stay those of its first row.
        var table = CsvToLanguageDictionary.Create("h\nb,1,1\na,2,2\nb,3,3\n a ,4,4\nb,5,5", errors.Add);
        Assert.Equal(["b" + CsvToLanguageDictionary.DuplicateSuffix, "a" + CsvToLanguageDictionary.DuplicateSuffix, CsvToLanguageDictionary.DuplicateAdvice], errors);
        Assert.Equal(["1", "1"], table["b"]);
    }

    [Fact]
    public void Lookups_of_missing_keys_and_missing_columns_give_none_or_the_empty_text()
    {
        // The row has only a Japanese column, so asking for English reaches past its end. That
        // gives the same empty text as an absent key, while GetValues tells the absent key apart
        // by returning null.
        var tables = new LocalizationMain(new MemoryKeyValueStore(), ["k,v\nshort,短い"], string.Empty);
        Assert.Null(tables.GetValues("absent"));
        Assert.Equal(string.Empty, tables.GetValuesFromLanguage("absent", LanguageType.English));
        Assert.Equal("短い", tables.GetValuesFromLanguage("short", LanguageType.Japanese));
        Assert.Equal(string.Empty, tables.GetValuesFromLanguage("short", LanguageType.English));
    }

    [Fact]
    public void A_key_repeated_in_a_later_file_is_logged_and_the_earlier_file_wins()
    {
        using var log = new LogCapture();
        // Each file holds the key once, so the repeat appears only when the second file is merged
        // into the first. It is logged with the same suffix as a repeat within one file.
        var tables = new LocalizationMain(new MemoryKeyValueStore(), ["k\nshared,主,main", "k\nshared,項目,item"], string.Empty);
        Assert.Equal("main", tables.GetValuesFromLanguage("shared", LanguageType.English));
        Assert.Equal(1, log.Count("shared" + CsvToLanguageDictionary.DuplicateSuffix));
    }

    [Fact]
    public void Setting_the_same_language_raises_nothing_and_writes_nothing()
    {
        var store = new MemoryKeyValueStore();
        var tables = new LocalizationMain(store, [], string.Empty);
        var raised = new List<LanguageType>();
        tables.OnLanguageChanged += raised.Add;

        // Japanese is already the language of tables made with an empty store, so this assignment
        // is no change: no event is raised and no entry is written.
        tables.CurrentLanguage = LanguageType.Japanese;
        Assert.Empty(raised);
        Assert.False(store.HasKey("Zuvaro.Localization.CurrentLanguage"));

        tables.CurrentLanguage = LanguageType.English;
        tables.CurrentLanguage = LanguageType.English;
        Assert.Equal([LanguageType.English], raised);
        // The language is stored as its number, and English is 1. The second assignment of English
        // above added no second event.
        Assert.Equal(1, store.GetInt("Zuvaro.Localization.CurrentLanguage"));
    }

    [Fact]
    public void The_date_format_of_each_built_in_language_fills_year_month_and_day()
    {
        var tables = LocalizationMain.LoadBuiltIn(new MemoryKeyValueStore());
        Assert.Equal("2024年5月1日", tables.Formats.LanguageTypeToDisplayDate(LanguageType.Japanese, 2024, 5, 1));
        Assert.Equal("5/1/2024", tables.Formats.LanguageTypeToDisplayDate(LanguageType.English, 2024, 5, 1));
    }

    [Fact]
    public void The_format_table_keeps_keys_untrimmed_and_backslash_n_as_written()
    {
        // Here " date" and "date" are two separate keys, and a backslash with n stays as two
        // characters, unlike in CsvToLanguageDictionary. GetValueFromKey takes its language from
        // the delegate, so English picks the last column.
        var formats = new FormatDictionary("key,ja,en\n date,{0}\\n年,{0}\\nY\ndate,{2}.{1}.{0},{0}-{1}-{2}", () => LanguageType.English);
        Assert.True(formats.hasKey(" date"));
        Assert.Equal("{0}\\nY", formats.GetValueFromKeyAndLanguageType(" date", LanguageType.English));
        Assert.Equal("{0}-{1}-{2}", formats.GetValueFromKey("date"));
    }

    [Fact]
    public void A_broken_date_format_is_logged_and_the_date_still_shown()
    {
        using var log = new LogCapture();
        // The English format "{1" has an unclosed brace, so filling it in fails. The language
        // passed to the call decides the column, not the delegate, and the date falls back to
        // year-month-day with two-digit month and day.
        var formats = new FormatDictionary("key,ja,en\ndate,{0}年{3},{1", () => LanguageType.Japanese);
        Assert.Equal("2024-05-01", formats.LanguageTypeToDisplayDate(LanguageType.English, 2024, 5, 1));
        Assert.Equal(1, log.Count("not a valid format"));
    }

    [Fact]
    public void A_second_set_of_tables_for_a_world_is_refused_and_the_first_stays()
    {
        using var host = new HeadlessHost();
        host.ExpectError(LocalizationMain.InstantiatedTwice);
        var first = LocalizationMain.Of(host.World);
        using var log = new LogCapture();
        // Install returns the set the world already holds, so a caller must go on with the
        // returned object and not with the one it passed in.
        var second = LocalizationMain.Install(host.World, new LocalizationMain(new MemoryKeyValueStore(), [], string.Empty));
        Assert.Same(first, second);
        Assert.Same(first, LocalizationMain.Of(host.World));
        Assert.Equal(1, log.Count(LocalizationMain.InstantiatedTwice));
    }

    [Fact]
    public void Labels_follow_the_language_and_a_label_made_after_a_change_starts_in_the_new_language()
    {
        var host = new HeadlessHost(locale: LanguageType.Japanese, tables: new LocalizationMain(new MemoryKeyValueStore(), ["k\ngreeting,おはよう,Good morning\ncount,{0}件,{0} items"], string.Empty));
        var tables = LocalizationMain.Of(host.World);
        var canvas = host.World.CreateNode("Canvas");
        var early = UiKit.LocalizedText(canvas, "Early", "greeting", 40, Dawnbell.Engine.Color.Black);
        var counted = UiKit.LocalizedText(canvas, "Counted", "count", 40, Dawnbell.Engine.Color.Black, arguments: 3);
        host.Step();
        Assert.Equal(("おはよう", "3件"), (early.label!.Text, counted.label!.Text));

        tables.CurrentLanguage = LanguageType.English;
        // No frame runs between the change and this check, so the labels must be redrawn within
        // the assignment itself. The count keeps its argument 3 and only the format around it
        // changes.
        Assert.Equal(("Good morning", "3 items"), (early.label.Text, counted.label.Text));

        var late = UiKit.LocalizedText(canvas, "Late", "greeting", 40, Dawnbell.Engine.Color.Black);
        host.Step();
        Assert.Equal("Good morning", late.label!.Text);

        // The label is destroyed before the next change, which must still reach the remaining one.
        early.Node.Destroy();
        host.Step();
        tables.CurrentLanguage = LanguageType.Japanese;
        Assert.Equal("おはよう", late.label.Text);
    }

    [Fact]
    public void A_label_without_a_key_logs_and_a_key_not_in_the_table_shows_the_key()
    {
        using var host = new HeadlessHost(tables: new LocalizationMain(new MemoryKeyValueStore(), [], string.Empty));
        host.ExpectError(LanguageTypeToLabel.NoKey);
        var canvas = host.World.CreateNode("Canvas");
        using var log = new LogCapture();
        // The component is added by hand because UiKit.LocalizedText takes a key as an argument,
        // and this case needs a label without one.
        canvas.AddChild("NoKey").AddComponent<Dawnbell.Engine.Label>().Node.AddComponent<LanguageTypeToLabel>();
        var missing = UiKit.LocalizedText(canvas, "Missing", "no.such.key", 40, Dawnbell.Engine.Color.Black);
        host.Step();
        Assert.Equal(1, log.Count(LanguageTypeToLabel.NoKey));
        Assert.Equal("no.such.key", missing.label!.Text);
    }

    /// <summary>
    /// The columns are LC_ALL, LC_MESSAGES and LANG, in falling order of precedence. A "C" in
    /// LC_ALL therefore gives English even though both others name Japanese. Without a Japanese
    /// locale the result is English.
    /// </summary>
    public static TheoryData<string?, string?, string?, LanguageType> Locales => new()
    {
        { null, null, "ja_JP.UTF-8", LanguageType.Japanese },
        { null, null, "en_US.UTF-8", LanguageType.English },
        { null, "ja_JP.UTF-8", "en_US.UTF-8", LanguageType.Japanese },
        { "C", "ja_JP.UTF-8", "ja_JP.UTF-8", LanguageType.English },
        { null, null, "C.UTF-8", LanguageType.English },
        { null, null, null, LanguageType.English },
        { "", "", "ja", LanguageType.Japanese },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void A_first_run_takes_the_desktop_locale_and_stores_it_as_the_menu_language(string? all, string? messages, string? lang, LanguageType expected)
    {
        var store = new MemoryKeyValueStore();
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopLocale.StartLanguage(store, DesktopLocale.FromEnvironment(name => environment[name])));
        // The default of -1 tells a missing entry from a stored 0, which stands for Japanese.
        Assert.Equal((int)expected, store.GetInt("MENU", -1));
    }

    [Theory]
    [InlineData(0, LanguageType.Japanese)]
    [InlineData(1, LanguageType.English)]
    [InlineData(7, LanguageType.Japanese)]
    public void A_stored_menu_language_wins_over_the_locale(int stored, LanguageType expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("MENU", stored);
        // For 0 and 1 the locale is the opposite of the expected language, so a result taken from
        // the locale would fail. A stored 7 gives Japanese and stays 7 in the store.
        Assert.Equal(expected, DesktopLocale.StartLanguage(store, stored == 0 ? LanguageType.English : LanguageType.Japanese));
        Assert.Equal(stored, store.GetInt("MENU"));
    }
}
