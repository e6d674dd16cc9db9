/*
 * Renders the built package to PNG files for checking by eye: stills at fixed parameter values
 * with close-up crops, one sheet with a cell per motion clip, and film strips of three clips.
 * Every picture starts from a model loaded afresh from the package bytes, so no pose or motion
 * state leaks from one to the next. Write drives it all: Posed prepares the stills, Renderer turns
 * a model into a bitmap, and PackageBuilder encodes it.
 */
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
        // The settings file is requested below the package folder, while the dictionary's names
        // are relative to it, so the folder is put in front of every key.
        var prefixed = files.ToDictionary(f => PackageLayout.Folder + "/" + f.Key, f => f.Value, StringComparer.Ordinal);
        // The fixed seed makes the model's random choices repeat from run to run.
        var result = PuppixLoader.Load(PackageLayout.Folder + "/" + PackageLayout.SettingsFile, new MemoryLoader(prefixed), new Random(1));
        errors = result.Errors;
        // Without a model the loader's errors become the exception's text, one per line.
        return result.Model ?? throw new InvalidOperationException(string.Join("\n", result.Errors));
    }

    /// <summary>The model with blinking switched off and the given parameters set, after one update.</summary>
    public static PuppixModel Posed(IReadOnlyDictionary<string, byte[]> files, IEnumerable<(string Id, float Value)> values)
    {
        var model = Load(files, out _);
        // Blinking and physics are removed before the update, so the values set below aren't
        // competing with them for the same parameters.
        model.EyeBlink = null;
        model.Physics = null;
        foreach (var (id, value) in values)
            model.Parameters.SetValue(id, value);
        // The values only reach the drawn shapes through an update, so it must follow the last
        // SetValue.
        model.Update(1 / 60f);
        return model;
    }

    /// <summary>
    /// Each name becomes a file name, and parameters not listed keep the value the model loads
    /// with. Write compares against "arms_b" and "body" to pick their special treatment, so
    /// renaming those two means changing it there as well.
    /// </summary>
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
        ("mouth_speaking", [("ParamMouthOpenY", 0.35f), ("ParamMouthForm", 0.5f), ("ParamAngleX", -15), ("ParamEyeBallX", -0.5f)]),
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
                // Swaps arm set A for arm set B by hand. The pose is dropped so that it has no say
                // in the part opacities, and a second update carries them into what is drawn.
                model.Parts.SetOpacity(model.Parts.IndexOf("PartArmA"), 0);
                model.Parts.SetOpacity(model.Parts.IndexOf("PartArmB"), 1);
                model.Pose = null;
                model.Update(1 / 60f);
            }
            using var full = Renderer.Render(model, 1200, Background);
            var face = new SKBitmap();
            // The rectangle is in pixels of the 1200-wide render: 400 by 600 around the arm for
            // "arms_b", 600 by 1080 for "body", and 600 by 750 around the head otherwise. The
            // subset shares its pixels with the full bitmap, so it has to be saved before that is
            // disposed at the end of the loop pass.
            full.ExtractSubset(face, name == "arms_b" ? new SKRectI(600, 650, 1000, 1250) : name == "body" ? new SKRectI(300, 800, 900, 1880) : new SKRectI(300, 100, 900, 850));
            Save(face, Path.Combine(folder, "face_" + name + ".png"));
            Save(Renderer.Render(model, 600, Background), Path.Combine(folder, name + ".png"));
        }
        // This model is loaded only to list the clips.
        var clips = Load(files, out _).Motions.ClipNames;
        const int cellWidth = 240, columns = 7;
        // The row height is fixed, while Renderer derives a picture's height from the canvas
        // proportions; if those change, this must still fit a 240-wide picture.
        int cellHeight = 376;
        // The row count rounds up: 15 clips in 7 columns give (15 + 6) / 7 = 3 rows.
        using var sheet = new SKBitmap(cellWidth * columns, cellHeight * ((clips.Count + columns - 1) / columns));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.White);
            for (int i = 0; i < clips.Count; i++)
            {
                // Physics stays on here, unlike in the stills, so hair and clothes react to the
                // motion.
                var model = Load(files, out _);
                model.EyeBlink = null;
                model.Motions.Play(clips[i]);
                // Fifty steps of 1/60 second show each clip about 0.83 seconds in.
                for (int frame = 1; frame <= 50; frame++)
                    model.Update(1 / 60f);
                using var frameBitmap = Renderer.Render(model, cellWidth, Background);
                // Cells fill row by row: clip 9 lands in column 2 of row 1, at (480, 376).
                canvas.DrawBitmap(frameBitmap, i % columns * cellWidth, i / columns * cellHeight);
                using var font = new SKFont(SKTypeface.Default, 14);
                using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
                canvas.DrawText(clips[i], i % columns * cellWidth + 4, i / columns * cellHeight + 16, font, ink);
            }
        }
        File.WriteAllBytes(Path.Combine(folder, "motions.png"), PackageBuilder.EncodePng(sheet));
        // These names must exist among the package's motions.
        foreach (var clip in new[] { "idle_01", "alarm_ohayou", "shake_01" })
            WriteStrip(files, clip, Path.Combine(folder, "strip_" + clip + ".png"));
    }

    /// <summary>Eight frames of a motion side by side, a quarter second apart.</summary>
    private static void WriteStrip(IReadOnlyDictionary<string, byte[]> files, string clip, string path)
    {
        const int cellWidth = 200, frames = 8;
        var model = Load(files, out _);
        model.Motions.Play(clip);
        using var strip = new SKBitmap(cellWidth * frames, (int)(cellWidth * model.CanvasHeight / model.CanvasWidth));
        using (var canvas = new SKCanvas(strip))
        {
            // Drawing comes before stepping, so cell 0 shows the start and cell 7 the state after
            // 7 * 15 updates, 1.75 seconds in.
            for (int i = 0; i < frames; i++)
            {
                using var frame = Renderer.Render(model, cellWidth, Background);
                canvas.DrawBitmap(frame, i * cellWidth, 0);
                for (int step = 0; step < 15; step++)
                    model.Update(1 / 60f);
            }
        }
        File.WriteAllBytes(path, PackageBuilder.EncodePng(strip));
    }

    /// <summary>
    /// Takes over the bitmap and disposes it after writing, so callers must not use or dispose it
    /// again.
    /// </summary>
    public static void Save(SKBitmap bitmap, string path)
    {
        File.WriteAllBytes(path, PackageBuilder.EncodePng(bitmap));
        bitmap.Dispose();
    }
}
