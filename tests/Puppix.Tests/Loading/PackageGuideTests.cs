/*
 * Keeps the JSON examples in the package-file guide in step with the readers. The guide is loaded
 * once from the Docs folder in the output directory, its json code blocks are cut out, and each
 * test picks its block by a piece of text that occurs in no other. The blocks then go through the
 * real readers, and the results are compared with the values expected here.
 */
using System.Text.RegularExpressions;
using Puppix.Expressions;
using Puppix.Motions;
using Puppix.Physics;
using Puppix.Posing;
using Puppix.Settings;
using Puppix.Tests.Support;

namespace Puppix.Tests.Loading;

/// <summary>The examples of the package-file guide are read by the runtime as the guide says.</summary>
public partial class PackageGuideTests
{
    private const string Guide = "puppix-package-files.md";

    private static readonly string[] Examples = ReadExamples();

    /// <summary>
    /// Single fails on no match as well as on two, so a marker must stay unique when further
    /// examples are added to the guide.
    /// </summary>
    private static string Example(string marker) => Assert.Single(Examples, e => e.Contains(marker, StringComparison.Ordinal));

    private static string[] ReadExamples()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Docs", Guide));
        return [.. JsonBlock().Matches(text).Select(m => m.Groups[1].Value)];
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the first closing
    /// fence, so neighbouring blocks are not merged. The line feed must directly follow the word
    /// json.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    [Fact]
    public void The_settings_example_reads_without_problems()
    {
        var settings = ModelSettings.Read(Example("\"FileReferences\""), Guide);
        Assert.Empty(settings.Problems);
        Assert.Equal("vela.puppix.json", settings.Moc);
        Assert.Equal(["Idle", "Tap@Head"], settings.MotionGroups!.Select(g => g.Name));
        Assert.Equal(new MotionReference("motions/tap_head_01.motion3.json", "sounds/hello.wav", 0.3f, 0.5f), settings.MotionGroups![1].Motions[0]);
        Assert.Equal(["ParamEyeLOpen", "ParamEyeROpen"], settings.EyeBlinkParameters);
        Assert.Equal(new ModelLayout(0, 0, null, null, 2, null), settings.Layout);
    }

    [Fact]
    public void The_motion_example_has_the_values_the_guide_describes()
    {
        var clip = MotionReader.Read(Example("\"Curves\""), Guide);
        Assert.Equal([CurveTarget.Parameter, CurveTarget.PartOpacity, CurveTarget.Model], clip.Curves.Select(c => c.Target));
        var angle = clip.Curves[0];
        Assert.Equal(0f, angle.Evaluate(0), 3);
        // The angle rises to 12 at one second and falls back to 0 at two, so halfway down, at 1.5,
        // it is 6.
        Assert.Equal(12f, angle.Evaluate(1), 3);
        Assert.Equal(6f, angle.Evaluate(1.5f), 3);
        Assert.Equal(0f, angle.Evaluate(2), 3);
        // A stepped curve: the value stays 0 until the very moment of the key and then jumps to 1,
        // with no blend between.
        Assert.Equal([0f, 1f], [clip.Curves[1].Evaluate(0.99f), clip.Curves[1].Evaluate(1)]);
        Assert.Equal(0f, clip.Curves[2].FadeInTime);
        Assert.Equal(new MotionEvent(1.2f, "wave"), Assert.Single(clip.Events));
    }

    [Fact]
    public void The_expression_pose_and_physics_examples_read_against_a_model_with_their_ids()
    {
        // Pose and physics are read against the parts and parameters of a model, so it declares
        // ids for the examples to refer to.
        var model = ModelJson.Model("""
            "Parameters": [ { "Id": "ParamAngleX", "Min": -30, "Default": 0, "Max": 30 },
                            { "Id": "ParamAngleZ", "Min": -30, "Default": 0, "Max": 30 },
                            { "Id": "ParamHairFront", "Min": -30, "Default": 0, "Max": 30 } ],
            "Parts": [ { "Id": "PartArmA" }, { "Id": "PartHandA" }, { "Id": "PartArmB", "Opacity": 0 }, { "Id": "PartHandB", "Opacity": 0 } ]
            """);
        var expression = Expression.Read(Example("\"Blend\": \"Overwrite\""), Guide);
        Assert.Equal(3, expression.Entries.Count);
        Assert.Equal(1, Pose.Read(Example("\"Link\""), Guide, model.Parts).GroupCount);
        Assert.Equal(1, PhysicsRig.Read(Example("\"PhysicsSettings\""), Guide, model.Parameters).SettingCount);
    }
}
