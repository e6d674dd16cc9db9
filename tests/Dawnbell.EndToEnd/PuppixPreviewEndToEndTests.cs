using Dawnbell.EndToEnd.Support;
using SkiaSharp;

namespace Dawnbell.EndToEnd;

/// <summary>
/// The character preview in a real window under the software renderer: the test character held still and compared with
/// stored pictures, plus direct checks of clipping masks, soft edges and blend modes at known pixels.
/// The 540 x 960 window shows the canvas at half size; the test character's 200-unit canvas fills the 1080-unit-wide
/// model area, so a model unit is 2.7 pixels and the model centre (100, 100) is at pixel (270, 287.5).
/// </summary>
public class PuppixPreviewEndToEndTests
{
    private static readonly SKRectI Readout = new(0, 0, 540, 30);

    private static string FixtureModel => Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test", "fixture.model3.json");

    [DisplayFact]
    public void Test_character_held_still_matches_its_pictures_with_clipped_eyes_and_clean_edges()
    {
        using var program = Open(FixtureModel);
        program.Tap("Canvas/Still");
        program.Send("wait", ("seconds", 0.3));
        var rest = Shoot(program, "puppix-fixture-rest");
        using (var shot = Screenshot.Take(program, "puppix-fixture-rest"))
        {
            var backdrop = Pixel(shot, 150, 100);
            Assert.True(Near(Pixel(shot, 217, 191), backdrop), $"the left eye's outer corner is clipped by the face mask: {Pixel(shot, 217, 191)} vs backdrop {backdrop}");
            Assert.True(Near(Pixel(shot, 322, 191), backdrop), $"the right eye's outer corner is clipped: {Pixel(shot, 322, 191)}");
            var iris = Pixel(shot, 249, 207);
            Assert.True(iris.B > 150 && iris.R < 90, $"the left iris is drawn inside the face: {iris}");
            AssertCleanEdge(shot, y: 422, fromX: 160, toX: 192);
            AssertCleanEdge(shot, y: 160, fromX: 185, toX: 215);
        }

        ReferenceImage.AssertMatches(rest, "puppix-fixture-rest", null, Readout);
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void Added_and_multiplied_meshes_brighten_and_darken_what_is_under_them()
    {
        using var program = Open(FixtureModel);
        program.Tap("Canvas/Still");
        (double R, double G, double B) cheekBefore, mouthBefore;
        using (var rest = Screenshot.Take(program, "puppix-fixture-before-blend"))
        {
            cheekBefore = Pixel(rest, 231, 255);
            mouthBefore = Pixel(rest, 270, 276);
        }

        program.Tap("Canvas/Panel/NextPage");
        program.Tap("Canvas/Panel/Page/ParamCheek/Slider");
        program.Tap("Canvas/Panel/Page/ParamMouthOpenY/Slider");
        program.Send("wait", ("seconds", 0.3));
        var blend = Shoot(program, "puppix-fixture-blend");
        using (var shot = Screenshot.Take(program, "puppix-fixture-blend"))
        {
            var cheek = Pixel(shot, 231, 255);
            var mouth = Pixel(shot, 270, 276);
            Assert.True(cheek.R >= cheekBefore.R && cheek.B > cheekBefore.B + 10, $"the added cheek brightens the skin: {cheekBefore} -> {cheek}");
            // The mouth's red (200, 60, 80) multiplies the skin; drawn over it instead, it would keep its own colour.
            var multiplied = (mouthBefore.R * 200 / 255, mouthBefore.G * 60 / 255, mouthBefore.B * 80 / 255);
            Assert.True(Near(mouth, multiplied), $"the multiplied mouth is skin x red: {mouthBefore} -> {mouth}, expected {multiplied}");
        }

        ReferenceImage.AssertMatches(blend, "puppix-fixture-blend", null, Readout);
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void Culled_meshes_lose_their_back_faces_only()
    {
        // The arm turned to face away and the sleeve facing forward, both culled.
        var folder = EditedFixture(text =>
        {
            text = ReplaceAfter(text, "\"Id\": \"ArmA\"", "\"Indices\": [0, 1, 2]", "\"Indices\": [0, 2, 1], \"Culling\": true");
            return ReplaceAfter(text, "\"Id\": \"SleeveA\"", "\"Indices\": [0, 1, 2]", "\"Indices\": [0, 1, 2], \"Culling\": true");
        });
        try
        {
            using var program = Open(Path.Combine(folder, "fixture.model3.json"));
            program.Tap("Canvas/Still");
            using var shot = Screenshot.Take(program, "puppix-fixture-culling");
            var backdrop = Pixel(shot, 60, 400);
            var armOnly = Pixel(shot, 121, 396);
            var sleeve = Pixel(shot, 112, 320);
            Assert.True(Near(armOnly, backdrop), $"the arm faces away and is culled: {armOnly} vs backdrop {backdrop}");
            Assert.True(sleeve.B > 180 && sleeve.R < 120, $"the sleeve faces forward and is drawn: {sleeve}");
            Assert.True(program.Quit());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Two_mask_sets_in_one_target_keep_to_their_own_channels()
    {
        // The right eye is masked by the hair fringe, which does not reach it: it must vanish, while the left eye keeps the face mask.
        var folder = EditedFixture(text => ReplaceAfter(text, "\"Id\": \"EyeR\"", "\"Masks\": [\"Face\"]", "\"Masks\": [\"Hair\"]"));
        try
        {
            using var program = Open(Path.Combine(folder, "fixture.model3.json"));
            program.Tap("Canvas/Still");
            using var shot = Screenshot.Take(program, "puppix-fixture-two-masks");
            var skin = Pixel(shot, 270, 233);
            Assert.True(Near(Pixel(shot, 302, 207), skin), $"the right eye outside the hair is masked away: {Pixel(shot, 302, 207)} vs skin {skin}");
            var iris = Pixel(shot, 249, 207);
            Assert.True(iris.B > 150 && iris.R < 90, $"the left iris is still drawn inside the face: {iris}");
            Assert.True(Near(Pixel(shot, 217, 191), Pixel(shot, 150, 100)), "the left eye's corner is still clipped by the face");
            Assert.True(program.Quit());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Without_a_model_option_the_sample_character_is_drawn()
    {
        using var program = Open(null);
        using var shot = Screenshot.Take(program, "puppix-sample");
        Assert.True(shot.Contrast(0.3, 0.1, 0.4, 0.4) > 25, "the sample character is drawn in the model area");
        Assert.Null(program.FindNode("Canvas/NoModel"));
        var log = string.Join('\n', program.Send("log")["lines"]!.AsArray().Select(l => l!.GetValue<string>()));
        Assert.Contains("vela_pink.model3.json", log, StringComparison.Ordinal);
        Assert.True(program.Quit());
    }

    private static DawnbellProcess Open(string? model)
    {
        var args = model is null ? new[] { "--scene", "PuppixPreview" } : ["--scene", "PuppixPreview", "--model", model];
        var program = DawnbellProcess.Start(null, args);
        Assert.True(program.WaitForScene("PuppixPreview"), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        return program;
    }

    /// <summary>A copy of the test character in a new temporary folder, with its model data changed by <paramref name="edit"/>.</summary>
    private static string EditedFixture(Func<string, string> edit)
    {
        var folder = Directory.CreateTempSubdirectory("dawnbell-fixture-").FullName;
        var source = Path.GetDirectoryName(FixtureModel)!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var data = Path.Combine(folder, "fixture.puppix.json");
        File.WriteAllText(data, edit(File.ReadAllText(data)));
        return folder;
    }

    /// <summary>Replaces the first <paramref name="old"/> after <paramref name="anchor"/>.</summary>
    private static string ReplaceAfter(string text, string anchor, string old, string replacement)
    {
        var at = text.IndexOf(old, text.IndexOf(anchor, StringComparison.Ordinal), StringComparison.Ordinal);
        return text[..at] + replacement + text[(at + old.Length)..];
    }

    private static string Shoot(DawnbellProcess program, string name)
    {
        using (Screenshot.Take(program, name))
        {
        }

        return Path.Combine(Screenshot.Folder, name + ".png");
    }

    private static (double R, double G, double B) Pixel(Screenshot shot, int x, int y) =>
        shot.Mean((x + 0.5) / shot.Width, (y + 0.5) / shot.Height, 1.0 / shot.Width, 1.0 / shot.Height);

    private static bool Near((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) < 12 && Math.Abs(a.G - b.G) < 12 && Math.Abs(a.B - b.B) < 12;

    private static double Luma((double R, double G, double B) c) => (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);

    /// <summary>
    /// Across a soft edge every pixel lies between the two sides: no dark fringe (straight alpha filtered through black)
    /// and no bright one (straight colours blended as premultiplied).
    /// </summary>
    private static void AssertCleanEdge(Screenshot shot, int y, int fromX, int toX)
    {
        var line = Enumerable.Range(fromX, toX - fromX + 1).Select(x => Luma(Pixel(shot, x, y))).ToList();
        var low = Math.Min(line[0], line[^1]) - 4;
        var high = Math.Max(line[0], line[^1]) + 4;
        Assert.True(line.All(l => l >= low && l <= high), $"fringe on row {y}: {string.Join(' ', line.Select(l => l.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))}");
    }
}
