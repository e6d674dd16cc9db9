/*
 * Checks the gallery's drawing first by a few telling colours and the readout text, then as a
 * whole against a recorded image, and last opens and closes its error dialog. The colour checks
 * come before the image comparison, so a wrong widget is reported by name.
 */
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.WidgetGalleryProbe;

namespace Dawnbell.EndToEnd;

public class WidgetGalleryEndToEndTests
{
    [DisplayFact]
    public void TheGalleryLooksAsRecorded()
    {
        using var program = Open();
        using (var shot = Screenshot.Take(program, "widget-gallery"))
        {
            var band = MiddleColour(shot, Rect(program, "Canvas/Time/Body/Hours"));
            Assert.True(band.R > 200 && band.G < 160, $"the hour drum's selection band is coral, was {band}");
            // The flag selects the side away from the lever: 20% across for a switch that is on,
            // 80% for one that is off.
            var on = SwitchBody(shot, Rect(program, "Canvas/Toggles/Body/Weekday"), on: true);
            var off = SwitchBody(shot, Rect(program, "Canvas/Toggles/Body/Weekend"), on: false);
            Assert.True(on.G > on.R + 40, $"the switch that is on has a green body, was {on}");
            Assert.True(off.R > off.G + 80, $"the switch that is off has a red body, was {off}");
            Assert.Equal("07:30  ·  10分", Text(program, ReadoutPath));
            ReferenceImage.AssertMatches(Path.Combine(Screenshot.Folder, "widget-gallery.png"), "widget-gallery", new ReferenceImage.Tolerance(48, 0.006, 2.5));
        }

        program.Tap("Canvas/Dialogs/Body/Error");
        program.Send("wait", ("seconds", 0.8));
        using (var dialog = Screenshot.Take(program, "widget-gallery-error"))
        {
            Assert.Equal("エラー発生!!", Text(program, "Canvas/MessageDialog/Panel/Title/Text"));
            // The average mixes the red letters with the white around them, so a lead of just 15
            // over green is asked for.
            var title = MiddleColour(dialog, Rect(program, "Canvas/MessageDialog/Panel/Title"), 0.4);
            Assert.True(title.R > title.G + 15, $"the error title is red on white, was {title}");
        }

        program.Send("key", ("key", "Escape"));
        program.Send("wait", ("seconds", 0.6));
        // A missing node gives null, which is not false, so the dialog must still exist and be
        // inactive.
        Assert.Equal(false, program.FindNode("Canvas/MessageDialog")?["active"]?.GetValue<bool>());
        Assert.True(program.Quit());
    }
}
