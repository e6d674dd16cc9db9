using Dawnbell.EndToEnd.Support;
using SkiaSharp;

namespace Dawnbell.EndToEnd;

/// <summary>
/// The window keeps its picture and draws only what changed: what the X server shows after frames drawn by parts must be
/// the picture the program draws whole (its screenshot).
/// </summary>
[Collection(WindowCloseCollection.Name)]
public class FrameByPartsEndToEndTests
{
    /// <summary>The preview's readout of the frame time, which changes from frame to frame.</summary>
    private static readonly SKRectI Readout = new(0, 0, 540, 30);

    [DisplayFact]
    public void A_window_drawn_by_parts_shows_what_a_whole_redraw_draws()
    {
        // At the window's full resolution the character is never drawn again whole once it holds still.
        var model = Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test", "fixture.model3.json");
        using var program = DawnbellProcess.StartWithEnvironment(
            new Dictionary<string, string> { ["DAWNBELL_CHARACTER_SCALE"] = "1" }, null, "--scene", "PuppixPreview", "--model", model);
        Assert.True(program.WaitForScene("PuppixPreview"), program.LogTail());
        program.Tap("Canvas/Still");
        program.Tap("Canvas/Panel/NextPage");

        // The sliders and the character change; the readout changes in every frame.
        program.Tap("Canvas/Panel/Page/ParamMouthOpenY/Slider");
        program.Tap("Canvas/Panel/Page/ParamCheek/Slider");
        program.Send("wait", ("seconds", 0.5));

        using var shown = X11Window.Capture(XvfbDisplay.Name, "Dawnbell");
        using var whole = Screenshot.Take(program, "frame-by-parts-whole");
        Assert.Equal((whole.Width, whole.Height), (shown.Width, shown.Height));
        var differing = 0;
        for (var y = 0; y < shown.Height; y++)
        {
            for (var x = 0; x < shown.Width; x++)
            {
                if (Readout.Contains(x, y))
                {
                    continue;
                }

                var a = shown.GetPixel(x, y);
                var b = whole.Pixel(x, y);
                differing += Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue))) > 2 ? 1 : 0;
            }
        }

        Assert.True(differing == 0, $"{differing} pixels of the window differ from a whole redraw");
        Assert.True(program.Quit());
    }
}
