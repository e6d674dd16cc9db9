/*
 * Drives whole conversations: an utterance is typed into the home screen's field, matched to an
 * intent and answered by a spoken line whose tags are filled from the clock, the user or the
 * alarms. The Talk helper does the typing and waits for the answer to begin and end, and the tests
 * compare the subtitle, the texts sent to the synthesiser and the state of the not-understood
 * dialog. Every test builds its own SpeechHome, so alarms and settings do not carry over.
 */
using Dawnbell.Alarm;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Speech;

namespace Dawnbell.Tests.Speech;

/// <summary>Talking with her on the home screen with the built-in voice set, on Monday 11 May 2026 at 8:00.</summary>
public sealed class ConversationTests
{
    /// <summary>Says <paramref name="utterance"/> through the speak field; the subtitle and the voiced text pieces once she has spoken.</summary>
    private static (string Subtitle, List<string> Voiced, bool NotUnderstood) Talk(SpeechHome home, string utterance)
    {
        home.KeepAlarms();
        // The greeting must be over before anything is typed, or its speech would be taken for the
        // answer. Its voiced name is then cleared from the list of texts.
        home.LetTheGreetingEnd();
        home.Synthesiser.Texts.Clear();
        var talk = home.World.FindObjectOfType<HomeTalk>()!;
        talk.OnClickTalk();
        // The field has its focus only after a step of the host.
        home.Host.Step();
        Assert.True(talk.Field.isFocused);
        talk.Field.text = utterance;
        talk.OnClickSend();
        Assert.False(talk.Panel.ActiveSelf);
        Assert.True(home.Host.RunUntil(() => home.Speaker.IsRunning, 3), "she did not answer " + utterance);
        // The subtitle is read while she is speaking, because the box may be emptied afterwards;
        // the voiced texts are collected after the end.
        var subtitle = home.Box.text;
        Assert.True(home.Host.RunUntil(() => !home.Speaker.IsRunning, 20));
        return (subtitle, [.. home.Synthesiser.Texts], talk.NotUnderstood.IsOpen);
    }

    /// <summary>
    /// Only the filled tags are sent to the synthesiser, so a line without tags voices nothing
    /// (null). Subtitle and voice can differ: the English subtitle shows ゆうき-chan while ゆうきちゃん is
    /// voiced.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.Japanese, "いま何時？", "今は午前8時だよ。", "午前8時")]
    [InlineData(LanguageType.English, "What time is it?", "It's 8:00 AM now.", "8:00 AM")]
    [InlineData(LanguageType.Japanese, "今日は何日？", "今日は5月11日 月曜日だよ。", "5月11日 月曜日")]
    [InlineData(LanguageType.English, "what's the date today", "Today is Monday, May 11.", "Monday, May 11")]
    [InlineData(LanguageType.Japanese, "あなたの名前は？", "わたしはベラ。よろしくね！", "ベラ")]
    [InlineData(LanguageType.English, "Who am I?", "You're ゆうき-chan, right?", "ゆうきちゃん")]
    [InlineData(LanguageType.Japanese, "ありがとう！", "どういたしまして！", null)]
    [InlineData(LanguageType.English, "cheers mate", "You're welcome!", null)]
    [InlineData(LanguageType.Japanese, "おはよう", "おはよう、ゆうきちゃん！よく眠れた？", "ゆうきちゃん")]
    [InlineData(LanguageType.English, "when is my alarm?", "You haven't set an alarm yet.", null)]
    public void She_answers_a_question_with_its_line_and_its_tags_filled(LanguageType language, string utterance, string subtitle, string? voiced)
    {
        using var home = new SpeechHome(language);
        var (shown, texts, notUnderstood) = Talk(home, utterance);
        Assert.Equal(subtitle, shown);
        Assert.Equal(voiced is null ? [] : [voiced], texts);
        Assert.False(notUnderstood);
    }

    /// <summary>
    /// The clock stands at Monday 11 May, 8:00. Day 12 is a one-time alarm for tomorrow. Day 11 at
    /// 7:30 has already passed and repeats on Fridays, so its next ring is Friday 15 May.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.Japanese, 12, "次のアラームは明日の午前7時30分に鳴るよ。")]
    [InlineData(LanguageType.English, 12, "Your next alarm rings tomorrow at 7:30 AM.")]
    [InlineData(LanguageType.English, 11, "Your next alarm rings on Friday, May 15 at 7:30 AM.")]
    public void When_is_my_alarm_is_answered_with_the_next_ring(LanguageType language, int oneTimeDay, string subtitle)
    {
        using var home = new SpeechHome(language);
        home.KeepAlarms();
        home.World.SaveData.Alarm.Save(new AlarmInstance<AlarmInstanceExtra>
        {
            ID = 0,
            isActive = true,
            clock = new AlarmInstanceClock(2026, 5, oneTimeDay, 7, 30, 0),
            repeater = oneTimeDay == 12 ? new AlarmInstanceRepeater() : AlarmInstanceRepeater.Of(DayOfWeek.Friday),
        });
        // This switched-off alarm at 9:00 today would be the nearest ring, so the answer is right
        // only if inactive alarms are passed over.
        home.World.SaveData.Alarm.Save(new AlarmInstance<AlarmInstanceExtra> { ID = 1, isActive = false, clock = new AlarmInstanceClock(2026, 5, 11, 9, 0, 0) });
        Assert.Equal(subtitle, Talk(home, language == LanguageType.English ? "When is my alarm?" : "アラームは何時？").Subtitle);
    }

    [Theory]
    [InlineData(LanguageType.Japanese, "ねこがすき", "ごめんね、よくわからなかった。")]
    [InlineData(LanguageType.English, "do you like cats", "Sorry, I didn't quite get that.")]
    public void An_utterance_nothing_matches_opens_the_not_understood_dialog_over_her_fallback_line(LanguageType language, string utterance, string subtitle)
    {
        using var home = new SpeechHome(language);
        var (shown, _, notUnderstood) = Talk(home, utterance);
        Assert.Equal(subtitle, shown);
        Assert.True(notUnderstood);
        var dialog = home.World.FindObjectOfType<HomeTalk>()!.NotUnderstood;
        dialog.OnClick_Screen();
        // Closing is given some time to finish before the node is checked.
        home.Host.Run(1);
        Assert.False(dialog.Node.ActiveSelf);
    }

    [Fact]
    public void An_empty_field_only_closes()
    {
        // Talk can't be used here because it requires an answer. The greeting still has to end
        // first, or the speaker could be running for that reason.
        using var home = new SpeechHome();
        home.LetTheGreetingEnd();
        var talk = home.World.FindObjectOfType<HomeTalk>()!;
        talk.OnClickTalk();
        // Blanks alone count as empty, so they neither start her fallback line nor open the
        // dialog.
        talk.Field.text = "   ";
        talk.OnClickSend();
        home.Host.Run(1);
        Assert.False(home.Speaker.IsRunning);
        Assert.False(talk.NotUnderstood.IsOpen);
    }
}
