/*
 * Checks what she says by herself or when touched on the home screen: the choice of the line, the
 * playing of its pieces, the subtitle box and the completion callbacks. Each test builds a
 * SpeechHome and moves its host forward until the speaker starts or stops, often sampling clip,
 * mouth or box on the way, since these change while a line runs. Setting Pick steers the draw,
 * which makes the chosen line predictable. The start time, name, language and subtitle setting are
 * given to the SpeechHome when it is built.
 */
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Speech;

namespace Dawnbell.Tests.Speech;

public sealed class HomeSpeechTests
{
    [Fact]
    public void A_touch_speaks_a_touch_line_with_the_name_in_the_box_its_pieces_in_order_on_one_source_and_completes_once()
    {
        using var home = new SpeechHome();
        home.LetTheGreetingEnd();
        var lines = home.World.Services.Get<CharacterLines>();
        // The pick is a position in the set of touch lines, so it is looked up by id and does not
        // depend on the order of the lines in the bundle.
        home.Pick = lines.Index.GetUseDesc(CharacterLines.TouchUseDescription)!.serifuList.FindIndex(p => p.id == "touch_ja_02");
        var completions = 0;
        home.Speaker.OnPlayCompleted.AddListener(Count);
        var clips = new List<string>();
        var mouth = 0f;

        home.TouchTheCharacter();
        Assert.True(home.Host.RunUntil(() => home.Speaker.IsRunning, 2), "gesture: " + home.Stage.LastGesture);
        Assert.Same(home.Stage.Voice, home.Speaker.Speaker);
        Assert.True(home.Host.RunUntil(
            () =>
            {
                // The condition runs many times during one clip, so a name is added only when it
                // differs from the last one. The list then holds the pieces in playing order.
                if (home.Speaker.Speaker.IsPlaying && (clips.Count == 0 || clips[^1] != home.Speaker.Speaker.Clip!.Name))
                {
                    clips.Add(home.Speaker.Speaker.Clip!.Name);
                }

                mouth = MathF.Max(mouth, home.MouthOpen);
                return !home.Speaker.IsRunning;
            },
            20));

        // The subtitle may already have been cleared from the box when the line ends; the text
        // element is then read in its place.
        Assert.Equal("ゆうきちゃん、呼んだ？", home.Box.text.Length > 0 ? home.Box.text : home.Box.TextUI.Text);
        // The name is voiced at run time and the rest is a recorded clip, yet both play on the
        // same source.
        Assert.Equal(["voiced:ゆうきちゃん", "touch_ja_02_2"], clips);
        Assert.True(mouth > 0.1f, $"the mouth opened only to {mouth}");
        // The extra time would let a second completion show up, and lets the box finish hiding.
        home.Host.Run(5);
        Assert.Equal(1, completions);
        Assert.Equal(SerifuBoxState.Hide, home.Box.State);

        void Count() => completions++;
    }

    [Fact]
    public void A_new_line_cancels_the_running_one_without_its_completion()
    {
        using var home = new SpeechHome();
        home.LetTheGreetingEnd();
        var lines = home.World.Services.Get<CharacterLines>();
        var first = 0;
        var second = 0;
        lines.Say(lines.Index.GetSpeakPart("birthday_ja_02")!, () => first++);
        // The first line must really be playing, or the second would not interrupt anything.
        Assert.True(home.Host.RunUntil(() => home.Speaker.Speaker.IsPlaying, 2));
        lines.Say(lines.Index.GetSpeakPart("touch_ja_01")!, () => second++);
        Assert.True(home.Host.RunUntil(() => !home.Speaker.IsRunning, 20));
        // Runs on after the end so that a late callback of the cancelled line would still be
        // counted.
        home.Host.Run(3);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void With_subtitles_off_the_box_stays_hidden_and_the_voice_still_plays()
    {
        // The value 2 turns subtitles off. Nobody touches her here, so the line being watched is
        // the greeting.
        using var home = new SpeechHome(subtitles: 2);
        var played = new HashSet<string>();
        var shown = 0f;
        Assert.True(home.Host.RunUntil(() => home.Speaker.IsRunning, 10));
        Assert.True(home.Host.RunUntil(
            () =>
            {
                if (home.Speaker.Speaker.IsPlaying)
                {
                    played.Add(home.Speaker.Speaker.Clip!.Name);
                }

                // Keeps the highest opacity of the whole line, so even a brief flash of the box
                // fails the test.
                shown = MathF.Max(shown, home.Box.Group.Alpha);
                return !home.Speaker.IsRunning;
            },
            20));
        Assert.NotEmpty(played);
        Assert.Equal(0f, shown);
        Assert.Equal(string.Empty, home.Box.TextUI.Text);
    }

    [Theory]
    [InlineData(LanguageType.Japanese, 8, "おはよう、ゆうきちゃん！")]
    [InlineData(LanguageType.English, 8, "Good morning, ゆうき-chan!")]
    [InlineData(LanguageType.Japanese, 20, "こんばんは、ゆうきちゃん。")]
    public void Opening_the_home_screen_greets_by_the_part_of_the_day_in_the_menu_language(LanguageType language, int hour, string greeting)
    {
        // The subtitle setting gets the same number as the language, so that the box shows the
        // text in the language that is expected.
        using var home = new SpeechHome(language, subtitles: (int)language, start: new DateTimeOffset(2026, 5, 11, hour, 0, 0, TimeSpan.Zero));
        Assert.True(home.Host.RunUntil(() => home.Box.TextUI.Text.Length > 0, 10));
        Assert.Equal(greeting, home.Box.TextUI.Text);
    }

    [Fact]
    public void On_the_birthday_the_home_screen_says_so_and_after_a_wake_up_it_praises()
    {
        using var home = new SpeechHome(start: new DateTimeOffset(2026, 7, 3, 9, 0, 0, TimeSpan.Zero));
        home.Store.SetInt("UserSetting-Birthday_Month", 7);
        home.Store.SetInt("UserSetting-Birthday_Day", 3);
        // The birthday is written straight to the store after the home was built, so cached
        // settings have to be dropped before the greeting is chosen.
        home.World.SaveData.ResetCaches();
        Assert.True(home.Host.RunUntil(() => home.Box.TextUI.Text.Length > 0, 10));
        Assert.Equal("ゆうきちゃん、お誕生日おめでとう！", home.Box.TextUI.Text);

        var lines = home.World.Services.Get<CharacterLines>();
        // A noted wake-up comes before the birthday but counts only once: the first call to
        // Situation uses it up, and the second, with the same time, gives the birthday again.
        // Calling Situation therefore changes state.
        lines.NoteWakeUp();
        Assert.Equal(CharacterLines.WakeUpUseDescription, HomeGreeting.Situation(lines, home.World.SaveData.UserSettings, new DateTime(2026, 7, 3, 9, 0, 0)));
        Assert.Equal(CharacterLines.BirthdayUseDescription, HomeGreeting.Situation(lines, home.World.SaveData.UserSettings, new DateTime(2026, 7, 3, 9, 0, 0)));
    }

    [Fact]
    public void Without_a_name_only_lines_that_do_not_name_the_user_are_drawn()
    {
        // With an empty name the {name} tag could not be filled. Several picks are tried, because
        // a single draw could miss such a line by chance.
        using var home = new SpeechHome(name: "");
        var lines = home.World.Services.Get<CharacterLines>();
        for (var pick = 0; pick < 5; pick++)
        {
            home.Pick = pick;
            Assert.DoesNotContain("{name}", lines.Draw(CharacterLines.TouchUseDescription)!.Text, StringComparison.Ordinal);
        }
    }
}
