/*
 * Rings an alarm with two sound files and follows the text in the speech box from the ringing
 * screen to the home screen. The settings and the user name go into the store before the alarm
 * rings, and the home checks only make sense after the tap on Wakeup. Each expected text is
 * awaited by running the host until it shows or a time limit passes.
 */
using Dawnbell.Screens;
using Dawnbell.Speech;
using Dawnbell.Tests.Alarm;

namespace Dawnbell.Tests.Speech;

public sealed class RingingSpeechTests : IDisposable
{
    private readonly RingingFixture rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_ringing_screen_shows_what_she_says_and_after_wake_up_home_greets_with_the_wake_up_line()
    {
        rig.Store.SetInt("JIMAKU_HYOUJI", 0);
        rig.Store.SetString("UserSetting-Name", "ゆうき");
        rig.RingAtItsTime(RingingFixture.Alarm(0, (0, "alarm_ohayou.wav"), (1, "alarm_nee.wav")));
        var box = () => rig.World.Services.Get<Home_SerifuBox>();
        Assert.Equal(Dawnbell.Localization.LanguageType.English, rig.World.Localization.CurrentLanguage);
        Assert.True(rig.Host.RunUntil(() => box().TextUI.Text == "Good morning!", 10), "shown: " + box().TextUI.Text);
        Assert.True(rig.Host.RunUntil(() => box().TextUI.Text == "Hey, hey, it's morning already!", 15));

        rig.TapAndGoHome("Wakeup");
        var lines = rig.World.Services.Get<CharacterLines>();
        Assert.True(rig.Host.RunUntil(() => lines.Current?.useDescription == CharacterLines.WakeUpUseDescription, 10));
        Assert.True(rig.Host.RunUntil(() => box().TextUI.Text.Length > 0, 5));
        // Any of three wake-up lines may come up, so the expected text is built from the current
        // line itself, with the stored name put in for its tag.
        Assert.Equal(lines.Current!.Text.Replace("{name}", "ゆうき", StringComparison.Ordinal), box().TextUI.Text);
        Assert.Contains(lines.Current.id, new[] { "wakeup_en_01", "wakeup_en_02", "wakeup_en_03" });
    }
}
