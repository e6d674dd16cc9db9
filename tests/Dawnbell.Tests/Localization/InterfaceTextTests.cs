/*
 * Guards the localization by reading the app's own source files and tables as text. One test looks
 * for literals passed to calls or properties that show text, the second for keys in code that the
 * tables lack, the third for incomplete table rows. InterfaceSources supplies the files, Arguments
 * cuts a call into its arguments and IsText judges each one. Findings are collected in a list and
 * asserted empty at the end, so one run reports them all.
 */
using System.Text.RegularExpressions;
using Dawnbell.Localization;
using Dawnbell.Platform;

namespace Dawnbell.Tests.Localization;

/// <summary>Interface texts come from the tables: no literal text reaches a label, button or dialog, every key named in code is in the tables.</summary>
public sealed partial class InterfaceTextTests
{
    /// <summary>Development screens (opened only with --scene) keep their texts in code.</summary>
    private static readonly string[] DevelopmentScreens = ["gallery/", "models/preview/", "sound/SoundCheckScreen.cs", "devtools/"];

    /// <summary>Calls that put a text on screen, with the position of their text arguments.</summary>
    private static readonly (string Call, int[] TextArguments)[] Sinks =
    [
        ("UiKit.Text", [2]),
        ("UiKit.Button", [2]),
        ("ScreenKit.Text", [2]),
        ("ScreenKit.PillButton", [2]),
        ("ErrorMessageManager.ShowDialog", [0]),
        ("instance.ShowDialog", [0, 1]),
        ("BasicPanel.Create", [4]),
        ("UserSettingsHelpDialog.Create", [1, 2]),
    ];

    /// <summary>
    /// Climbs from the test output folder until it finds the one holding Dawnbell.slnx, so the
    /// tests need the source tree around them. Past the top of the drive the folder is null and the
    /// property throws.
    /// </summary>
    private static string SourceRoot
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Dawnbell.slnx")))
            {
                folder = folder.Parent;
            }

            return Path.Combine(folder?.FullName ?? throw new InvalidOperationException("no Dawnbell.slnx above the tests"), "src", "Dawnbell");
        }
    }

    /// <summary>
    /// Paths are made relative with forward slashes before filtering, since the excluded prefixes
    /// are written that way and would not match Windows separators. Build output under bin and obj
    /// is left out.
    /// </summary>
    private static IEnumerable<(string File, string Text)> InterfaceSources() =>
        Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories)
            .Select(f => (File: Path.GetRelativePath(SourceRoot, f).Replace('\\', '/'), Path: f))
            .Where(f => !f.File.StartsWith("bin/", StringComparison.Ordinal) && !f.File.StartsWith("obj/", StringComparison.Ordinal))
            .Where(f => !DevelopmentScreens.Any(d => f.File.StartsWith(d, StringComparison.Ordinal)))
            .Select(f => (f.File, File.ReadAllText(f.Path)));

    [Fact]
    public void No_literal_text_reaches_a_label_a_button_or_a_dialog()
    {
        var found = new List<string>();
        foreach (var (file, text) in InterfaceSources())
        {
            foreach (var (call, positions) in Sinks)
            {
                // Escape keeps the dot in the call name literal, and the word boundary stops a
                // match inside a longer name. The match ends just after the opening bracket, which
                // is where Arguments must start.
                foreach (Match match in Regex.Matches(text, $@"\b{Regex.Escape(call)}\("))
                {
                    var arguments = Arguments(text, match.Index + match.Length);
                    // A call with fewer arguments than the listed position is passed over, so a
                    // left-out optional text causes no error.
                    foreach (var position in positions.Where(p => p < arguments.Count))
                    {
                        if (IsText(arguments[position]))
                        {
                            found.Add($"{file}: {call}(... {arguments[position]} ...)");
                        }
                    }
                }
            }

            foreach (Match match in TextAssignment().Matches(text))
            {
                if (IsText(match.Groups["value"].Value))
                {
                    found.Add($"{file}: {match.Value}");
                }
            }
        }

        Assert.Empty(found);
    }

    [Fact]
    public void Every_key_named_in_code_is_in_the_tables_in_both_languages()
    {
        var tables = LocalizationMain.LoadBuiltIn(new MemoryKeyValueStore());
        // The first segments of the real keys, such as "tutorial", tell keys from other dotted
        // literals like file names. Every table key must contain a dot, or the slice throws.
        var prefixes = tables.Keys.Select(k => k[..k.IndexOf('.', StringComparison.Ordinal)]).ToHashSet();
        var missing = new List<string>();
        foreach (var (file, text) in InterfaceSources())
        {
            foreach (Match match in KeyLiteral().Matches(text))
            {
                var key = match.Groups["key"].Value;
                if (!prefixes.Contains(key[..key.IndexOf('.', StringComparison.Ordinal)]))
                {
                    continue;
                }

                // Code may build a key from a beginning: "tutorial.ja" is no key itself but starts
                // "tutorial.ja.page2.text". Such beginnings are accepted, because the full key
                // can't be known from the source text.
                var stem = key.EndsWith('.') || tables.Keys.Any(k => k.StartsWith(key + ".", StringComparison.Ordinal));
                if (!stem && LanguageTypes.All.Any(l => tables.GetValuesFromLanguage(key, l).Length == 0))
                {
                    missing.Add($"{file}: {key}");
                }
            }
        }

        // Title keys are computed from the scene name and never appear as literals, so the search
        // above can't find them and they are checked one by one.
        foreach (var scene in Dawnbell.Screens.SceneNames.All.Where(s => s != Dawnbell.Screens.SceneNames.Home))
        {
            if (!tables.ContainsKey(Dawnbell.Screens.PlaceholderScreen.TitleKey(scene)))
            {
                missing.Add($"the title of {scene}");
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_row_of_the_built_in_tables_has_exactly_a_japanese_and_an_english_text()
    {
        var bad = new List<string>();
        foreach (var name in LocalizationMain.TableFiles)
        {
            var lines = File.ReadAllLines(Dawnbell.Engine.Assets.PathOf($"localization/{name}.csv"));
            // Starts at 1 to pass over the heading row; i + 1 is then the line number an editor
            // shows. Cells are split at each comma without regard to quotes, so a text containing
            // a plain comma gives more than three cells and is reported.
            for (var i = 1; i < lines.Length; i++)
            {
                var cells = lines[i].Split(',');
                if (lines[i].Length > 0 && (cells.Length != 3 || cells[1].Trim().Length == 0 || cells[2].Trim().Length == 0))
                {
                    bad.Add($"{name}.csv line {i + 1}: {lines[i]}");
                }
            }
        }

        Assert.Empty(bad);
    }

    /// <summary>A literal with a letter in it (a text argument or a text property is never a node name).</summary>
    private static bool IsText(string argument)
    {
        // The argument must begin and end with a quote, so a lookup such as Get("key") is no
        // literal. "12:30" has no letter and passes, while names inside an interpolated text count
        // as letters.
        var literal = StringLiteral().Match(argument.Trim());
        if (!literal.Success)
        {
            return false;
        }

        var value = literal.Groups["value"].Value;
        return value.Any(char.IsLetter);
    }

    /// <summary>
    /// Splits a call at its own commas, starting just after the opening bracket: from `a, F(1, 2),
    /// "x, y")` come three arguments, spaces included. If the call never closes, the arguments
    /// found so far are returned without the last.
    /// </summary>
    private static List<string> Arguments(string text, int start)
    {
        var arguments = new List<string>();
        var depth = 0;
        var begin = start;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            // Jumps over a whole string so that commas and brackets inside it don't count. A quote
            // preceded by a backslash doesn't end the string, so the search moves on to the next
            // one.
            if (c == '"')
            {
                i = text.IndexOf('"', i + 1) is var end && end > 0 ? end : text.Length;
                while (i < text.Length && text[i - 1] == '\\')
                {
                    i = text.IndexOf('"', i + 1);
                }

                continue;
            }

            if (c is '(' or '[' or '{')
            {
                depth++;
            }
            else if (c is ')' or ']' or '}')
            {
                // Compares before counting down: a closing bracket at depth 0 is the call's own
                // and ends the last argument, any other only leaves a nested level.
                if (depth-- == 0)
                {
                    arguments.Add(text[begin..i]);
                    return arguments;
                }
            }
            else if (c == ',' && depth == 0)
            {
                arguments.Add(text[begin..i]);
                begin = i + 1;
            }
        }

        return arguments;
    }

    [GeneratedRegex("^\\$?\"(?<value>.*)\"$")]
    private static partial Regex StringLiteral();

    /// <summary>
    /// A comparison such as .Text == "x" doesn't match, because a quote or a dollar sign must
    /// follow the single equals sign.
    /// </summary>
    [GeneratedRegex("\\.(Text|placeholder|androidText|iOSText|headerText)\\s*=\\s*(?<value>\\$?\"[^\"]*\")")]
    private static partial Regex TextAssignment();

    /// <summary>
    /// Requires a small first letter and a dot inside the quotes, with no slashes or spaces, which
    /// keeps node paths and ordinary sentences out.
    /// </summary>
    [GeneratedRegex("\"(?<key>[a-z][A-Za-z0-9]*\\.[A-Za-z0-9.]+)\"")]
    private static partial Regex KeyLiteral();
}
