/*
 * Drives the gallery with the X server's own mouse and keyboard events and reads the outcome from
 * node texts and pixels. The steps build on each other: the drag turns 07:30 into 09:30 and the
 * wheel notch makes that 09:31. Each action is followed by a wait in the program, so that the
 * widget has settled before it is read.
 */
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.WidgetGalleryProbe;

namespace Dawnbell.EndToEnd;

/// <summary>The X pointer is shared by every window on the display, so these run alone.</summary>
[Collection(WidgetRealInputCollection.Name)]
public class WidgetRealInputEndToEndTests
{
    [WidgetXInputFact]
    public void ARealMouseDragsADrumWheelsAnotherAndFlipsASwitch()
    {
        using var program = Open();
        var input = WidgetXInput.Find(program.Id);
        var hours = Rect(program, "Canvas/Time/Body/Hours");
        // One drum cell is half as high as the drum is wide, so dragging up by two cells moves the
        // hour from 07 to 09.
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
        // The switch is now expected to be off, so its body is sampled on the right, beside a
        // lever that sits left.
        var body = SwitchBody(shot, weekday, on: false);
        Assert.True(body.R > body.G + 80, $"the switch turned off and its body red, was {body}");

        var field = Rect(program, "Canvas/TextInput/Body/Name");
        input.Click(field.X + (field.W / 2), field.Y + (field.H / 2));
        program.Send("wait", ("seconds", 0.3));
        input.Type("Yuki ");
        // The kana go through the program's own command because xdotool can lose characters
        // outside the keyboard map. Five typed characters, the space included, and three kana make
        // the 8 of 10 below.
        program.Send("type", ("text", "ゆうき"));
        program.Send("wait", ("seconds", 0.5));
        Assert.Equal("8/10", Text(program, "Canvas/TextInput/Header/Readout"));
        using (var typed = Screenshot.Take(program, "widget-gallery-typed"))
        {
            // Only the left 30% of the field is measured, where the text begins.
            Assert.True(typed.Contrast(field.X / typed.Width, field.Y / typed.Height, field.W * 0.3 / typed.Width, field.H / typed.Height) > 10, "the typed text is drawn in the field");
        }

        Assert.True(program.Quit());
    }
}
