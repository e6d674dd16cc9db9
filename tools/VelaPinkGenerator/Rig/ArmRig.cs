/*
 * Adds the deformers and meshes of four arms, a left and a right one for each of two sets, from
 * one table. Each arm is a chain: the shoulder turns on the body and the elbow turns on the
 * shoulder. AddDeformers has to run before AddMeshes, which attaches meshes to those deformers by
 * name.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>Two arm sets, each arm a shoulder rotation with an elbow rotation below it.</summary>
internal static class ArmRig
{
    private static readonly double[] Sym10 = [-10, 0, 10];

    /// <summary>
    /// The degrees are per unit of the arm's parameter: at 10, "BR" turns -5 degrees at the
    /// shoulder and 25 at the elbow.
    /// </summary>
    private sealed record Arm(string Name, string Parameter, (float X, float Y) Shoulder, (float X, float Y) Elbow,
        double ShoulderDegrees, double ElbowDegrees, string Part);

    private static readonly Arm[] Arms =
    [
        new("AL", Ids.ArmLA, ArmArt.ShoulderL, ArmArt.ElbowAL, 1.0, 0.8, Ids.PartArmA),
        new("AR", Ids.ArmRA, ArmArt.ShoulderR, ((float)(1200 - ArmArt.ElbowAL.X), ArmArt.ElbowAL.Y), -1.0, -0.8, Ids.PartArmA),
        new("BL", Ids.ArmLB, ArmArt.ShoulderL, ArmArt.ElbowBL, 0.5, 0.6, Ids.PartArmB),
        new("BR", Ids.ArmRB, ArmArt.ShoulderR, ArmArt.ElbowBR, -0.5, 2.5, Ids.PartArmB),
    ];

    private static string Shoulder(Arm arm) => "RotArm" + arm.Name;

    private static string Elbow(Arm arm) => "RotFore" + arm.Name;

    public static void AddDeformers(RigBuilder rig, Key[] bodyKeys,
        Func<IReadOnlyDictionary<string, double>, double, double, (double X, double Y)> onBody)
    {
        foreach (var arm in Arms)
        {
            // The shoulder hangs on the body's rotation, not its warp, so its origin is bent
            // through onBody and needs the body keys too.
            rig.Rotation(Shoulder(arm), Ids.RotBody, [new Key(arm.Parameter, Sym10), .. bodyKeys], v =>
            {
                var (x, y) = onBody(v, arm.Shoulder.X, arm.Shoulder.Y);
                return (x, y, v.Of(arm.Parameter) * arm.ShoulderDegrees);
            });
            // The elbow inherits that movement from the shoulder and needs only its own parameter.
            rig.Rotation(Elbow(arm), Shoulder(arm), [new Key(arm.Parameter, Sym10)],
                v => (arm.Elbow.X, arm.Elbow.Y, v.Of(arm.Parameter) * arm.ElbowDegrees));
        }
    }

    public static void AddMeshes(RigBuilder rig)
    {
        foreach (var arm in Arms)
        {
            rig.Mesh($"Arm{arm.Name}_Fore", arm.Part, Elbow(arm));
            rig.Mesh($"Arm{arm.Name}_Upper", arm.Part, Shoulder(arm));
            rig.Mesh($"Arm{arm.Name}_Sleeve", arm.Part, Shoulder(arm));
        }
    }
}
