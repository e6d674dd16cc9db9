/*
 * Checks with the sample character, prepared in a temporary folder, that the view counts as lively
 * during a tap motion but not while idle motions follow one another.
 */
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Stage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Stage;

public sealed class StageFrameRateTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The behaviour plays each idle once and picks the next: that is still idling, not a gesture.</summary>
    [Fact]
    public void IdlesPlayedOneAfterAnotherRunAtTheIdleRateAndATapAtTheFullRate()
    {
        var sample = SampleCharacter.Prepare(folder.Path)!;
        using var fixture = new StageFixture();
        ScreenRegistry.Register(fixture.World, "Sample", canvas => PuppixMain.Build(canvas, stage => stage.LoadPackage(sample)));
        fixture.Open("Sample");
        // Three seconds let the delayed character appear and her idles play before the rate is
        // judged.
        fixture.Host.Run(3f);
        var brisel = fixture.Stage.Brisel!;
        Assert.Equal(BriselModel.Priority.Idle, brisel.currentMotionPriority);
        // The idle does not loop, so Lively being false can't rest on a looping motion.
        Assert.True(fixture.Stage.Character!.Model.Motions.PlaysOnce);
        Assert.False(fixture.Main.displayImage.Lively);

        Assert.True(brisel.TryTrigger(BriselModelData.TRIGGER_TAP, "Head"));
        fixture.Host.Step();
        Assert.True(fixture.Main.displayImage.Lively);
    }
}
