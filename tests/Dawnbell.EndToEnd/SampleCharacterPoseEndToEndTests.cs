using Dawnbell.EndToEnd.Support;
using SkiaSharp;

namespace Dawnbell.EndToEnd;

/// <summary>
/// The sample character in the preview's real window, posed still at fixed times of its idle and of three motions
/// (through the preview's DAWNBELL_PREVIEW_POSE variable) and compared with stored pictures.
/// </summary>
public class SampleCharacterPoseEndToEndTests
{
    /// <summary>The live frame-time readout at the top of the 540 x 960 window.</summary>
    private static readonly SKRectI Readout = new(0, 0, 540, 30);

    /// <summary>
    /// Posed frames repeat exactly, so the allowance is far below <see cref="ReferenceImage.Default"/>: about 100 pixels,
    /// less than one iris, may change clearly.
    /// </summary>
    private static readonly ReferenceImage.Tolerance Tight = new(40, 0.0002, 0.5);

    /// <summary>A moving frame's softer outlines: measured 0.63 % of the pixels by more than 40, mean difference 1.1.</summary>
    private static readonly ReferenceImage.Tolerance Moving = new(40, 0.01, 2);

    [DisplayTheory]
    [InlineData("tap_head_01@soon", "\"tap_head_01@soon\" is not CLIP@SECONDS")]
    [InlineData("idle_01@1e9", "\"idle_01@1e9\" is not CLIP@SECONDS")]
    [InlineData("no_such_clip@1", "names no loaded motion \"no_such_clip\"")]
    public void A_bad_pose_is_logged_and_the_preview_opens_as_usual(string pose, string warning)
    {
        using var program = Open(pose);
        Assert.Contains("PuppixPreview: DAWNBELL_PREVIEW_POSE " + warning, Log(program), StringComparison.Ordinal);
        Assert.Equal("Still", program.FindNode("Canvas/Still/Label")?["text"]?.GetValue<string>());
        Assert.True(program.Quit());
    }

    [DisplayTheory]
    [InlineData("vela-pink-idle", "idle_01@2")]
    [InlineData("vela-pink-tap-head", "tap_head_01@1")]
    [InlineData("vela-pink-shake", "shake_01@1.2")]
    [InlineData("vela-pink-alarm-ohayou", "alarm_ohayou@1.2")]
    public void Sample_character_posed_at_a_motion_time_matches_its_picture(string name, string pose)
    {
        using var program = Open(pose);
        Assert.Contains($"PuppixPreview: posed {pose[..pose.LastIndexOf('@')]} at", Log(program), StringComparison.Ordinal);
        Assert.Equal("Still: on", program.FindNode("Canvas/Still/Label")?["text"]?.GetValue<string>());
        using (Screenshot.Take(program, name))
        {
        }

        ReferenceImage.AssertMatches(Path.Combine(Screenshot.Folder, name + ".png"), name, Tight, Readout);
        Assert.True(program.Quit());
    }

    /// <summary>
    /// A moving character is drawn at half the resolution under the software rasteriser and composed between the pictures
    /// below and above it: softer outlines, nothing missing or out of place (a part left undrawn shows magenta).
    /// </summary>
    [DisplayFact]
    public void Sample_character_drawn_as_a_moving_frame_stays_close_to_its_picture()
    {
        using var program = Open("idle_01@2");
        var path = Path.Combine(Screenshot.Folder, "vela-pink-idle-moving.png");
        var answer = program.Send("screenshot", ("path", path), ("moving", true));
        Assert.True(answer["ok"]?.GetValue<bool>(), $"screenshot failed: {answer}");
        ReferenceImage.AssertMatches(path, "vela-pink-idle", Moving, Readout);
        Assert.True(program.Quit());
    }

    private static DawnbellProcess Open(string pose)
    {
        var program = DawnbellProcess.StartWithEnvironment(
            new Dictionary<string, string> { ["DAWNBELL_PREVIEW_POSE"] = pose }, null, "--scene", "PuppixPreview");
        Assert.True(program.WaitForScene("PuppixPreview"), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        return program;
    }

    private static string Log(DawnbellProcess program) =>
        string.Join('\n', program.Send("log")["lines"]!.AsArray().Select(l => l!.GetValue<string>()));
}
