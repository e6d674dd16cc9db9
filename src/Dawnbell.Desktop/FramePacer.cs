namespace Dawnbell.Desktop;

/// <summary>What the frame loop knows when it decides when the next frame comes.</summary>
/// <param name="Visible">The window is drawn (<see cref="FramePacer.Draws"/>).</param>
/// <param name="Focused">The window has the input focus.</param>
/// <param name="KeepScreenOn">An alarm rings: the window gets its frames as if focused.</param>
/// <param name="FullRate">Something moves or the user acts (or automation waits): frames at the full rate.</param>
/// <param name="RateAsked">Frames a second a character asks for while it idles; 0 when none does.</param>
/// <param name="NextWakeSeconds">Seconds until timed work is due; null when none is.</param>
internal readonly record struct FrameDemand(bool Visible, bool Focused, bool KeepScreenOn, bool FullRate, float RateAsked, double? NextWakeSeconds);

/// <summary>
/// The frame loop's timing: frames at the full rate while something moves or the user acts, at the rate a character
/// asks for while it idles (at most <see cref="UnfocusedFramesPerSecond"/> while the window is in the background), a
/// few a second when the screen is still; timed work shortens the wait. A window that is not drawn (hidden, minimised,
/// or fully covered while no alarm rings) gets no character rate. Between frames input is polled: every
/// <see cref="PollMilliseconds"/> while frames come often, less often on a still or hidden screen.
/// </summary>
internal static class FramePacer
{
    public const double FullRateSeconds = 1.0 / 60;
    public const double IdleRateSeconds = 1.0 / 4;
    public const int PollMilliseconds = 16;

    /// <summary>Input polling of a still screen: a first touch waits at most this long, and polling costs half as much.</summary>
    public const int StillPollMilliseconds = 33;

    /// <summary>Input polling of a hidden window (only the tray and the window's return wait on it).</summary>
    public const int HiddenPollMilliseconds = 50;

    /// <summary>Frames a second a character may have while the window is shown but not focused (and no alarm rings).</summary>
    public const float UnfocusedFramesPerSecond = 10;

    /// <summary>
    /// True when the window is drawn and presented: it is <paramref name="shown"/> (not hidden nor minimised) and either
    /// the desktop does not say it is <paramref name="covered"/> by other windows, or an alarm rings
    /// (<paramref name="keepScreenOn"/>: the ring brings the window forward, and it draws meanwhile as it always did).
    /// </summary>
    public static bool Draws(bool shown, bool covered, bool keepScreenOn) => shown && (!covered || keepScreenOn);

    /// <summary>Seconds from the start of one frame to the next.</summary>
    public static double Interval(in FrameDemand demand)
    {
        var full = demand.Visible && demand.FullRate;
        var interval = full ? FullRateSeconds : IdleRateSeconds;
        if (demand.Visible && !full && demand.RateAsked > 0)
        {
            var rate = demand.Focused || demand.KeepScreenOn ? demand.RateAsked : Math.Min(demand.RateAsked, UnfocusedFramesPerSecond);
            interval = Math.Min(interval, 1 / rate);
        }

        if (demand.NextWakeSeconds is { } next)
        {
            interval = Math.Max(Math.Min(interval, next), FullRateSeconds);
        }

        return interval;
    }

    /// <summary>Milliseconds between two input polls while the loop waits for the next frame.</summary>
    public static int Poll(in FrameDemand demand) =>
        !demand.Visible ? HiddenPollMilliseconds : demand.FullRate || demand.RateAsked > 0 ? PollMilliseconds : StillPollMilliseconds;

    /// <summary>True when the wait polls input itself (at the full rate the frames poll it).</summary>
    public static bool PollsWhileWaiting(in FrameDemand demand) => !(demand.Visible && demand.FullRate);
}
