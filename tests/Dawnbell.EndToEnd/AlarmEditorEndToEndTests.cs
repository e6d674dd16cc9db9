/*
 * Drives the alarm list and editor in a separate program process and checks the result in the node
 * tree, the alarm files and the log. Start launches the program with a language and a data folder;
 * the helpers then send it taps, keys and waits. Each input is followed by a wait before its
 * effect is read, because the program handles it in its own time. Each test has its own temporary
 * data folder, and the first test reuses its folder for three launches to show what survives a
 * restart.
 */
using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>The alarm list and editor in a real window: an alarm made through taps, the wheel and keys, switched, deleted, across restarts.</summary>
public class AlarmEditorEndToEndTests
{
    private const string List = "Canvas/AlarmManager/List";
    private const string Content = "Canvas/Editor/Area/Content";

    /// <summary>
    /// Sets both variables because LC_ALL overrides LANG, so a value inherited from the machine
    /// cannot change the texts the tests compare.
    /// </summary>
    private static DawnbellProcess Start(string data, string language, params string[] args) =>
        DawnbellProcess.StartWithEnvironment(new Dictionary<string, string> { ["LANG"] = language, ["LC_ALL"] = language }, data, args);

    private static string? Text(DawnbellProcess program, string path) => FirstText(program.FindNode(path));

    /// <summary>
    /// Depth first: the node's own text, otherwise the first text found among its children. An
    /// empty text counts as found, and a missing node or one without text gives null.
    /// </summary>
    private static string? FirstText(JsonNode? node) =>
        node?["text"]?.GetValue<string>() ?? node?["children"]?.AsArray().Select(FirstText).FirstOrDefault(t => t is not null);

    /// <summary>
    /// The program itself does the waiting, through its "wait" command; the time is in seconds.
    /// </summary>
    private static void Step(DawnbellProcess program, double seconds = 0.3) => program.Send("wait", ("seconds", seconds));

    /// <summary>Taps and waits out the buttons' one-second debounce.</summary>
    private static void TapAndWait(DawnbellProcess program, string path)
    {
        program.Tap(path);
        Step(program, 1.05);
    }

    /// <summary>
    /// The short wait lets one key take effect before the next, which matters when Tab moves the
    /// focus that the following key acts on.
    /// </summary>
    private static void Key(DawnbellProcess program, string key)
    {
        program.Send("key", ("key", key));
        Step(program, 0.1);
    }

    /// <summary>
    /// The first alarm is stored under its number, in a file named "0" without an extension. Throws
    /// if it does not exist yet.
    /// </summary>
    private static JsonObject AlarmFile(string data) => JsonNode.Parse(File.ReadAllText(Path.Combine(data, "alarms", "0")))!.AsObject();

    /// <summary>
    /// Counts matching lines in the whole log, so callers ask for at least one. The leading " - "
    /// keeps a search for 0 rings from matching a line about 10.
    /// </summary>
    private static int Planned(DawnbellProcess program, int rings) =>
        program.Send("log")["lines"]!.AsArray().Count(l => l!.GetValue<string>().Contains($" - {rings} ring(s) planned", StringComparison.Ordinal));

    [DisplayFact]
    public void AnAlarmMadeInTheEditorIsStoredPlannedSwitchedAndDeletedAcrossRestarts()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-editor-").FullName;
        // The music lies outside the data folder, so the end of the second launch can check that
        // deleting the alarm leaves the picked file alone.
        var music = Path.Combine(Directory.CreateTempSubdirectory("dawnbell-e2e-music-").FullName, "morning.wav");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Voice", "alarm_ohayou.wav"), music);

        using (var program = Start(data, "ja_JP.UTF-8", "--scene", "HomeScene"))
        {
            Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
            Step(program, 1.6);
            program.SkipTutorial();
            TapAndWait(program, "Canvas/HomeBar/MenuButton");
            TapAndWait(program, "Canvas/MenuPanel/Card/Alarm");
            Assert.True(program.WaitForScene("Alarm"), program.LogTail());
            Assert.True(program.FindNode("Canvas/AlarmManager/NoAlarm")?["active"]?.GetValue<bool>());
            Screenshot.Take(program, "alarm-list-empty-ja").Dispose();

            TapAndWait(program, "Canvas/AlarmManager/Add");
            Assert.Equal("アラーム設定1", Text(program, "Canvas/Editor/TopBar/Title"));

            // The wheel turns the hour drum; Tab and typed digits set both drums to 07:30.
            program.Send("wheel", ("path", Content + "/Hour"), ("amount", -1));
            // The hour the wheel leaves does not matter for the stored result, since the digits
            // typed next replace it with 07.
            Step(program, 0.6);
            Key(program, "Tab");
            program.Send("type", ("text", "07"));
            Key(program, "Tab");
            program.Send("type", ("text", "3"));
            Step(program, 0.1);
            // Typed 0.1 s after the "3", and the two must still combine to minute 30 rather than
            // count as separate entries.
            program.Send("type", ("text", "0"));
            Step(program, 0.6);

            Key(program, "Tab");
            // Space opens the snooze panel from the focused row; the typed 10 then selects ten
            // minutes, and Ok confirms it.
            Key(program, "Space");
            Step(program, 0.5);
            program.Send("type", ("text", "10"));
            Step(program, 0.6);
            TapAndWait(program, "Canvas/SnoozePanel/Panel/Ok");
            Assert.Equal("10分後", Text(program, Content + "/SnoozeRow/Value"));

            TapAndWait(program, Content + "/RepeatRow");
            // Days count from Sunday as 0, so 1 to 5 are Monday to Friday.
            foreach (var day in new[] { 1, 2, 3, 4, 5 })
            {
                program.Tap($"Canvas/RepeatPanel/Panel/Day{day}");
            }

            Screenshot.Take(program, "alarm-repeat-ja").Dispose();
            TapAndWait(program, "Canvas/RepeatPanel/Panel/Close");
            Assert.Equal("月火水木金", Text(program, Content + "/RepeatRow/Value"));

            // The lower rows come in with the wheel. Two voices: slots 3 to 5 emptied.
            program.Send("wheel", ("path", "Canvas/Editor/Area"), ("amount", -20));
            Step(program, 0.3);
            // Voice nodes count from 0, so slots 3 to 5 are 2, 3 and 4.
            foreach (var slot in new[] { 2, 3, 4 })
            {
                TapAndWait(program, $"{Content}/Voice{slot}");
                TapAndWait(program, "Canvas/VoicePanel/Panel/Clear");
            }

            TapAndWait(program, Content + "/MusicRow");
            // Answers the music row's file choice with a path, in place of a dialog operated by
            // hand.
            Assert.True(program.Send("pick", ("path", music))["ok"]?.GetValue<bool>());
            Step(program);
            Assert.Equal("morning.wav", Text(program, Content + "/MusicRow/Value"));
            Screenshot.Take(program, "alarm-editor-ja").Dispose();

            // Enter saves the alarm and returns to the list; the file is read only after the wait
            // that follows.
            Key(program, "Enter");
            Step(program, 0.6);

            var file = AlarmFile(data);
            Assert.Equal(7, file["clock"]!["hour"]!.GetValue<int>());
            Assert.Equal(30, file["clock"]!["minute"]!.GetValue<int>());
            Assert.Equal(10, file["snoozeTime"]!.GetValue<int>());
            Assert.True(file["isActive"]!.GetValue<bool>());
            // Compares the days in the order they are written, Sunday first: false, five times
            // true, then false for Saturday.
            Assert.Equal([false, true, true, true, true, true, false], file["repeater"]!.AsObject().Select(p => p.Value!.GetValue<bool>()));
            Assert.True(Planned(program, 1) >= 1, program.LogTail());
            Assert.Equal("月火水木金", Text(program, List + "/Row0/Repeat"));
            Assert.Equal("スヌーズ  10分後", Text(program, List + "/Row0/Snooze"));
            Assert.StartsWith("次のアラーム: ", Text(program, "Canvas/AlarmManager/NextRing"), StringComparison.Ordinal);
            Screenshot.Take(program, "alarm-list-ja").Dispose();

            // Switching off must both store isActive as false and plan again with 0 rings; the
            // second tap restores the state that the next launch reads.
            program.Tap(List + "/Row0/Switch");
            Step(program, 1);
            Assert.False(AlarmFile(data)["isActive"]!.GetValue<bool>());
            Assert.True(Planned(program, 0) >= 1, program.LogTail());
            program.Tap(List + "/Row0/Switch");
            Step(program, 1);
            Assert.True(AlarmFile(data)["isActive"]!.GetValue<bool>());
            Assert.True(program.Quit());
        }

        // A new process on the same folder, so what it shows can only come from the stored files.
        using (var again = Start(data, "ja_JP.UTF-8", "--scene", "Alarm"))
        {
            Assert.True(again.WaitForScene("Alarm"), again.LogTail());
            Step(again, 0.5);
            Assert.Equal("月火水木金", Text(again, List + "/Row0/Repeat"));
            Assert.Equal("morning.wav", Text(again, List + "/Row0/Music"));
            TapAndWait(again, List + "/Row0");
            // The three cleared slots must show an empty text. A null here would mean that the
            // value node is missing or has no text.
            Assert.Equal(["朝だよ、起きて！", "遅刻しちゃうよ！", string.Empty, string.Empty, string.Empty], Enumerable.Range(0, 5).Select(i => Text(again, $"{Content}/Voice{i}/Value")));
            TapAndWait(again, "Canvas/Editor/BottomBar/Delete");
            Assert.False(File.Exists(Path.Combine(data, "alarms", "0")));
            Assert.True(File.Exists(music));
            Assert.True(again.Quit());
        }

        // The third launch shows that the deletion lasted: the empty-list notice is active and no
        // row is left.
        using var third = Start(data, "ja_JP.UTF-8", "--scene", "Alarm");
        Assert.True(third.WaitForScene("Alarm"), third.LogTail());
        Step(third, 0.5);
        Assert.True(third.FindNode("Canvas/AlarmManager/NoAlarm")?["active"]?.GetValue<bool>());
        Assert.Null(third.FindNode(List + "/Row0"));
        Assert.True(third.Quit());
    }

    [DisplayFact]
    public void TheListAndTheEditorInEnglish()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-editor-en-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "alarms"));
        // Written before the start, so the list has to load a file it did not make itself: 6:45,
        // repeating on Sunday and Saturday, shown as "Sun/Sat".
        File.WriteAllText(Path.Combine(data, "alarms", "0"), "{\"ID\":0,\"isActive\":true,\"clock\":{\"year\":2026,\"month\":1,\"day\":3,\"hour\":6,\"minute\":45,\"second\":0},\"repeater\":{\"isSunday\":true,\"isMonday\":false,\"isTuesday\":false,\"isWednesday\":false,\"isThursday\":false,\"isFriday\":false,\"isSaturday\":true},\"isOnSnooze\":false,\"snoozeTime\":5}");
        // Broken JSON beside a good alarm. The list must still show the good one and name this one
        // by its file name, 3.
        File.WriteAllText(Path.Combine(data, "alarms", "3"), "{ this file is damaged");

        using var program = Start(data, "en_US.UTF-8", "--scene", "Alarm");
        Assert.True(program.WaitForScene("Alarm"), program.LogTail());
        Step(program, 0.6);
        Assert.Equal("Alarms", Text(program, "Canvas/AlarmManager/Header/Title"));
        Assert.Equal("Sun/Sat", Text(program, List + "/Row0/Repeat"));
        Assert.Equal("Unreadable alarm (3)", Text(program, List + "/Unreadable3"));
        Screenshot.Take(program, "alarm-list-en").Dispose();
        TapAndWait(program, List + "/Row0");
        // The title counts from 1, while the alarm's ID and file name are 0.
        Assert.Equal("Alarm 1", Text(program, "Canvas/Editor/TopBar/Title"));
        Screenshot.Take(program, "alarm-editor-en").Dispose();
        TapAndWait(program, Content + "/Voice0");
        Screenshot.Take(program, "alarm-voices-en").Dispose();

        // Esc closes the voice panel, then the editor, then goes home.
        foreach (var expectedScene in new[] { "Alarm", "Alarm", "HomeScene" })
        {
            Key(program, "Escape");
            Step(program, 0.5);
            Assert.True(program.WaitForScene(expectedScene, 5), program.LogTail());
        }

        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void AWeekdayAlarmIsSetByTypedKeysAloneAndShowsInTheList()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-editor-keys-").FullName;
        using var program = Start(data, "ja_JP.UTF-8", "--scene", "Alarm");
        Assert.True(program.WaitForScene("Alarm"), program.LogTail());
        Step(program, 0.6);

        // Tab to Add, Enter opens the editor; the typed time sets both drums; Tab five times reaches Weekdays.
        Key(program, "Tab");
        Key(program, "Enter");
        Step(program, 0.5);
        Assert.True(program.FindNode("Canvas/Editor")?["active"]?.GetValue<bool>(), program.LogTail());
        // One typed text fills both drums, with the colon parting hour 6 from minute 45, and no
        // drum is focused first.
        program.Send("type", ("text", "6:45"));
        Step(program, 0.6);
        Assert.Equal(6, program.FindNode(Content + "/Hour")?["value"]?.GetValue<int>());
        Assert.Equal(45, program.FindNode(Content + "/Minute")?["value"]?.GetValue<int>());
        foreach (var _ in Enumerable.Range(0, 5))
        {
            Key(program, "Tab");
        }

        // Space presses the focused Weekdays button, which selects Monday to Friday in one step.
        Key(program, "Space");
        Assert.Equal("月火水木金", Text(program, Content + "/RepeatRow/Value"));
        Screenshot.Take(program, "alarm-editor-typed-ja").Dispose();
        Key(program, "Enter");
        Step(program, 0.6);

        var file = AlarmFile(data);
        Assert.Equal((6, 45), (file["clock"]!["hour"]!.GetValue<int>(), file["clock"]!["minute"]!.GetValue<int>()));
        Assert.Equal("月火水木金", Text(program, List + "/Row0/Repeat"));
        // The typed 6:45 is shown with a leading zero. Only the time is compared, so the test does
        // not depend on the day it runs.
        Assert.Contains(" 06:45", Text(program, "Canvas/AlarmManager/NextRing"), StringComparison.Ordinal);
        Assert.NotNull(program.FindNode(List + "/Row0/Skip"));
        Screenshot.Take(program, "alarm-list-typed-ja").Dispose();
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void PlayPreviewsAVoiceOnTheAlarmStream()
    {
        var data = Directory.CreateTempSubdirectory("dawnbell-e2e-editor-voice-").FullName;
        // Starts the process directly because Start sets only the language, while this test also
        // needs the audio variables. The language entries are added to a copy of them.
        using var program = DawnbellProcess.StartWithEnvironment(
            new Dictionary<string, string>(NullAudio.Environment()) { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" }, data, "--scene", "Alarm");
        Assert.True(program.WaitForScene("Alarm"), program.LogTail());
        Step(program, 0.6);
        TapAndWait(program, "Canvas/AlarmManager/Add");
        TapAndWait(program, Content + "/Voice0");
        Assert.Equal("It's morning, wake up!", Text(program, "Canvas/VoicePanel/Panel/List/Content/Row0/Caption"));
        Screenshot.Take(program, "alarm-voices-captions-en").Dispose();

        program.Tap("Canvas/VoicePanel/Panel/List/Content/Row0/Play");
        // Kept short so the clip is still playing when the preview is read.
        Step(program, 0.2);
        var preview = program.FindNode("Canvas/VoicePanel")?["preview"];
        Assert.NotNull(preview);
        Assert.Equal("STREAM_ALARM", preview["stream"]?.GetValue<string>());
        Assert.Contains("alarm_asadayo", preview["clip"]?.GetValue<string>(), StringComparison.Ordinal);
        Assert.Contains(program.Send("log")["lines"]!.AsArray(), l => l!.GetValue<string>().Contains("VoicePreview - \"alarm_asadayo.wav\" plays on the alarm stream (STREAM_ALARM)", StringComparison.Ordinal));

        // The preview ends by itself, and Close stops one that plays.
        Step(program, 4);
        // The preview entry is there only while a voice plays, so null means it has ended. The
        // four seconds have to outlast the clip.
        Assert.Null(program.FindNode("Canvas/VoicePanel")?["preview"]);
        program.Tap("Canvas/VoicePanel/Panel/List/Content/Row1/Play");
        Step(program, 0.2);
        // Closed about 0.2 s after Play, but checked over a second later because TapAndWait also
        // waits out the debounce.
        TapAndWait(program, "Canvas/VoicePanel/Panel/Close");
        Assert.Null(program.FindNode("Canvas/VoicePanel")?["preview"]);
        Assert.True(program.Quit());
    }
}
