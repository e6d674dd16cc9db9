using Puppix.Rig;

namespace Puppix.Motions;

/// <summary>A clip registered with a player, with its curves bound to the model's indices.</summary>
internal sealed class ClipEntry
{
    public const int ModelEyeBlink = 0;
    public const int ModelLipSync = 1;
    public const int ModelOpacity = 2;

    public ClipEntry(string name, MotionClip clip, float fadeIn, float fadeOut, ParameterSet parameters, PartSet parts)
    {
        Name = name;
        Clip = clip;
        Fade = new MotionFade(name, fadeIn, fadeOut, clip.Duration);
        Targets = new int[clip.Curves.Count];
        for (var i = 0; i < Targets.Length; i++)
        {
            var curve = clip.Curves[i];
            Targets[i] = curve.Target switch
            {
                CurveTarget.Parameter => parameters.IndexOf(curve.Id),
                CurveTarget.PartOpacity => parts.IndexOf(curve.Id),
                _ => curve.Id switch
                {
                    "EyeBlink" => ModelEyeBlink,
                    "LipSync" => ModelLipSync,
                    "Opacity" => ModelOpacity,
                    _ => -1,
                },
            };
        }
    }

    public string Name { get; }

    public MotionClip Clip { get; }

    public MotionFade Fade { get; }

    /// <summary>Per curve: parameter index, part index or model curve code; -1 when the model lacks it.</summary>
    public int[] Targets { get; }
}
