/*
 * Drives the home screen's character with the X pointer and judges the outcome from the numbers
 * the UI tree reports, not from pictures. Both tests start through OpenHome, take pointer
 * positions in window coordinates, and leave a wait between an input and the reading that depends
 * on it.
 */
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

/// <summary>The home screen's character under a real X pointer; the pointer is shared by every window, so these run alone.</summary>
[Collection(WidgetRealInputCollection.Name)]
public class HomeCharacterRealInputEndToEndTests
{
    [WidgetXInputFact]
    public void ADragMakesTheCharacterLookTowardThePointerAndATapOnTheHeadNamesIt()
    {
        using var program = OpenHome();
        var input = WidgetXInput.Find(program.Id);
        var head = HitArea(Character(program)!, "Head");
        var x = head.X + (head.W / 2);
        var y = head.Y + (head.H * 0.6);
        input.MoveTo(x, y);
        input.Down();
        Thread.Sleep(60);
        for (var i = 1; i <= 12; i++)
        {
            // Twelve steps of 20 end 240 left of and 240 above the press; window y grows downward,
            // while a positive lookY means up.
            input.MoveTo(x - (i * 20), y - (i * 20));
            Thread.Sleep(30);
        }

        program.Send("wait", ("seconds", 0.6));
        // Read while the button is still held, because the look is checked as part of the drag.
        var looking = Character(program)!;
        input.Up();
        Assert.True(Number(looking, "lookX") < -0.1 && Number(looking, "lookY") > 0.1, $"looks up and left: {looking}");

        program.Send("wait", ("seconds", 1.2));
        // The hit area is read again, as the head may have moved since the drag.
        head = HitArea(Character(program)!, "Head");
        input.Click(head.X + (head.W / 2), head.Y + (head.H * 0.6));
        program.Send("wait", ("seconds", 0.3));
        Assert.Equal("tap Head", Character(program)!["gesture"]!.GetValue<string>());
        Assert.Contains("Gesture: tap Head", program.WholeLog(), StringComparison.Ordinal);
        Assert.True(program.Quit());
    }

    [WidgetXInputFact]
    public void AWheelStepZoomsAndTheZoomSurvivesARestart()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-zoom-").FullName;
        float zoomed;
        using (var program = OpenHome(dataDir))
        {
            var input = WidgetXInput.Find(program.Id);
            var before = Number(Character(program)!, "orthoSize");
            input.Wheel(270, 480, down: true);
            program.Send("wait", ("seconds", 0.4));
            zoomed = Number(Character(program)!, "orthoSize");
            Assert.True(zoomed > before, $"a notch toward the user zooms out: {before} -> {zoomed}");
            // The first run has to end before the second opens the same folder, where the zoom is
            // stored.
            Assert.True(program.Quit());
        }

        using var again = OpenHome(dataDir);
        Assert.Equal(zoomed, Number(Character(again)!, "orthoSize"), 2);
        Assert.True(again.Quit());
    }
}
