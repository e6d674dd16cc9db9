/*
 * Holds the string ids that tie parameters, parts, deformers and hit areas together across the
 * rig, plus the lookup that fields use to read a key combination. The same constant has to be used
 * where an object is registered and where it is referred to, since lookups compare ids exactly.
 */
namespace VelaPinkGenerator.Rig;

/// <summary>Parameter, part and deformer ids of the character.</summary>
internal static class Ids
{
    /// <summary>
    /// A field may read a parameter its object has no key on: Of then gives 0, so a head turn keyed
    /// on AngleX alone is computed with no pitch.
    /// </summary>
    public const string AngleX = "ParamAngleX", AngleY = "ParamAngleY", AngleZ = "ParamAngleZ";
    public const string EyeLOpen = "ParamEyeLOpen", EyeROpen = "ParamEyeROpen";
    public const string EyeLSmile = "ParamEyeLSmile", EyeRSmile = "ParamEyeRSmile";
    public const string EyeBallX = "ParamEyeBallX", EyeBallY = "ParamEyeBallY";
    public const string BrowLY = "ParamBrowLY", BrowRY = "ParamBrowRY", BrowLForm = "ParamBrowLForm", BrowRForm = "ParamBrowRForm";
    public const string MouthOpenY = "ParamMouthOpenY", MouthForm = "ParamMouthForm", Cheek = "ParamCheek";
    public const string BodyAngleX = "ParamBodyAngleX", BodyAngleY = "ParamBodyAngleY", BodyAngleZ = "ParamBodyAngleZ";
    public const string Breath = "ParamBreath";
    public const string HairFront = "ParamHairFront", HairSide = "ParamHairSide", HairBack = "ParamHairBack", HairTail = "ParamHairTail";
    public const string Ribbon = "ParamRibbon", BowSway = "ParamBowSway", Skirt = "ParamSkirt";
    public const string ArmLA = "ParamArmLA", ArmRA = "ParamArmRA", ArmLB = "ParamArmLB", ArmRB = "ParamArmRB";

    public const string PartBody = "PartBody", PartHead = "PartHead", PartHair = "PartHair", PartFace = "PartFace";
    public const string PartEyes = "PartEyes", PartMouth = "PartMouth", PartArmA = "PartArmA", PartArmB = "PartArmB";
    public const string PartHitArea = "PartHitArea";

    /// <summary>
    /// RigBuilder finds a parent's frame by these ids, so a deformer must be registered before
    /// anything names it as parent.
    /// </summary>
    public const string RotBody = "RotBody", WarpBody = "WarpBody", WarpBow = "WarpBow", RotHead = "RotHead";
    public const string WarpFace = "WarpFace", WarpHairFront = "WarpHairFront", WarpHairBack = "WarpHairBack", WarpHairSide = "WarpHairSide";

    public const string HitAreaHead = "HitAreaHead", HitAreaBody = "HitAreaBody";

    /// <summary>Value of a parameter in a key combination, or 0 when the object has no key on it.</summary>
    public static double Of(this IReadOnlyDictionary<string, double> values, string id) =>
        values.TryGetValue(id, out double v) ? v : 0;
}
