/*
 * Opens a screen in Japanese, switches the tables to English while it is shown, and walks the node
 * tree for labels that still hold Japanese characters. The same walk runs before the switch, so a
 * screen on which it finds nothing at all fails instead of passing by accident.
 */
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Tests.Home;

namespace Dawnbell.Tests.Localization;

/// <summary>A change of language redraws every label a screen shows, with no restart and no reload.</summary>
public sealed class LiveLanguageSwitchTests
{
    /// <summary>Names shown in their own language whatever the interface language.</summary>
    private static readonly string[] OwnLanguageNames = ["日本語"];

    /// <summary>
    /// The paths are tapped before the switch, to bring up content that the walk would otherwise
    /// skip as inactive.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { SceneNames.Home, ["Canvas/HomeBar/MenuButton"] },
        { SceneNames.LanguageSelect, [] },
        { SceneNames.Help, ["Canvas/Pages/Licence/Button"] },
        { SceneNames.Alarm, [] },
        { SceneNames.Timer, [] },
        { SceneNames.Closet, [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_japanese_text_stays_on_a_screen_switched_to_english(string scene, string[] taps)
    {
        using var home = new HomeFixture(LanguageType.Japanese, tutorialRead: false);
        if (scene != SceneNames.Home)
        {
            home.World.Scenes.LoadScene(scene);
            home.Host.Run(1.5f);
        }

        foreach (var tap in taps)
        {
            home.Tap(tap);
        }

        Assert.NotEmpty(JapaneseLabels(home.World));
        home.Tables.CurrentLanguage = LanguageType.English;
        // No frame runs after the switch, so the labels must have changed during the assignment.
        Assert.Empty(JapaneseLabels(home.World));
    }

    /// <summary>
    /// The first range covers hiragana and katakana, the second the common block of CJK ideographs.
    /// </summary>
    private static bool IsKanaOrKanji(char c) => c is (>= '\u3040' and <= '\u30ff') or (>= '\u4e00' and <= '\u9fff');

    private static List<string> JapaneseLabels(World world)
    {
        var found = new List<string>();
        var queue = new Queue<Node>(world.Roots);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            // Skipping an inactive node leaves out its whole subtree, since its children are never
            // queued. Roots are always searched.
            if (!node.ActiveInHierarchy && !world.IsRoot(node))
            {
                continue;
            }

            if (node.GetComponent<Label>() is { Text.Length: > 0 } label && label.Text.Any(IsKanaOrKanji) && !OwnLanguageNames.Contains(label.Text))
            {
                found.Add($"{node.Path}: {label.Text}");
            }

            foreach (var child in node.Children)
            {
                queue.Enqueue(child);
            }
        }

        return found;
    }
}
