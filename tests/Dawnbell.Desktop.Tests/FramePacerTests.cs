/*
 * Checks how FramePacer turns window state, the character's rate and timed work into a frame
 * interval, an input poll interval and the choice to poll while waiting. Each row asks Draws
 * whether the window is drawn, builds a FrameDemand from the answer and compares three results.
 * Many expected values are FramePacer's own constants, so those rows test which rule wins, not the
 * numbers behind it.
 */
namespace Dawnbell.Desktop.Tests;

public sealed class FramePacerTests
{
    /// <summary>
    /// Short aliases for the rows below; they must be constants because attribute arguments allow
    /// nothing else.
    /// </summary>
    private const double FullRate = FramePacer.FullRateSeconds;
    private const double Still = FramePacer.IdleRateSeconds;
    private const int Poll = FramePacer.PollMilliseconds;
    private const int StillPoll = FramePacer.StillPollMilliseconds;
    private const int HiddenPoll = FramePacer.HiddenPollMilliseconds;

    // shown: not hidden nor minimised; covered: the desktop says no pixel of the window shows; nextWake: seconds until
    // timed work is due, negative: none.
    [Theory]
    [InlineData("still screen: a few frames a second, input polled less often", true, false, true, false, false, 0, -1, Still, StillPoll)]
    [InlineData("the user acts: full rate", true, false, true, false, true, 0, -1, FullRate, Poll)]
    [InlineData("an idling character asks for 15", true, false, true, false, false, 15, -1, 1.0 / 15, Poll)]
    [InlineData("unfocused, the character's rate is capped", true, false, false, false, false, 30, -1, 1 / FramePacer.UnfocusedFramesPerSecond, Poll)]
    [InlineData("unfocused, a slower rate stays", true, false, false, false, false, 5, -1, 1.0 / 5, Poll)]
    [InlineData("a ringing alarm counts as focused", true, false, false, true, false, 30, -1, 1.0 / 30, Poll)]
    [InlineData("timed work due sooner shortens the wait", true, false, true, false, false, 0, 0.1, 0.1, StillPoll)]
    [InlineData("timed work never brings frames above the full rate", true, false, true, false, false, 0, 0, FullRate, StillPoll)]
    [InlineData("timed work due later changes nothing", true, false, true, false, false, 15, 5, 1.0 / 15, Poll)]
    [InlineData("hidden: no character rate, slow polling", false, false, true, false, false, 30, -1, Still, HiddenPoll)]
    [InlineData("hidden: the full rate is not kept", false, false, true, false, true, 0, -1, Still, HiddenPoll)]
    [InlineData("hidden: timed work still wakes it", false, false, false, false, false, 0, 0.05, 0.05, HiddenPoll)]
    [InlineData("fully covered: as hidden, even while the user acts", true, true, true, false, true, 30, -1, Still, HiddenPoll)]
    [InlineData("fully covered: timed work still wakes it", true, true, false, false, false, 0, 0.05, 0.05, HiddenPoll)]
    [InlineData("fully covered while an alarm rings: frames as uncovered", true, true, false, true, false, 30, -1, 1.0 / 30, Poll)]
    [InlineData("hidden while an alarm rings: still not drawn", false, false, false, true, false, 30, -1, Still, HiddenPoll)]
    public void The_next_frame_and_the_input_polls_follow_what_the_frame_needs(
        string name, bool shown, bool covered, bool focused, bool keepScreenOn, bool fullRate, float rate, double nextWake, double interval, int poll)
    {
        // The name only labels the row in test output; this assert is its one use.
        Assert.False(string.IsNullOrEmpty(name));
        // Per the rows, keepScreenOn outweighs covered but not hidden: a covered window with an
        // alarm runs at 1/30, a hidden one at Still.
        var drawn = FramePacer.Draws(shown, covered, keepScreenOn);
        // A negative nextWake becomes null, no timed work; 0 is kept and means due now.
        var demand = new FrameDemand(drawn, focused, keepScreenOn, fullRate, rate, nextWake < 0 ? null : nextWake);
        Assert.Equal(interval, FramePacer.Interval(demand), 1e-6);
        Assert.Equal(poll, FramePacer.Poll(demand));
        // Polling while waiting stops only for a drawn window at full rate. Hidden with fullRate
        // set, drawn is false, so true is expected.
        Assert.Equal(!(drawn && fullRate), FramePacer.PollsWhileWaiting(demand));
    }
}
