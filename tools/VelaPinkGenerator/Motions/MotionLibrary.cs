/*
 * Defines the fixed set of motion clips as keyframe tables and hands them out in named groups.
 * Groups builds fresh specs on each call, and each private method chains curves onto a
 * MotionBuilder and ends in Build. A clip's name has to be unique, because the package derives the
 * motion file's path from it and looks up the matching sound by it. Curves given straight to P
 * here start at (0, 0) and end at 0 on the clip's duration. The builder does not check that, so a
 * new duration means moving those last keys by hand.
 */
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Motions;

/// <summary>Every motion of the character, by group. Gesture and alarm motions speak the line of the same name.</summary>
internal static class MotionLibrary
{
    /// <summary>Motion groups in settings order, each with its motions; the alarm lines come right after the idles.</summary>
    public static IReadOnlyList<(string Group, IReadOnlyList<MotionSpec> Motions)> Groups() =>
    [
        ("Idle", [Idle01(), Idle02()]),
        ("Alarm", AlarmMotions.All()),
        ("Tap", [Tap01(), Tap02()]),
        ("Tap@Head", [TapHead01(), TapHead02()]),
        ("Tap@Body", [TapBody01()]),
        ("Flick", [Flick01()]),
        ("FlickUp", [FlickUp01()]),
        ("FlickDown", [FlickDown01()]),
        ("FlickLeft", [FlickSide("flick_left_01", -1)]),
        ("FlickRight", [FlickSide("flick_right_01", 1)]),
        ("Flick3", [Flick3_01()]),
        ("PinchIn", [PinchIn01()]),
        ("PinchOut", [PinchOut01()]),
        ("Shake", [Shake01()]),
    ];

    /// <summary>
    /// Loops without a jump because each curve has the same value at 0 and at 6 seconds. Breath
    /// peaks twice, at 1.5 and 4.5, while the head tilt goes to 4 at the first peak and to -4 at
    /// the second. Build(1, 1) replaces the default half-second fades with one-second ones.
    /// </summary>
    private static MotionSpec Idle01() => new MotionBuilder("idle_01", 6, loop: true)
        .P(Ids.Breath, (0, 0), (1.5, 1), (3, 0), (4.5, 1), (6, 0))
        .P(Ids.AngleZ, (0, 0), (1.5, 4), (3, 0), (4.5, -4), (6, 0))
        .P(Ids.AngleX, (0, 0), (2, 5), (4, -3), (6, 0))
        .P(Ids.BodyAngleX, (0, 0), (1.5, 2), (3, 0), (4.5, -2), (6, 0))
        .P(Ids.BodyAngleZ, (0, 0), (3, 2), (6, 0))
        .P(Ids.ArmLA, (0, 0), (3, 2), (6, 0))
        .P(Ids.ArmRA, (0, 0), (3, 2), (6, 0))
        .Build(1, 1);

    /// <summary>
    /// The eyes reach each side a little before the head, at 1 against 1.2 seconds and at 4 against
    /// 4.2. The brow keys at (4, 0) and (6, 0) pin the rest value, so the lift stays between 4 and
    /// 6 seconds. Without the first, the rise would spread from 0 to 4.5.
    /// </summary>
    private static MotionSpec Idle02() => new MotionBuilder("idle_02", 8, loop: true)
        .P(Ids.Breath, (0, 0), (2, 1), (4, 0), (6, 1), (8, 0))
        .P(Ids.AngleX, (0, 0), (1.2, -10), (3, -10), (4.2, 8), (6, 8), (8, 0))
        .P(Ids.EyeBallX, (0, 0), (1, -0.6), (3, -0.6), (4, 0.5), (6, 0.5), (8, 0))
        .P(Ids.AngleY, (0, 0), (2, 4), (5, -3), (8, 0))
        .P(Ids.AngleZ, (0, 0), (2, -3), (4, 0), (6, 5), (8, 0))
        .P(Ids.BodyAngleZ, (0, 0), (2, -2), (6, 2), (8, 0))
        .P(Ids.BrowLY, (0, 0), (4, 0), (4.5, 0.4), (5.5, 0.4), (6, 0), (8, 0))
        .P(Ids.BrowRY, (0, 0), (4, 0), (4.5, 0.4), (5.5, 0.4), (6, 0), (8, 0))
        .Build(1, 1);

    /// <summary>
    /// The brows go up by 0.2 seconds, hold until 1.6 and are back at rest at 1.9, since Brows adds
    /// 0.3 to its end time. That leaves them settled before the clip ends at 2.2.
    /// </summary>
    private static MotionSpec Tap01() => new MotionBuilder("tap_01", 2.2)
        .P(Ids.AngleY, (0, 0), (0.25, 10), (1.2, 6), (2.2, 0))
        .P(Ids.AngleZ, (0, 0), (0.4, 8), (1.6, 8), (2.2, 0))
        .P(Ids.MouthForm, (0, 0), (0.4, 0.8), (1.8, 0.8), (2.2, 0))
        .Brows(0.6, 0, 0.2, 1.6)
        .P(Ids.BodyAngleY, (0, 0), (0.2, 4), (0.6, -2), (1.2, 0), (2.2, 0))
        .Build();

    /// <summary>
    /// Head turn and eye direction have opposite signs, 10 against -0.5. The mouth holds until 2,
    /// slightly longer than the head, which starts back at 1.8.
    /// </summary>
    private static MotionSpec Tap02() => new MotionBuilder("tap_02", 2.4)
        .P(Ids.AngleZ, (0, 0), (0.4, -14), (1.8, -14), (2.4, 0))
        .P(Ids.AngleX, (0, 0), (0.4, 10), (1.8, 10), (2.4, 0))
        .P(Ids.EyeBallX, (0, 0), (0.3, -0.5), (1.8, -0.5), (2.4, 0))
        .P(Ids.MouthForm, (0, 0), (0.5, 0.5), (2, 0.5), (2.4, 0))
        .Brows(0.3, 0.4, 0.3, 1.8)
        .Build();

    /// <summary>
    /// Eyes rests at 1 rather than 0, so the value 0 here means shut. They stay shut from 0.25 to
    /// 2.3 and are open again at 2.55, while the smile over the same span fades until 2.6.
    /// </summary>
    private static MotionSpec TapHead01() => new MotionBuilder("tap_head_01", 3)
        .Eyes(0, 0.25, 2.3)
        .Smile(1, 0.25, 2.3)
        .P(Ids.Cheek, (0, 0), (0.4, 1), (2.4, 1), (3, 0))
        .P(Ids.AngleZ, (0, 0), (0.5, 10), (1.2, 4), (1.9, 10), (3, 0))
        .P(Ids.AngleY, (0, 0), (0.5, -8), (2.4, -8), (3, 0))
        .P(Ids.BodyAngleZ, (0, 0), (0.8, 3), (1.6, -2), (3, 0))
        .P(Ids.MouthForm, (0, 0), (0.4, 1), (2.4, 1), (3, 0))
        .Build();

    /// <summary>
    /// ArmB has to be part of this clip, because it hides the first arm set and shows the one ArmRB
    /// belongs to. The six half-swings last (2.4 - 0.3) / 6 = 0.35 seconds each. An even count
    /// finishes on the starting side, -10 at 2.4, and the arm is at rest at 2.8.
    /// </summary>
    private static MotionSpec TapHead02() => new MotionBuilder("tap_head_02", 3)
        .ArmB()
        .Swing(Ids.ArmRB, 0.3, 2.4, -10, 10, 6)
        .Smile(1, 0.2, 2.5)
        .P(Ids.Cheek, (0, 0), (0.4, 0.8), (2.5, 0.8), (3, 0))
        .P(Ids.BodyAngleY, (0, 0), (0.3, 5), (0.6, -3), (0.9, 5), (1.2, -3), (1.5, 0), (3, 0))
        .P(Ids.MouthForm, (0, 0), (0.3, 1), (2.6, 1), (3, 0))
        .P(Ids.AngleZ, (0, 0), (0.5, -8), (2.4, -8), (3, 0))
        .Build();

    /// <summary>
    /// The recoil is abrupt, with the body reaching its extreme in 0.15 seconds. The keys at 1.8
    /// are smaller than the first ones, for example -8 then -5, so the pose relaxes slowly instead
    /// of holding still.
    /// </summary>
    private static MotionSpec TapBody01() => new MotionBuilder("tap_body_01", 2.6)
        .P(Ids.BodyAngleX, (0, 0), (0.15, -8), (1.8, -5), (2.6, 0))
        .P(Ids.BodyAngleY, (0, 0), (0.15, -6), (1.8, -4), (2.6, 0))
        .P(Ids.AngleY, (0, 0), (0.15, 12), (1.8, 8), (2.6, 0))
        .P(Ids.AngleX, (0, 0), (0.2, -12), (1.8, -8), (2.6, 0))
        .Brows(1, 0.6, 0.1, 1.9)
        .P(Ids.MouthForm, (0, 0), (0.2, -0.4), (1.9, -0.2), (2.6, 0))
        .P(Ids.Cheek, (0, 0), (0.3, 1), (2, 1), (2.6, 0))
        .P(Ids.ArmLA, (0, 0), (0.15, 8), (1.8, 6), (2.6, 0))
        .P(Ids.ArmRA, (0, 0), (0.15, 8), (1.8, 6), (2.6, 0))
        .Build();

    /// <summary>
    /// The head swings out with shrinking keys, 22, -12, 5 and then 0. The extra zero at 1.6 keeps
    /// it at rest up to the end at 2 seconds.
    /// </summary>
    private static MotionSpec Flick01() => new MotionBuilder("flick_01", 2)
        .P(Ids.AngleX, (0, 0), (0.2, 22), (0.6, -12), (1.1, 5), (1.6, 0), (2, 0))
        .P(Ids.BodyAngleZ, (0, 0), (0.25, -6), (0.7, 4), (1.2, -1), (2, 0))
        .P(Ids.AngleZ, (0, 0), (0.25, -10), (0.7, 6), (1.2, 0), (2, 0))
        .Brows(0.8, 0.3, 0.15, 1.3)
        .P(Ids.MouthForm, (0, 0), (0.2, -0.3), (1.4, 0.2), (2, 0))
        .Build();

    /// <summary>
    /// Uses the second arm set, so the raised arm is ArmRB and ArmB must stay in the chain. The
    /// eyes arrive at 0.4, just ahead of head and body at 0.5.
    /// </summary>
    private static MotionSpec FlickUp01() => new MotionBuilder("flick_up_01", 3)
        .ArmB()
        .P(Ids.ArmRB, (0, 0), (0.4, 8), (2.4, 8), (3, 0))
        .P(Ids.AngleY, (0, 0), (0.5, 28), (2.3, 26), (3, 0))
        .P(Ids.EyeBallY, (0, 0), (0.4, 1), (2.3, 1), (3, 0))
        .P(Ids.BodyAngleY, (0, 0), (0.5, 8), (2.3, 8), (3, 0))
        .Smile(0.6, 0.4, 2.4)
        .P(Ids.MouthForm, (0, 0), (0.4, 1), (2.5, 1), (3, 0))
        .Build();

    /// <summary>
    /// Eyes at 0.7 only lowers the lids, as 1 is their rest value. This clip keeps the first arm
    /// set, so it moves ArmLA and ArmRA instead of ArmRB.
    /// </summary>
    private static MotionSpec FlickDown01() => new MotionBuilder("flick_down_01", 3)
        .P(Ids.AngleY, (0, 0), (0.6, -26), (2.4, -24), (3, 0))
        .P(Ids.EyeBallY, (0, 0), (0.5, -1), (2.4, -1), (3, 0))
        .P(Ids.BodyAngleY, (0, 0), (0.6, -6), (2.4, -6), (3, 0))
        .Brows(-0.3, 1, 0.4, 2.4)
        .Eyes(0.7, 0.5, 2.4)
        .P(Ids.MouthForm, (0, 0), (0.5, -1), (2.5, -1), (3, 0))
        .P(Ids.ArmLA, (0, 0), (0.6, -4), (2.4, -4), (3, 0))
        .P(Ids.ArmRA, (0, 0), (0.6, -4), (2.4, -4), (3, 0))
        .Build();

    /// <summary>
    /// One table serves both directions. The side must be -1 or 1, because it multiplies the
    /// sideways keys and is used directly as the eye position. With -1 the head turns to -28 and
    /// tilts to 8, with 1 it turns to 28 and tilts to -8. Brows and mouth are the same for both.
    /// </summary>
    private static MotionSpec FlickSide(string name, int side) => new MotionBuilder(name, 2.6)
        .P(Ids.AngleX, (0, 0), (0.5, 28 * side), (2, 26 * side), (2.6, 0))
        .P(Ids.EyeBallX, (0, 0), (0.4, side), (2, side), (2.6, 0))
        .P(Ids.BodyAngleX, (0, 0), (0.5, 7 * side), (2, 7 * side), (2.6, 0))
        .P(Ids.AngleZ, (0, 0), (0.6, -8 * side), (2, -8 * side), (2.6, 0))
        .Brows(0.5, 0.3, 0.3, 2)
        .P(Ids.MouthForm, (0, 0), (0.4, 0.3), (2, 0.3), (2.6, 0))
        .Build();

    /// <summary>
    /// The eyes are shut from 0.4 to 2.8 and open again by 3.05, about when cheeks and mouth start
    /// to relax at 3. The sway keys come every 0.9 seconds, a quarter of the clip.
    /// </summary>
    private static MotionSpec Flick3_01() => new MotionBuilder("flick3_01", 3.6)
        .Eyes(0, 0.4, 2.8)
        .Smile(1, 0.4, 2.8)
        .P(Ids.Cheek, (0, 0), (0.6, 1), (3, 1), (3.6, 0))
        .P(Ids.AngleZ, (0, 0), (0.9, 10), (1.8, -6), (2.7, 8), (3.6, 0))
        .P(Ids.BodyAngleZ, (0, 0), (0.9, 3), (1.8, -3), (2.7, 2), (3.6, 0))
        .P(Ids.Breath, (0, 0), (1.2, 1), (2.4, 0), (3.6, 0))
        .P(Ids.MouthForm, (0, 0), (0.5, 1), (3, 1), (3.6, 0))
        .Build();

    /// <summary>
    /// The head shake takes four half-swings of (1.5 - 0.3) / 4 = 0.3 seconds, so it goes -10, 10,
    /// -10, 10, -10. Swing then brings it to 0 at 1.9 and adds a rest key at 2.8, while the rest of
    /// the pose holds until about 2.2.
    /// </summary>
    private static MotionSpec PinchIn01() => new MotionBuilder("pinch_in_01", 2.8)
        .P(Ids.BodyAngleY, (0, 0), (0.3, -8), (2.2, -7), (2.8, 0))
        .P(Ids.AngleY, (0, 0), (0.3, -6), (2.2, -6), (2.8, 0))
        .Swing(Ids.AngleX, 0.3, 1.5, -10, 10, 4)
        .Brows(0.6, 1, 0.2, 2.1)
        .P(Ids.Cheek, (0, 0), (0.3, 1), (2.3, 1), (2.8, 0))
        .P(Ids.MouthForm, (0, 0), (0.3, -0.6), (2.2, -0.6), (2.8, 0))
        .P(Ids.ArmLA, (0, 0), (0.3, 6), (2.2, 6), (2.8, 0))
        .P(Ids.ArmRA, (0, 0), (0.3, 6), (2.2, 6), (2.8, 0))
        .Build();

    /// <summary>
    /// Needs ArmB for the ArmRB curve to be seen. The arm goes to -6 here, the opposite way from
    /// the upward flick's 8.
    /// </summary>
    private static MotionSpec PinchOut01() => new MotionBuilder("pinch_out_01", 2.8)
        .ArmB()
        .P(Ids.ArmRB, (0, 0), (0.5, -6), (2.2, -6), (2.8, 0))
        .P(Ids.AngleY, (0, 0), (0.5, -10), (2.2, -8), (2.8, 0))
        .P(Ids.BodyAngleY, (0, 0), (0.5, 6), (2.2, 6), (2.8, 0))
        .Brows(0.2, 1, 0.4, 2.2)
        .P(Ids.MouthForm, (0, 0), (0.4, -0.7), (2.2, -0.7), (2.8, 0))
        .P(Ids.EyeBallY, (0, 0), (0.5, 0.4), (2.2, 0.4), (2.8, 0))
        .Build();

    /// <summary>
    /// The swings differ in start, length and count, so the parameters drift out of step. Head tilt
    /// and body tilt share their timing and move together, seven half-swings of 0.3 seconds. An odd
    /// count ends on the second value, so the tilt is at 18 at 2.2 and returns to 0 at 2.6.
    /// </summary>
    private static MotionSpec Shake01() => new MotionBuilder("shake_01", 3)
        .Swing(Ids.AngleZ, 0.1, 2.2, -18, 18, 7)
        .Swing(Ids.BodyAngleZ, 0.1, 2.2, -6, 6, 7)
        .Swing(Ids.AngleX, 0.2, 2.2, 12, -12, 5)
        .Swing(Ids.EyeBallX, 0.1, 2.4, -1, 1, 8)
        .Swing(Ids.EyeBallY, 0.25, 2.4, 1, -1, 7)
        .Brows(0.3, 1, 0.2, 2.4)
        .P(Ids.MouthForm, (0, 0), (0.3, -0.6), (2.4, -0.6), (3, 0))
        .P(Ids.Cheek, (0, 0), (0.5, 0.6), (2.4, 0.6), (3, 0))
        .Build();
}
