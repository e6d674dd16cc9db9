using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;
using SkiaSharp;

namespace Dawnbell.EndToEnd;

/// <summary>The home screen's character as the UI tree reports it, and pictures for the background tests.</summary>
public static class HomeCharacterProbe
{
    public const string AreaPath = "Canvas/CharacterArea";

    /// <summary>Starts the program on the home screen of a data folder and waits until the character is shown.</summary>
    public static DawnbellProcess OpenHome(string? dataDir = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var program = DawnbellProcess.StartWithEnvironment(environment ?? new Dictionary<string, string>(), dataDir, "--scene", "HomeScene");
        for (var i = 0; i < 40 && Character(program)?["shown"]?.GetValue<bool>() != true; i++)
        {
            program.Send("wait", ("seconds", 0.25));
        }

        Assert.True(Character(program)?["shown"]?.GetValue<bool>(), program.LogTail());
        program.SkipTutorial();
        return program;
    }

    public static JsonObject? Character(DawnbellProcess program) => program.FindNode(AreaPath)?["character"]?.AsObject();

    public static float Number(JsonObject character, string name) => character[name]!.GetValue<float>();

    /// <summary>The window rectangle of a hit area.</summary>
    public static (double X, double Y, double W, double H) HitArea(JsonObject character, string name)
    {
        var area = character["hitAreas"]!.AsArray().First(a => a!["name"]!.GetValue<string>() == name)!;
        var r = area["rect"]!.AsArray();
        return (r[0]!.GetValue<double>(), r[1]!.GetValue<double>(), r[2]!.GetValue<double>(), r[3]!.GetValue<double>());
    }

    /// <summary>
    /// A JPEG stored sideways with orientation <paramref name="orientation"/>: its stored top half is red and its stored
    /// bottom half blue, so once turned upright by 90 degrees clockwise (code 6) red is on the right.
    /// </summary>
    public static void WriteSidewaysJpeg(string path, int orientation)
    {
        using var bitmap = new SKBitmap(400, 300);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(30, 60, 220));
            using var red = new SKPaint { Color = new SKColor(220, 30, 30) };
            canvas.DrawRect(0, 0, 400, 150, red);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        var jpeg = data.ToArray();
        byte[] tiff = [.. "II"u8, 42, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, (byte)orientation, 0, 0, 0, 0, 0, 0, 0];
        byte[] app1 = [.. "Exif\0\0"u8, .. tiff];
        var length = app1.Length + 2;
        File.WriteAllBytes(path, [jpeg[0], jpeg[1], 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. app1, .. jpeg[2..]]);
    }
}
