/*
 * Poses the test character in named frames and compares the drawing commands it records with text
 * files. Pose sets parameters or plays a motion and then advances the host, because the mesh lines
 * describe the last frame drawn. A second test checks only how those meshes are grouped into
 * batches.
 */
namespace Dawnbell.Tests.Models;

/// <summary>
/// The recorded drawing of the test character at fixed frames, against stored expectations (Models/Expected/NAME.txt).
/// Set DAWNBELL_WRITE_EXPECTED=1 to write them anew after a deliberate change, then read the difference before committing.
/// </summary>
public sealed class ViewDrawingTests
{
    public static TheoryData<string> Frames => ["rest", "cheek_mouth", "turned", "tap_0.6s", "faded"];

    [Theory]
    [MemberData(nameof(Frames))]
    public void Recorded_draw_list_matches_the_stored_frame(string frame)
    {
        var fixture = new RenderFixture();
        Pose(fixture, frame);
        var actual = fixture.MeshLines();
        var source = Path.Combine(SourceFolder(), "Models", "Expected", frame + ".txt");
        if (Environment.GetEnvironmentVariable("DAWNBELL_WRITE_EXPECTED") == "1")
        {
            // Written to the source tree, while the comparison reads the copy beside the test
            // binaries. Nothing is compared in this mode, so the test passes.
            File.WriteAllLines(source, actual);
            return;
        }

        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Models", "Expected", frame + ".txt"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Draw_calls_follow_texture_blend_and_mask_changes()
    {
        var fixture = new RenderFixture();
        Pose(fixture, "cheek_mouth");
        var batches = fixture.MeshLines().Where(l => l.StartsWith("mesh-batch", StringComparison.Ordinal)).ToList();
        // Only neighbours in drawing order share a batch: the last mesh has the same state as the
        // first four but stays separate.
        Assert.Equal(
            ["mesh-batch tex0 Normal mask none x4", "mesh-batch tex1 Normal mask 0 x2", "mesh-batch tex1 Multiply mask none x1", "mesh-batch tex1 Additive mask none x1", "mesh-batch tex0 Normal mask none x1"],
            batches);
    }

    /// <summary>
    /// "rest" has no case of its own and gets just the final step.
    /// </summary>
    private static void Pose(RenderFixture fixture, string frame)
    {
        var parameters = fixture.Model.Parameters;
        switch (frame)
        {
            case "cheek_mouth":
                parameters.SetValue("ParamCheek", 1);
                parameters.SetValue("ParamMouthOpenY", 1);
                break;
            case "turned":
                parameters.SetValue("ParamAngleX", 30);
                parameters.SetValue("ParamAngleZ", -30);
                break;
            case "tap_0.6s":
                Assert.True(fixture.Model.Motions.Play("tap"));
                fixture.Host.Run(0.6f);
                // Returns early because the run has drawn its frames; another step would go past
                // 0.6 seconds.
                return;
            case "faded":
                // Under a half-transparent canvas group every mesh is drawn at half its opacity.
                fixture.Node.AddComponent<Dawnbell.Engine.CanvasGroup>().Alpha = 0.5f;
                break;
        }

        fixture.Host.Step();
    }

    /// <summary>
    /// The compiler fills in this file's path, and removing the file name and then "Models" leaves
    /// the project folder.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetDirectoryName(Path.GetDirectoryName(path))!;
}
