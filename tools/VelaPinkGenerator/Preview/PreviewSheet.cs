using Puppix;
using Puppix.Settings;
using SkiaSharp;
using VelaPinkGenerator.Package;

namespace VelaPinkGenerator.Preview;

/// <summary>Renders the packaged character at chosen parameter values and motion times.</summary>
internal static class PreviewSheet
{
    public static readonly SKColor Background = new(0xFF, 0xF4, 0xEC);

    public static PuppixModel Load(IReadOnlyDictionary<string, byte[]> files, out IReadOnlyList<string> errors)
    {
        var prefixed = files.ToDictionary(f => PackageLayout.Folder + "/" + f.Key, f => f.Value, StringComparer.Ordinal);
        var result = PuppixLoader.Load(PackageLayout.Folder + "/" + PackageLayout.SettingsFile, new MemoryLoader(prefixed), new Random(1));
        errors = result.Errors;
        return result.Model ?? throw new InvalidOperationException(string.Join("\n", result.Errors));
    }

    /// <summary>The model with blinking switched off and the given parameters set, after one update.</summary>
    public static PuppixModel Posed(IReadOnlyDictionary<string, byte[]> files, IEnumerable<(string Id, float Value)> values)
    {
        var model = Load(files, out _);
        model.EyeBlink = null;
        foreach (var (id, value) in values)
            model.Parameters.SetValue(id, value);
        model.Update(1 / 60f);
        return model;
    }

    public static readonly (string Name, (string Id, float Value)[] Values)[] Stills =
    [
        ("rest", []),
        ("turn_right", [("ParamAngleX", 30)]),
        ("turn_left", [("ParamAngleX", -30)]),
        ("look_up", [("ParamAngleY", 30)]),
        ("look_down", [("ParamAngleY", -30)]),
        ("tilt", [("ParamAngleZ", 30)]),
        ("corner", [("ParamAngleX", 30), ("ParamAngleY", 30), ("ParamAngleZ", -30), ("ParamBodyAngleX", 10), ("ParamBodyAngleZ", -10)]),
        ("eyes_closed", [("ParamEyeLOpen", 0), ("ParamEyeROpen", 0)]),
        ("eyes_half", [("ParamEyeLOpen", 0.4f), ("ParamEyeROpen", 0.4f)]),
        ("happy_closed", [("ParamEyeLOpen", 0), ("ParamEyeROpen", 0), ("ParamEyeLSmile", 1), ("ParamEyeRSmile", 1), ("ParamMouthForm", 1), ("ParamCheek", 1)]),
        ("smile_open", [("ParamEyeLSmile", 1), ("ParamEyeRSmile", 1), ("ParamMouthForm", 1), ("ParamMouthOpenY", 1)]),
        ("mouth_open", [("ParamMouthOpenY", 1)]),
        ("sad", [("ParamBrowLForm", 1), ("ParamBrowRForm", 1), ("ParamMouthForm", -1), ("ParamMouthOpenY", 0.3f)]),
        ("angry", [("ParamBrowLForm", -1), ("ParamBrowRForm", -1), ("ParamBrowLY", -1), ("ParamBrowRY", -1), ("ParamMouthForm", -1)]),
        ("look_eyes", [("ParamEyeBallX", 1), ("ParamEyeBallY", 1)]),
        ("body", [("ParamBodyAngleX", 10), ("ParamBodyAngleY", 10), ("ParamBreath", 1)]),
        ("sway", [("ParamHairFront", 1), ("ParamHairSide", 1), ("ParamHairBack", 1), ("ParamHairTail", 1), ("ParamRibbon", 1), ("ParamSkirt", 1), ("ParamBowSway", 1)]),
        ("arms_b", [("ParamArmRB", 10)]),
    ];

    public static void Write(IReadOnlyDictionary<string, byte[]> files, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, values) in Stills)
        {
            var model = Posed(files, values);
            if (name == "arms_b")
            {
                model.Parts.SetOpacity(model.Parts.IndexOf("PartArmA"), 0);
                model.Parts.SetOpacity(model.Parts.IndexOf("PartArmB"), 1);
                model.Pose = null;
                model.Update(1 / 60f);
            }
            Save(Renderer.Render(model, 600, Background), Path.Combine(folder, name + ".png"));
        }
        foreach (var clip in Load(files, out _).Motions.ClipNames)
        {
            var model = Load(files, out _);
            model.Motions.Play(clip);
            for (int frame = 1; frame <= 60; frame++)
                model.Update(1 / 60f);
            Save(Renderer.Render(model, 300, Background), Path.Combine(folder, "motion_" + clip + ".png"));
        }
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        File.WriteAllBytes(path, PackageBuilder.EncodePng(bitmap));
        bitmap.Dispose();
    }
}
