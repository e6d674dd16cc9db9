/*
 * Checks that a press and release without any pause between them still counts, and counts just
 * once. The first test uses the widget gallery and compares instant clicks with held ones; the
 * second follows instant clicks from the home screen into the menu and on to the alarm list.
 * Targets are the centres of rectangles read from the UI tree.
 */
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.HomeCharacterProbe;
using static Dawnbell.EndToEnd.WidgetGalleryProbe;

namespace Dawnbell.EndToEnd;

/// <summary>Presses released at once (a touchpad tap, <c>xdotool click</c>) under the real X pointer.</summary>
[Collection(WidgetRealInputCollection.Name)]
public class InstantClickEndToEndTests
{
    private const string Taps = "Canvas/Buttons/Header/Readout";

    [WidgetXInputFact]
    public void InstantClicksInARowEachCountOnceAndAHeldClickStaysOne()
    {
        using var program = Open();
        var input = WidgetXInput.Find(program.Id);
        var ok = Rect(program, "Canvas/Buttons/Body/Ok");
        // The readout must show exactly n after click n, so a lost click and a doubled one both
        // fail; the wait of 1.1 seconds outlasts the button's limit.
        for (var n = 1; n <= 4; n++)
        {
            // The button takes one click a second.
            input.InstantClick(ok.X + (ok.W / 2), ok.Y + (ok.H / 2));
            program.Send("wait", ("seconds", 1.1));
            Assert.Equal($"OK  ×{n}", Text(program, Taps));
        }

        var weekend = Rect(program, "Canvas/Toggles/Body/Weekend");
        input.InstantClick(weekend.X + (weekend.W / 2), weekend.Y + (weekend.H / 2));
        program.Send("wait", ("seconds", 0.6));
        using (var shot = Screenshot.Take(program, "widget-gallery-instant-click"))
        {
            // The state is read from the colour of the switch: on, green exceeds red by more than
            // 40; off, red exceeds green by more than 80.
            var body = SwitchBody(shot, weekend, on: true);
            Assert.True(body.G > body.R + 40, $"one instant click turned the switch on (two would leave it off), body {body}");
        }

        input.Click(weekend.X + (weekend.W / 2), weekend.Y + (weekend.H / 2));
        program.Send("wait", ("seconds", 0.6));
        using (var shot = Screenshot.Take(program, "widget-gallery-held-click"))
        {
            var body = SwitchBody(shot, weekend, on: false);
            Assert.True(body.R > body.G + 80, $"one held click turned it off again, body {body}");
        }

        Assert.True(program.Quit());
    }

    [WidgetXInputFact]
    public void InstantClicksOpenTheMenuAndTheAlarmList()
    {
        using var program = OpenHome();
        var input = WidgetXInput.Find(program.Id);
        // The card's entry is located only after the menu is confirmed active, since its rectangle
        // is needed for the second click.
        var menu = Rect(program, "Canvas/HomeBar/MenuButton");
        input.InstantClick(menu.X + (menu.W / 2), menu.Y + (menu.H / 2));
        program.Send("wait", ("seconds", 1.1));
        Assert.True(program.FindNode("Canvas/MenuPanel")?["active"]?.GetValue<bool>(), program.LogTail());
        var alarm = Rect(program, "Canvas/MenuPanel/Card/Alarm");
        input.InstantClick(alarm.X + (alarm.W / 2), alarm.Y + (alarm.H / 2));
        Assert.True(program.WaitForScene("Alarm", 10), program.LogTail());
        Assert.True(program.Quit());
    }
}
