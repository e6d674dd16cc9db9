/*
 * Checks that a name and suffix entered in the profile turn up in the character's touch lines
 * after a restart, first in Japanese and then in English. The first run enters and saves them; the
 * second opens the same data folder and relies on what was stored. TouchUntilNamed keeps touching
 * the head until a fitting line comes up. Choose switches the language and leaves the home menu
 * open, so the steps after it start inside that menu.
 */
using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

public class ProfileSpeechEndToEndTests
{
    private const string Box = "Canvas/SerifuBox/ScrollView/Text";
    private const string Card = "Canvas/UserSetting/Card";
    private static readonly Dictionary<string, string> Japanese = new() { ["LANG"] = "ja_JP.UTF-8" };

    /// <summary>
    /// A missing node reads as an empty string, so a comparison fails with both texts instead of a
    /// null error.
    /// </summary>
    private static string Text(DawnbellProcess program, string path) => program.FindNode(path)?["text"]?.GetValue<string>() ?? string.Empty;

    private static void TapAndSettle(DawnbellProcess program, string path, double seconds = 1.1)
    {
        program.Tap(path);
        program.Send("wait", ("seconds", seconds));
    }

    /// <summary>Chooses on the language screen (from the home menu) and comes back home, where the menu is open.</summary>
    private static void Choose(DawnbellProcess program, string choice)
    {
        TapAndSettle(program, "Canvas/HomeBar/MenuButton");
        // A short wait is enough here, because the wait for the scene follows.
        TapAndSettle(program, "Canvas/MenuPanel/Card/Language", 0.2);
        Assert.True(program.WaitForScene("LanguageSelectScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.5));
        TapAndSettle(program, $"Canvas/Content/{choice}/Button/Choice");
        program.Send("key", ("key", "Escape"));
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.6));
    }

    /// <summary>Touches the head until the box shows a touch line holding <paramref name="part"/>; the lines are drawn at random.</summary>
    private static string TouchUntilNamed(DawnbellProcess program, string part, string[] touchLines)
    {
        var shown = new List<string>();
        // Twelve touches at most. A text counts only if it holds the name and is also, as a whole,
        // one of the given touch lines; any other line with the name in it is passed over.
        for (var touch = 0; touch < 12; touch++)
        {
            // Read again for each touch, so the tap follows the head if it has moved.
            var head = HitArea(Character(program)!, "Head");
            var point = new JsonArray(head.X + (head.W / 2), head.Y + (head.H / 2));
            program.Send("drag", ("from", point), ("to", point.DeepClone()), ("seconds", 0.05));
            program.Send("wait", ("seconds", 1.2));
            var text = Text(program, Box);
            shown.Add(text);
            if (text.Contains(part, StringComparison.Ordinal) && touchLines.Contains(text))
            {
                return text;
            }
        }

        // Throws, so the return below is not reached. The texts seen so far are listed to show
        // what came up instead.
        Assert.Fail($"no touch line with {part}; shown: {string.Join(" | ", shown)}\n{program.LogTail()}");
        return string.Empty;
    }

    [DisplayFact]
    public void A_name_typed_in_the_profile_is_what_she_calls_you_after_a_restart_in_japanese_and_in_english()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-profile-").FullName;
        using (var program = OpenHome(dataDir, Japanese))
        {
            Choose(program, "jimakuNihongo");

            TapAndSettle(program, "Canvas/MenuPanel/Card/Profile");
            Assert.Equal("プロフィール", Text(program, Card + "/Title/Text"));
            TapAndSettle(program, Card + "/Name", 0.3);
            program.Send("type", ("text", "ゆうき"));
            program.Send("wait", ("seconds", 0.3));
            Assert.Equal("ゆうき", Text(program, Card + "/Name"));
            TapAndSettle(program, Card + "/Suffix");
            TapAndSettle(program, "Canvas/SuffixMenu/Card/Chan");
            TapAndSettle(program, "Canvas/SuffixMenu/Card/OK");
            Screenshot.Take(program, "profile-ja").Dispose();
            TapAndSettle(program, Card + "/OK");
            // The bare name is stored, without the suffix. The lines join the two by language:
            // "ゆうき" becomes "ゆうきちゃん" or "ゆうき-chan".
            Assert.Equal("ゆうき", program.Send("store", ("key", "UserSetting-Name"))["value"]?.GetValue<string>());
            Assert.True(program.Quit());
        }

        using (var again = OpenHome(dataDir, Japanese))
        {
            again.Send("wait", ("seconds", 6));
            var line = TouchUntilNamed(again, "ゆうきちゃん", ["ゆうきちゃん、呼んだ？", "えへへ、くすぐったいよ、ゆうきちゃん。", "ゆうきちゃん、今日も一緒にいようね。"]);
            Screenshot.Take(again, "touch-line-ja").Dispose();
            Assert.Contains("ゆうき", line, StringComparison.Ordinal);

            // LANG is still Japanese in this run, so the English lines can only come from this
            // choice.
            Choose(again, "menuEigo");
            // Choose leaves the menu open; it is closed before the head is touched.
            TapAndSettle(again, "Canvas/MenuPanel/Card/CloseButton");
            again.Send("wait", ("seconds", 5));
            TouchUntilNamed(again, "ゆうき-chan", ["Did you call me, ゆうき-chan?", "Hehe, that tickles, ゆうき-chan!", "ゆうき-chan, let's stay together today too."]);
            Screenshot.Take(again, "touch-line-en").Dispose();

            TapAndSettle(again, "Canvas/HomeBar/MenuButton");
            TapAndSettle(again, "Canvas/MenuPanel/Card/Profile");
            Assert.Equal("Profile", Text(again, Card + "/Title/Text"));
            Assert.Equal("-chan", Text(again, Card + "/Suffix/Value/Text"));
            Assert.Equal("ゆうき", Text(again, Card + "/Name"));
            Screenshot.Take(again, "profile-en").Dispose();
            Assert.True(again.Quit());
        }
    }
}
