/*
 * Builds the alarm motions as keyframe data through MotionBuilder; nothing is played here. Each
 * chain starts from a name and a length, adds movement for parameters in Ids, and ends with Build,
 * which gives the MotionSpec. Two greetings share the Wave helper and differ only in name and nod,
 * while the rest are written out in All. In the P calls the pairs are time and value, running from
 * (0, 0) to value 0 at the motion's full length, so those parameters start and finish at zero.
 */
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Motions;

/// <summary>Wake-up motions, one for each alarm line of the same name.</summary>
internal static class AlarmMotions
{
    /// <summary>
    /// Builds a new list and new specs on every call. The times are literals, so a changed length
    /// means moving the last P keys too: alarm_chikoku lasts 2.8 and its P tracks end at (2.8, 0).
    /// Swings of ArmRB follow a call to ArmB(), while ArmLA and ArmRA are keyed without it.
    /// </summary>
    public static IReadOnlyList<MotionSpec> All() =>
    [
        Wave("alarm_ohayou", 2.4, nod: true),
        new MotionBuilder("alarm_asadayo", 3)
            .ArmB().Swing(Ids.ArmRB, 0.2, 2.2, -10, 10, 8)
            .P(Ids.BodyAngleY, (0, 0), (0.3, -7), (2.4, -6), (3, 0))
            .P(Ids.AngleY, (0, 0), (0.3, 10), (2.4, 8), (3, 0))
            .Brows(0.8, 0, 0.2, 2.4)
            .P(Ids.MouthForm, (0, 0), (0.3, 0.6), (2.4, 0.6), (3, 0))
            .Build(),
        new MotionBuilder("alarm_iiichinichi", 3.2)
            .Eyes(0, 0.5, 2.5).Smile(1, 0.5, 2.5)
            .P(Ids.Cheek, (0, 0), (0.5, 1), (2.6, 1), (3.2, 0))
            .Swing(Ids.AngleZ, 0.3, 2.4, -10, 10, 4)
            .Swing(Ids.BodyAngleX, 0.3, 2.4, -5, 5, 4)
            .P(Ids.MouthForm, (0, 0), (0.3, 1), (2.8, 1), (3.2, 0))
            .Build(),
        new MotionBuilder("alarm_chikoku", 2.8)
            .Swing(Ids.AngleX, 0.15, 1.6, -16, 16, 6)
            .P(Ids.ArmLA, (0, 0), (0.2, 10), (2.2, 9), (2.8, 0))
            .P(Ids.ArmRA, (0, 0), (0.2, 10), (2.2, 9), (2.8, 0))
            .Brows(0.7, 1, 0.15, 2.2)
            .P(Ids.MouthForm, (0, 0), (0.2, -0.6), (2.2, -0.5), (2.8, 0))
            .P(Ids.BodyAngleY, (0, 0), (0.2, 5), (2.2, 4), (2.8, 0))
            .Build(),
        new MotionBuilder("alarm_nee", 3.2)
            .P(Ids.AngleZ, (0, 0), (0.5, 15), (1.3, 12), (1.6, 16), (2.6, 14), (3.2, 0))
            .P(Ids.AngleX, (0, 0), (0.5, -10), (2.6, -10), (3.2, 0))
            .P(Ids.EyeBallX, (0, 0), (0.5, 0.4), (2.6, 0.4), (3.2, 0))
            .P(Ids.BodyAngleX, (0, 0), (0.5, -5), (2.6, -5), (3.2, 0))
            .Brows(0.5, 0.5, 0.4, 2.6)
            .P(Ids.MouthForm, (0, 0), (0.4, 0.4), (2.6, 0.4), (3.2, 0))
            .Build(),
        new MotionBuilder("alarm_okinaito", 3)
            .ArmB().Swing(Ids.ArmRB, 0.3, 2.3, -10, 10, 10)
            .Brows(-0.3, -1, 0.2, 2.3)
            .Smile(0.5, 0.2, 2.3)
            .P(Ids.MouthForm, (0, 0), (0.3, 1), (2.4, 1), (3, 0))
            .P(Ids.AngleZ, (0, 0), (0.4, -10), (2.4, -10), (3, 0))
            .P(Ids.BodyAngleX, (0, 0), (0.4, 6), (2.4, 6), (3, 0))
            .Build(),
        Wave("alarm_goodmorning", 2.4, nod: false),
        new MotionBuilder("alarm_riseandshine", 3.4)
            .P(Ids.ArmLA, (0, 0), (0.5, 10), (2.6, 10), (3.4, 0))
            .P(Ids.ArmRA, (0, 0), (0.5, 10), (2.6, 10), (3.4, 0))
            .P(Ids.BodyAngleY, (0, 0), (0.6, 10), (2.6, 9), (3.4, 0))
            .P(Ids.AngleY, (0, 0), (0.6, 14), (2.6, 12), (3.4, 0))
            .Eyes(0, 0.5, 1.6).Smile(1, 0.5, 2.8)
            .P(Ids.Breath, (0, 0), (0.8, 1), (2.6, 1), (3.4, 0))
            .P(Ids.MouthForm, (0, 0), (0.4, 1), (3, 1), (3.4, 0))
            .Build(),
        new MotionBuilder("alarm_sleepyhead", 2.8)
            .P(Ids.AngleZ, (0, 0), (0.4, -12), (2.2, -12), (2.8, 0))
            .P(Ids.AngleY, (0, 0), (0.4, -6), (1, 4), (1.6, -4), (2.8, 0))
            .Brows(0.4, 0.8, 0.3, 2.2)
            .Smile(0.4, 0.3, 2.2)
            .P(Ids.MouthForm, (0, 0), (0.3, 0.6), (2.2, 0.6), (2.8, 0))
            .P(Ids.BodyAngleZ, (0, 0), (0.5, -4), (2.2, -4), (2.8, 0))
            .Build(),
        new MotionBuilder("alarm_late", 2.8)
            .Swing(Ids.BodyAngleX, 0.1, 1.8, -7, 7, 6)
            .Swing(Ids.AngleX, 0.15, 1.9, -12, 12, 6)
            .Brows(0.8, 1, 0.1, 2.2)
            .P(Ids.MouthForm, (0, 0), (0.2, -0.8), (2.2, -0.6), (2.8, 0))
            .P(Ids.ArmLA, (0, 0), (0.2, 8), (2.2, 8), (2.8, 0))
            .P(Ids.ArmRA, (0, 0), (0.2, 8), (2.2, 8), (2.8, 0))
            .Build(),
    ];

    /// <summary>
    /// Later key times are counted back from the duration: with 2.4, the swing's end argument is
    /// 1.8 and the cheek holds until 1.9. At 0.8 or less they would collide with the fixed early
    /// keys, and with nod the duration must also stay above 1.2.
    /// </summary>
    private static MotionSpec Wave(string name, double duration, bool nod)
    {
        var m = new MotionBuilder(name, duration)
            .ArmB().Swing(Ids.ArmRB, 0.2, duration - 0.6, -10, 10, 6)
            .Smile(1, 0.2, duration - 0.5)
            .P(Ids.Cheek, (0, 0), (0.3, 0.6), (duration - 0.5, 0.6), (duration, 0))
            .P(Ids.MouthForm, (0, 0), (0.2, 1), (duration - 0.3, 1), (duration, 0))
            .P(Ids.AngleZ, (0, 0), (0.4, 8), (duration - 0.4, 8), (duration, 0));
        // The nod goes to -10, then 6, and settles at 0 by 1.2. The result of P is dropped, so
        // this relies on the call changing m itself.
        if (nod)
            m.P(Ids.AngleY, (0, 0), (0.3, -10), (0.7, 6), (1.2, 0), (duration, 0));
        return m.Build();
    }
}
