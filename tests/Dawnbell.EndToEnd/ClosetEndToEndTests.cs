/*
 * Runs the program as a separate process and steers it through DawnbellProcess commands such as
 * tap, type, wait and store, then checks the node texts and character state it reports. One test
 * asks for the time and compares the subtitle with the clock. The other publishes the example
 * content to a local server, puts on an outfit and starts the program again on the same data
 * folder. The test runner makes a new instance for each test case, so root is never shared, and
 * Dispose deletes it with everything the runs left there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ContentServer;
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

/// <summary>Talking with her through the speak field, and the closet over the example content served by our content server, in a real window.</summary>
public sealed partial class ClosetEndToEndTests : IDisposable
{
    private const string Box = "Canvas/SerifuBox/ScrollView/Text";
    private readonly string root = Directory.CreateTempSubdirectory("dawnbell-e2e-closet-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A missing node and a node without text both give null, so a poll can run before the screen
    /// has built the node.
    /// </summary>
    private static string? Text(DawnbellProcess program, string path) => program.FindNode(path)?["text"]?.GetValue<string>();

    /// <summary>
    /// Lets the program run on between checks by sending it waits, and counts only those waits, so
    /// real time can be longer. The default of 20 s gives about 100 checks. The check after the
    /// loop catches a condition that came true during the last wait.
    /// </summary>
    private static bool WaitFor(DawnbellProcess program, Func<bool> condition, double seconds = 20)
    {
        for (var waited = 0.0; waited < seconds; waited += 0.2)
        {
            if (condition())
            {
                return true;
            }

            program.Send("wait", ("seconds", 0.2));
        }

        return condition();
    }

    /// <summary>
    /// The minutes are optional and their group keeps the 分 sign: 午後3時 matches with group 3 unset.
    /// </summary>
    [GeneratedRegex(@"(午前|午後)(\d+)時(\d+分)?")]
    private static partial Regex JapaneseTime();

    [GeneratedRegex(@"(\d+):(\d\d) (AM|PM)")]
    private static partial Regex EnglishTime();

    /// <summary>The time of day a subtitle names, or null.</summary>
    private static TimeSpan? TimeIn(string text)
    {
        if (JapaneseTime().Match(text) is { Success: true } ja)
        {
            // The afternoon adds 12 to the hour: 午後3時5分 gives 15:05, and 午後0時 gives 12:00.
            var hour = int.Parse(ja.Groups[2].Value, CultureInfo.InvariantCulture) + (ja.Groups[1].Value == "午後" ? 12 : 0);
            var minute = ja.Groups[3].Success ? int.Parse(ja.Groups[3].Value.TrimEnd('分'), CultureInfo.InvariantCulture) : 0;
            return new TimeSpan(hour, minute, 0);
        }

        if (EnglishTime().Match(text) is { Success: true } en)
        {
            // The remainder turns 12 into 0 before the afternoon is added: 12:05 AM gives 0:05,
            // 12:05 PM gives 12:05 and 3:05 PM gives 15:05.
            var hour = (int.Parse(en.Groups[1].Value, CultureInfo.InvariantCulture) % 12) + (en.Groups[3].Value == "PM" ? 12 : 0);
            return new TimeSpan(hour, int.Parse(en.Groups[2].Value, CultureInfo.InvariantCulture), 0);
        }

        return null;
    }

    [DisplayTheory]
    [InlineData("ja_JP.UTF-8", 0, "いま何時？")]
    [InlineData("en_US.UTF-8", 1, "what time is it")]
    public void A_question_typed_into_the_speak_field_is_answered_aloud_with_the_time(string locale, int subtitles, string question)
    {
        using var program = OpenHome(Path.Combine(root, "data"), new Dictionary<string, string> { ["LANG"] = locale });
        program.Send("store", ("key", "JIMAKU_HYOUJI"), ("set", subtitles), ("type", "int"));
        program.Send("wait", ("seconds", 6));

        program.Tap("Canvas/TalkButton");
        program.Send("wait", ("seconds", 0.5));
        program.Send("type", ("text", question));
        program.Send("wait", ("seconds", 0.2));
        // Checked before Enter is sent, so that lost characters fail here and not as a missing
        // answer.
        Assert.Equal(question, Text(program, "Canvas/TalkPanel/Card/Field"));
        Screenshot.Take(program, "talk-field-" + subtitles).Dispose();
        program.Send("key", ("key", "Enter"));

        string? answer = null;
        // The condition stores each text it reads in answer. The message is built after the wait
        // has ended, so it shows the last text seen, and a successful wait leaves a text that
        // TimeIn can read again below.
        Assert.True(WaitFor(program, () => TimeIn(answer = Text(program, Box) ?? "") is not null, 10), $"the box shows \"{answer}\"\n{program.LogTail()}");
        var now = DateTime.Now.TimeOfDay;
        var said = TimeIn(answer!)!.Value;
        // The second half covers midnight: 23:59 said at 00:01 is 1438 minutes apart, which is
        // above 1437 and passes. The three minutes leave room for the seconds the subtitle drops
        // and for the time spent polling.
        Assert.True(Math.Abs((now - said).TotalMinutes) < 3 || Math.Abs((now - said).TotalMinutes) > (24 * 60) - 3, $"she said {answer} at {now}");
        Assert.True(WaitFor(program, () => Character(program)?["sound"] is not null, 10), "her voice did not play\n" + program.LogTail());
        Screenshot.Take(program, "talk-answer-" + subtitles).Dispose();
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void The_closet_lists_both_outfits_and_she_wears_the_second_after_a_restart()
    {
        var data = Path.Combine(root, "data");
        var tree = Path.Combine(root, "tree");
        // Created before the publisher, which needs its address, and disposed only at the end of
        // the method, after the last program run.
        using var server = new ContentTreeServer(tree, 0);
        var version = Dawnbell.Screens.Help.HelpViewsManager.AppVersion();
        Assert.Empty(new Publisher(Path.Combine(AppContext.BaseDirectory, "ExampleContent"), tree, server.Address, "iOS", version, new DateTime(2026, 12, 24)).Publish(_ => { }));
        // This run also leaves the data folder behind, which writing settings.json below relies
        // on.
        using (var first = OpenHome(data))
        {
            Assert.True(first.Quit());
        }

        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{"connectivityProbe": "{{server.Address}}/probe.txt", "contentServerRoot": "{{server.Address}}"}""");
        using (var program = OpenHome(data))
        {
            program.Tap("Canvas/HomeBar/MenuButton");
            program.Send("wait", ("seconds", 1.1));
            program.Tap("Canvas/MenuPanel/Card/Closet");
            Assert.True(program.WaitForScene("Closet"), program.LogTail());
            // The outfit's name is polled for because the list has to come from the server first;
            // the states are read only after it has arrived.
            Assert.True(WaitFor(program, () => Text(program, "Canvas/Costumes/costume_hoshi/Name/Text") == "Starry night dress"), program.LogTail());
            program.Send("wait", ("seconds", 1.5));
            Assert.Equal("Her usual uniform", Text(program, "Canvas/Costumes/costume_kouma/Name/Text"));
            Assert.Equal("Wearing", Text(program, "Canvas/Costumes/costume_kouma/State/Text"));
            Assert.Equal("Download", Text(program, "Canvas/Costumes/costume_hoshi/State/Text"));
            Screenshot.Take(program, "closet").Dispose();

            program.Tap("Canvas/Costumes/costume_hoshi");
            // One tap has to take the outfit from "Download" through to "Wearing", so the limit is
            // longer than the default.
            Assert.True(WaitFor(program, () => Text(program, "Canvas/Costumes/costume_hoshi/State/Text") == "Wearing", 30), program.LogTail());
            program.Tap("Canvas/VoiceSets/voice_hoshi");
            Assert.True(WaitFor(program, () => Text(program, "Canvas/VoiceSets/voice_hoshi/State/Text") == "In use", 30), program.LogTail());
            program.Send("wait", ("seconds", 0.5));
            Screenshot.Take(program, "closet-worn").Dispose();
            Assert.True(program.Quit());
        }

        using var again = OpenHome(data);
        // The settings file comes from the new process, so the choice must have been kept in the
        // data folder and not only in memory.
        Assert.Contains("Costumes/c001_f_costume_hoshi", Character(again)!["settingsFile"]!.GetValue<string>(), StringComparison.Ordinal);
        again.Send("wait", ("seconds", 1));
        Screenshot.Take(again, "home-starry-dress").Dispose();
        Assert.True(again.Quit());
    }
}
