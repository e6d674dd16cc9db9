using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

public class WidgetGalleryEndToEndTests
{
    private const string ReadoutPath = "Canvas/Time/Header/Readout";

    private static DawnbellProcess OpenGallery()
    {
        var program = DawnbellProcess.Start(null, "--scene", "WidgetGallery");
        Assert.True(program.WaitForScene("WidgetGallery"), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        return program;
    }

    private static (double X, double Y, double W, double H) Rect(DawnbellProcess program, string path)
    {
        var rect = program.FindNode(path)?["rect"]?.AsArray() ?? throw new InvalidOperationException($"no node {path}");
        return (rect[0]!.GetValue<double>(), rect[1]!.GetValue<double>(), rect[2]!.GetValue<double>(), rect[3]!.GetValue<double>());
    }

    /// <summary>Mean colour of a node's middle, from a screenshot.</summary>
    private static (double R, double G, double B) MiddleColour(Screenshot shot, (double X, double Y, double W, double H) r, double part = 0.2) =>
        shot.Mean((r.X + (r.W * (0.5 - (part / 2)))) / shot.Width, (r.Y + (r.H * (0.5 - (part / 2)))) / shot.Height, r.W * part / shot.Width, r.H * part / shot.Height);

    /// <summary>Colour of a switch's body beside its lever (the lever sits right when on, left when off).</summary>
    private static (double R, double G, double B) SwitchBody(Screenshot shot, (double X, double Y, double W, double H) r, bool on) =>
        shot.Mean((r.X + (r.W * (on ? 0.2 : 0.8))) / shot.Width, (r.Y + (r.H * 0.45)) / shot.Height, 4.0 / shot.Width, 4.0 / shot.Height);

    private static string Text(DawnbellProcess program, string path) => program.FindNode(path)?["text"]?.GetValue<string>() ?? string.Empty;

    [DisplayFact]
    public void TheGalleryLooksAsRecorded()
    {
        using var program = OpenGallery();
        using (var shot = Screenshot.Take(program, "widget-gallery"))
        {
            var band = MiddleColour(shot, Rect(program, "Canvas/Time/Body/Hours"));
            Assert.True(band.R > 200 && band.G < 160, $"the hour drum's selection band is coral, was {band}");
            var on = SwitchBody(shot, Rect(program, "Canvas/Toggles/Body/Weekday"), on: true);
            var offBody = SwitchBody(shot, Rect(program, "Canvas/Toggles/Body/Weekend"), on: false);
            Assert.True(on.G > on.R + 40, $"the switch that is on has a green body, was {on}");
            Assert.True(offBody.R > offBody.G + 80, $"the switch that is off has a red body, was {offBody}");
            Assert.Equal("07:30  ·  10分", Text(program, ReadoutPath));
            WidgetReference.AssertMatches(Path.Combine(Screenshot.Folder, "widget-gallery.png"), "widget-gallery");
        }

        program.Tap("Canvas/Dialogs/Body/Error");
        program.Send("wait", ("seconds", 0.8));
        using (var dialog = Screenshot.Take(program, "widget-gallery-error"))
        {
            Assert.Equal("エラー発生!!", Text(program, "Canvas/MessageDialog/Panel/Title/Text"));
            var title = MiddleColour(dialog, Rect(program, "Canvas/MessageDialog/Panel/Title"), 0.4);
            Assert.True(title.R > title.G + 15, $"the error title is red on white, was {title}");
        }

        program.Send("key", ("key", "Escape"));
        program.Send("wait", ("seconds", 0.6));
        Assert.Equal(false, program.FindNode("Canvas/MessageDialog")?["active"]?.GetValue<bool>());
        Assert.True(program.Quit());
    }

    [WidgetXInputFact]
    public void ARealMouseDragsADrumWheelsAnotherAndFlipsASwitch()
    {
        using var program = OpenGallery();
        var input = WidgetXInput.Find();
        var hours = Rect(program, "Canvas/Time/Body/Hours");
        var cell = hours.W / 2;
        var x = hours.X + (hours.W / 2);
        var y = hours.Y + (hours.H / 2);
        input.DragVertically(x, y, y - (2 * cell));
        program.Send("wait", ("seconds", 1.5));
        Assert.StartsWith("09:30", Text(program, ReadoutPath), StringComparison.Ordinal);

        var minutes = Rect(program, "Canvas/Time/Body/Minutes");
        input.Wheel(minutes.X + (minutes.W / 2), minutes.Y + (minutes.H / 2), down: true);
        program.Send("wait", ("seconds", 1.0));
        Assert.StartsWith("09:31", Text(program, ReadoutPath), StringComparison.Ordinal);

        var weekday = Rect(program, "Canvas/Toggles/Body/Weekday");
        input.Click(weekday.X + (weekday.W / 2), weekday.Y + (weekday.H / 2));
        program.Send("wait", ("seconds", 0.6));
        using var shot = Screenshot.Take(program, "widget-gallery-after-input");
        var body = SwitchBody(shot, weekday, on: false);
        Assert.True(body.R > body.G + 80, $"the switch turned off and its body red, was {body}");

        var field = Rect(program, "Canvas/TextInput/Body/Name");
        input.Click(field.X + (field.W / 2), field.Y + (field.H / 2));
        program.Send("wait", ("seconds", 0.3));
        input.Type("Yuki ");
        program.Send("type", ("text", "ゆうき"));
        program.Send("wait", ("seconds", 0.5));
        Assert.Equal("8/10", Text(program, "Canvas/TextInput/Header/Readout"));
        using (var typed = Screenshot.Take(program, "widget-gallery-typed"))
        {
            Assert.True(typed.Contrast(field.X / typed.Width, field.Y / typed.Height, field.W * 0.3 / typed.Width, field.H / typed.Height) > 10, "the typed text is drawn in the field");
        }

        Assert.True(program.Quit());
    }
}
