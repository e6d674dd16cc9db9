/*
 * Adds the face's meshes from back to front and ties each to a FaceFields function, its keys and
 * its masks. The skin comes first because the hair shadow and the lashes are clipped to it, and
 * the mouth and eye interiors are clipped to MouthInner and the whites in the same way. AddBrows
 * stands apart from AddMeshes so that the hair can be added between them.
 */
using VelaPinkGenerator.Art;

namespace VelaPinkGenerator.Rig;

/// <summary>Face meshes on the face warp: skin, blush, mouth, eyes and brows.</summary>
internal static class FaceRig
{
    private static readonly double[] Sym1 = [-1, 0, 1];

    public static void AddMeshes(RigBuilder rig)
    {
        rig.Mesh("FaceSkin", Ids.PartFace, Ids.WarpFace);
        // The shadow hangs on the front hair's warp, so it moves with the fringe, while the skin
        // mask keeps it from spilling past the face.
        rig.Mesh("FaceHairShadow", Ids.PartFace, Ids.WarpHairFront, [new Key(Ids.HairFront, Sym1)],
            SwayFields.Hang(Ids.HairFront, 400, 560, 8), masks: ["FaceSkin"], blend: "Multiply");
        foreach (var id in new[] { "BlushL", "BlushR" })
            rig.Mesh(id, Ids.PartFace, Ids.WarpFace, [new Key(Ids.Cheek, 0, 1)], opacity: v => v.Of(Ids.Cheek));
        rig.Mesh("Nose", Ids.PartFace, Ids.WarpFace);
        // The extra key at 0.15 makes the mouth's inside fully opaque early; without it, it would
        // fade in across the whole opening.
        var mouthKeys = new[] { new Key(Ids.MouthOpenY, 0, 0.15, 1), new Key(Ids.MouthForm, Sym1) };
        rig.Mesh("MouthInner", Ids.PartMouth, Ids.WarpFace, mouthKeys, FaceFields.MouthInside, FaceFields.MouthInsideOpacity);
        // Teeth and tongue use the same field as their mask, so they deform with the opening.
        foreach (var id in new[] { "Teeth", "Tongue" })
            rig.Mesh(id, Ids.PartMouth, Ids.WarpFace, mouthKeys, FaceFields.MouthInside, FaceFields.MouthInsideOpacity, ["MouthInner"]);
        rig.Mesh("MouthLine", Ids.PartMouth, Ids.WarpFace, mouthKeys, FaceFields.MouthLine);

        foreach (var (s, ex, open, smile) in Eyes)
        {
            // The irises hide with the whites: a transparent mask still clips, so they fade themselves.
            var look = new[] { new Key(Ids.EyeBallX, Sym1), new Key(Ids.EyeBallY, Sym1), new Key(open, 0, 0.35, 1) };
            rig.Mesh("EyeWhite" + s, Ids.PartEyes, Ids.WarpFace, EyeKeys(open, smile), FaceFields.EyeWhite(ex, open, smile), v => FaceFields.EyeOpacity(v, open));
            rig.Mesh("Iris" + s, Ids.PartEyes, Ids.WarpFace, look, FaceFields.Look(15, 10), v => FaceFields.EyeOpacity(v, open), ["EyeWhite" + s]);
            // The shade follows the upper lash, so it comes down over the eye with the lid.
            rig.Mesh("EyeLidShade" + s, Ids.PartEyes, Ids.WarpFace, EyeKeys(open, smile), FaceFields.UpperLash(ex, open, smile),
                v => FaceFields.EyeOpacity(v, open), ["EyeWhite" + s], "Multiply");
            // The highlight travels 9 by 6 against the iris's 15 by 10, so it lags behind as the
            // eyes move.
            rig.Mesh("Highlight" + s, Ids.PartEyes, Ids.WarpFace, look, FaceFields.Look(9, 6), v => FaceFields.EyeOpacity(v, open), ["EyeWhite" + s]);
        }
        // Lashes get loops of their own so that they lie over both finished eyes, the upper ones
        // last.
        foreach (var (s, ex, open, smile) in Eyes)
        {
            rig.Mesh("LashLower" + s, Ids.PartEyes, Ids.WarpFace, EyeKeys(open, smile), FaceFields.LowerLash(ex, open, smile),
                v => FaceFields.LowerLashOpacity(v, open), ["FaceSkin"]);
        }
        // No opacity here: the upper lash stays visible as the line of the closed eye.
        foreach (var (s, ex, open, smile) in Eyes)
            rig.Mesh("LashUpper" + s, Ids.PartEyes, Ids.WarpFace, EyeKeys(open, smile), FaceFields.UpperLash(ex, open, smile), masks: ["FaceSkin"]);
    }

    /// <summary>Both eyes: suffix, centre x, and their open and smile parameters.</summary>
    private static readonly (string Suffix, double X, string Open, string Smile)[] Eyes =
    [
        ("L", FaceArt.CenterX - FaceArt.EyeOffset, Ids.EyeLOpen, Ids.EyeLSmile),
        ("R", FaceArt.CenterX + FaceArt.EyeOffset, Ids.EyeROpen, Ids.EyeRSmile),
    ];

    /// <summary>
    /// At 0 UpperLash switches to its closed curve, and 0.35 is where LowerLashOpacity turns to 1,
    /// so moving either key means checking those functions.
    /// </summary>
    private static Key[] EyeKeys(string open, string smile) => [new Key(open, 0, 0.35, 1), new Key(smile, 0, 1)];

    /// <summary>Brows are drawn over the fringe, so they are added after the hair.</summary>
    public static void AddBrows(RigBuilder rig)
    {
        foreach (var (s, side, y, form) in new[] { ("L", -1, Ids.BrowLY, Ids.BrowLForm), ("R", 1, Ids.BrowRY, Ids.BrowRForm) })
        {
            // The side mirrors the brow's centre around the face and also tells Brow which end is
            // the inner one.
            double ex = FaceArt.CenterX + side * FaceArt.EyeOffset;
            rig.Mesh("Brow" + s, Ids.PartFace, Ids.WarpFace, [new Key(y, -1, 0, 1), new Key(form, -1, 0, 1)], FaceFields.Brow(ex, side, y, form));
        }
    }
}
