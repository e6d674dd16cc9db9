namespace Dawnbell.Engine;

/// <summary>
/// What a tap is, for the buttons and for the character alike: a press that moves at most <see cref="Slop"/>
/// reference units before it is released. Beyond it the press is a drag (the buttons) or a flick (the character).
/// </summary>
public static class Tap
{
    /// <summary>
    /// Reference units a press may move and still be a tap: 12 window pixels at 1080 x 1920, 6 at 540 x 960, enough
    /// for a touchpad's tremble without making a drag start late.
    /// </summary>
    public const float Slop = 24f;
}
