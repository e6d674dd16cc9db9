/*
 * Registers the front hair meshes with the builder, each bent by one sway parameter keyed at -1, 0
 * and 1. At 0 the sway fields return the point unchanged, so the middle key is the drawn shape.
 * Call order matters, because each mesh takes the next draw order, and the parent warps must
 * already be registered.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>Hair in front of the face: side locks, cap, fringe strands, brows over them, ribbons and ahoge.</summary>
internal static class HairRig
{
    private static readonly double[] Sym1 = [-1, 0, 1];

    public static void AddFrontMeshes(RigBuilder rig)
    {
        foreach (var id in new[] { "SideLockL", "SideLockR" })
            rig.Mesh(id, Ids.PartHair, Ids.WarpHairFront, [new Key(Ids.HairSide, Sym1)], SwayFields.Hang(Ids.HairSide, 430, 850, 26));
        rig.Mesh("HairFront", Ids.PartHair, Ids.WarpHairFront, [new Key(Ids.HairFront, Sym1)], SwayFields.Hang(Ids.HairFront, 320, 440, 5));
        for (int i = 0; i < HairArt.Strands.Length; i++)
        {
            // The remainder cycles the amplitude through 16, 21 and 26, so neighbouring strands
            // swing by different amounts.
            var s = HairArt.Strands[i];
            rig.Mesh($"HairStrand{i + 1}", Ids.PartHair, Ids.WarpHairFront, [new Key(Ids.HairFront, Sym1)],
                SwayFields.Hang(Ids.HairFront, s.RootY, s.TipY, 16 + (i % 3) * 5));
        }
        // Added here so the brows get draw orders after the strands and before the clip.
        FaceRig.AddBrows(rig);
        rig.Mesh("HairClip", Ids.PartHair, Ids.WarpHairFront, [new Key(Ids.HairFront, Sym1)], SwayFields.Hang(Ids.HairFront, 300, 560, 6));
        rig.Mesh("RibbonL", Ids.PartHair, Ids.WarpHairSide, [new Key(Ids.Ribbon, Sym1)], SwayFields.Flutter(Ids.Ribbon, 392, 412, 9));
        rig.Mesh("RibbonR", Ids.PartHair, Ids.WarpHairSide, [new Key(Ids.Ribbon, Sym1)], SwayFields.Flutter(Ids.Ribbon, 808, 412, 9));
        rig.Mesh("HairAhoge", Ids.PartHair, Ids.WarpHairFront, [new Key(Ids.HairFront, Sym1)], SwayFields.Stand(Ids.HairFront, 226, 138, 26));
    }
}
