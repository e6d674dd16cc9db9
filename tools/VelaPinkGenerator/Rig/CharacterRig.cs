/*
 * Assembles the character's rig in a RigBuilder and returns the finished ModelSpec. Build first
 * registers parameters and parts, then the deformers that hang on each other, and last the meshes,
 * which refer to all of these by id. RotBody is the root: the body warp, the head and the arms
 * hang on it, and the face and hair warps hang on the head. Mesh order matters as well, because it
 * decides what is drawn over what.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>The complete rig of the sample character: parameters, parts, deformers and meshes.</summary>
internal static class CharacterRig
{
    private static readonly double[] Sym10 = [-10, 0, 10];
    private static readonly double[] Sym30 = [-30, 0, 30];
    private static readonly double[] Sym1 = [-1, 0, 1];

    /// <summary>Degrees the head tilts per unit of ParamAngleZ.</summary>
    private const double HeadTiltPerUnit = 0.45;

    public static ModelSpec Build(Atlas atlas)
    {
        var rig = new RigBuilder(atlas);
        AddParameters(rig);
        AddParts(rig);
        AddDeformers(rig);
        AddMeshes(rig);
        return rig.Build();
    }

    private static void AddParameters(RigBuilder rig)
    {
        // The three numbers are minimum, default and maximum; the eyes below are the one group
        // that rests at its maximum, fully open.
        foreach (var id in new[] { Ids.AngleX, Ids.AngleY, Ids.AngleZ })
            rig.Parameter(id, -30, 0, 30);
        foreach (var id in new[] { Ids.EyeLOpen, Ids.EyeROpen })
            rig.Parameter(id, 0, 1, 1);
        foreach (var id in new[] { Ids.EyeLSmile, Ids.EyeRSmile, Ids.MouthOpenY, Ids.Cheek, Ids.Breath })
            rig.Parameter(id, 0, 0, 1);
        foreach (var id in new[] { Ids.EyeBallX, Ids.EyeBallY, Ids.BrowLY, Ids.BrowRY, Ids.BrowLForm, Ids.BrowRForm, Ids.MouthForm })
            rig.Parameter(id, -1, 0, 1);
        foreach (var id in new[] { Ids.BodyAngleX, Ids.BodyAngleY, Ids.BodyAngleZ })
            rig.Parameter(id, -10, 0, 10);
        foreach (var id in new[] { Ids.HairFront, Ids.HairSide, Ids.HairBack, Ids.HairTail, Ids.Ribbon, Ids.BowSway, Ids.Skirt })
            rig.Parameter(id, -1, 0, 1);
        foreach (var id in new[] { Ids.ArmLA, Ids.ArmRA, Ids.ArmLB, Ids.ArmRB })
            rig.Parameter(id, -10, 0, 10);
    }

    private static void AddParts(RigBuilder rig)
    {
        rig.Part(Ids.PartBody);
        rig.Part(Ids.PartHead, parent: Ids.PartBody);
        rig.Part(Ids.PartHair, parent: Ids.PartHead);
        rig.Part(Ids.PartFace, parent: Ids.PartHead);
        rig.Part(Ids.PartEyes, parent: Ids.PartFace);
        rig.Part(Ids.PartMouth, parent: Ids.PartFace);
        rig.Part(Ids.PartArmA, parent: Ids.PartBody);
        rig.Part(Ids.PartArmB, 0, Ids.PartBody);
        rig.Part(Ids.PartHitArea);
    }

    /// <summary>A rotation whose origin rides on the bending body.</summary>
    private static (double X, double Y) OnBody(IReadOnlyDictionary<string, double> v, double x, double y) => BodyFields.Body(v, x, y);

    /// <summary>
    /// These are the inputs of BodyFields.Body, so whatever is placed through OnBody must carry
    /// them all. They span 3 * 3 * 2 = 18 key combinations.
    /// </summary>
    private static readonly Key[] BodyKeys = [new(Ids.BodyAngleX, Sym10), new(Ids.BodyAngleY, Sym10), new(Ids.Breath, 0, 1)];

    private static void AddDeformers(RigBuilder rig)
    {
        // The whole figure leans around a point just below the hips, by at most 5 degrees.
        rig.Rotation(Ids.RotBody, null, [new Key(Ids.BodyAngleZ, Sym10)], v => (600, 1560, v.Of(Ids.BodyAngleZ) * 0.5));
        rig.Warp(Ids.WarpBody, Ids.RotBody, (320, 680, 880, 1812), 8, 10, BodyKeys, BodyFields.Field);
        // The bow's warp sits inside the body warp, so it bends with the chest before adding its
        // own sway.
        rig.Warp(Ids.WarpBow, Ids.WarpBody, (520, 940, 680, 1150), 4, 4, [new Key(Ids.BowSway, Sym1)],
            SwayFields.Hang(Ids.BowSway, 1000, 1130, 12));
        // The head hangs on the body's rotation rather than its warp, so it is carried along
        // without being distorted. Only its neck point, (600, 775), follows the bend, which is why
        // the body keys are needed. At ParamAngleZ 30 it tilts 30 * 0.45 = 13.5 degrees.
        rig.Rotation(Ids.RotHead, Ids.RotBody, [new Key(Ids.AngleZ, Sym30), .. BodyKeys], v =>
        {
            var (x, y) = OnBody(v, 600, 775);
            return (x, y, v.Of(Ids.AngleZ) * HeadTiltPerUnit);
        });
        // The face and three hair layers turn on the same keys but with different depth functions,
        // which is what shifts them against each other.
        var turnKeys = new[] { new Key(Ids.AngleX, Sym30), new Key(Ids.AngleY, Sym30) };
        rig.Warp(Ids.WarpFace, Ids.RotHead, (380, 320, 820, 810), 10, 10, turnKeys, HeadFields.Turn(HeadFields.FaceDepth));
        rig.Warp(Ids.WarpHairFront, Ids.RotHead, (320, 100, 880, 880), 10, 12, turnKeys, HeadFields.Turn(HeadFields.FrontHairDepth));
        rig.Warp(Ids.WarpHairBack, Ids.RotHead, (300, 170, 900, 1080), 10, 12, turnKeys, HeadFields.Turn(HeadFields.BackHairDepth));
        rig.Warp(Ids.WarpHairSide, Ids.RotHead, (220, 330, 980, 1380), 6, 10, turnKeys, HeadFields.Turn(HeadFields.SideHairDepth));
        ArmRig.AddDeformers(rig, BodyKeys, OnBody);
    }

    private static void AddMeshes(RigBuilder rig)
    {
        // Meshes are added from back to front: the back hair comes before the body, and the front
        // hair after the face.
        rig.Mesh("HairBack", Ids.PartHair, Ids.WarpHairBack, [new Key(Ids.HairBack, Sym1)], SwayFields.Hang(Ids.HairBack, 420, 1040, 16));
        rig.Mesh("HairBackInner", Ids.PartHair, Ids.WarpHairBack, [new Key(Ids.HairBack, Sym1)], SwayFields.Hang(Ids.HairBack, 420, 1040, 16));
        // The tails turn back against a head tilt, so they keep hanging down instead of swinging out stiffly.
        foreach (var (id, tieX) in new[] { ("TwinTailL", 392.0), ("TwinTailR", 808.0) })
        {
            // The turn back cancels 65% of the head's tilt: at 13.5 degrees the tail takes back
            // about 8.8 and keeps 4.7. The sway is applied after it. The tie points, 392 and 808,
            // mirror each other around x 600.
            rig.Mesh(id, Ids.PartHair, Ids.WarpHairSide, [new Key(Ids.HairTail, Sym1), new Key(Ids.AngleZ, Sym30)],
                SwayFields.Flutter(Ids.AngleZ, tieX, 412, -HeadTiltPerUnit * 0.65).Then(SwayFields.Hang(Ids.HairTail, 430, 1350, 60, 0.1)));
        }
        rig.Mesh("LegL", Ids.PartBody, Ids.WarpBody);
        rig.Mesh("LegR", Ids.PartBody, Ids.WarpBody);
        rig.Mesh("Skirt", Ids.PartBody, Ids.WarpBody, [new Key(Ids.Skirt, Sym1)], SwayFields.Hang(Ids.Skirt, 1240, 1670, 14, 0.05));
        rig.Mesh("Torso", Ids.PartBody, Ids.WarpBody);
        rig.Mesh("Neck", Ids.PartBody, Ids.WarpBody);
        rig.Mesh("CollarL", Ids.PartBody, Ids.WarpBody);
        rig.Mesh("CollarR", Ids.PartBody, Ids.WarpBody);
        // Only the tails hang on the bow's warp; the knot below stays on the body.
        rig.Mesh("BowTails", Ids.PartBody, Ids.WarpBow);
        rig.Mesh("ChestBow", Ids.PartBody, Ids.WarpBody);
        ArmRig.AddMeshes(rig);
        FaceRig.AddMeshes(rig);
        HairRig.AddFrontMeshes(rig);
        AddHitAreas(rig);
    }

    private static void AddHitAreas(RigBuilder rig)
    {
        // Hit meshes take their texture from the atlas's blank slot, as they mark touch regions
        // rather than artwork.
        var blank = rig.Atlas.Slots[CharacterArt.Blank];
        // An ellipse around the head, 260 wide and 300 high from its centre. It hangs on RotHead,
        // so it follows the tilt but not the face warp's turn.
        rig.HitMesh(Ids.HitAreaHead, Ids.PartHitArea, Ids.RotHead, GridMesh.Solid(340, 190, 860, 780, 10, 12, blank,
            (x, y) => Math.Pow((x - 600) / 260, 2) + Math.Pow((y - 485) / 300, 2) <= 1));
        // The half-width starts at 150 and grows by a tenth of the height passed, reaching the
        // grid's edge, 180, at y 1140.
        rig.HitMesh(Ids.HitAreaBody, Ids.PartHitArea, Ids.WarpBody, GridMesh.Solid(420, 840, 780, 1660, 6, 10, blank,
            (x, y) => Math.Abs(x - 600) <= 150 + (y - 840) * 0.1));
    }
}
