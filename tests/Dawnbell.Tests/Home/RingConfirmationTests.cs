/*
 * Runs the app in a test host and checks the two places that tell when an alarm rings next: the
 * label under the home clock and the passing toast. Each test drives a fixture, through a save, a
 * ring with a button tap or the editor's Save, lets simulated time run, then compares the exact
 * texts. The fixture belongs to the test object and is disposed with it, so no alarm or toast
 * carries over between tests.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Tests.Alarm;
using Dawnbell.Tests.Alarm.Editor;

namespace Dawnbell.Tests.Home;

/// <summary>What will ring, where the user looks: the line under the home clock and the confirmations after Save, Wake up and Snooze.</summary>
public sealed class RingConfirmationTests : IDisposable
{
    private const string NextRing = "Canvas/Clock/NextRing/Text";

    private readonly RingingFixture rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looks the label up anew on each read, so a test sees the text of the scene shown now, even
    /// after a change of screen.
    /// </summary>
    private string UnderClock => rig.World.FindPath(NextRing)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Searched under the persistent root, not the scene; null as long as no toast node exists
    /// there, hence the null-forgiving reads after an action.
    /// </summary>
    private Toast? Toast => rig.World.PersistentRoot.Find(Toast.ObjectName)?.GetComponent<Toast>();

    [Fact]
    public void TheLineUnderTheClockFollowsASavedAlarmAtOnce()
    {
        Assert.Equal(string.Empty, UnderClock);

        rig.Save(RingingFixture.Alarm(0));
        rig.Host.Step();

        Assert.Equal("Alarm Mon 07:00", UnderClock);
    }

    [Fact]
    public void WakingUpSaysWhatRingsNextOverTheHomeScreenThenTheNoteFades()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0));

        rig.TapAndGoHome("Wakeup");
        rig.Host.Run(0.5f);

        // The Monday-and-Friday alarm rang on Monday: Friday is next.
        Assert.Equal("Alarm Fri 07:00", UnderClock);
        Assert.Equal("Next: Fri 07:00", Toast!.Text);
        // At 1.5 seconds after the tap the note must still be whole; only then may it empty,
        // within the show and fade times together.
        rig.Host.Run(1);
        Assert.Equal("Next: Fri 07:00", Toast.Text);
        Assert.True(rig.Host.RunUntil(() => Toast.Text.Length == 0, Toast.ShowSeconds + Toast.FadeSeconds), "the note did not fade");
        Assert.False(Toast.Node.ActiveSelf);
    }

    [Fact]
    public void SnoozingSaysUntilWhenAndTheClockSaysItToo()
    {
        rig.RingAtItsTime(RingingFixture.Alarm(0));

        rig.TapAndGoHome("Snooze");
        rig.Host.Run(0.5f);

        Assert.Equal("Snoozing until 07:10", Toast!.Text);
        Assert.Equal("Snoozing until 07:10", UnderClock);
    }

    [Fact]
    public void TheNoteTakesNoTouches()
    {
        Toast.Show(rig.World, "Next: Fri 07:00");
        rig.Host.Step();

        var pill = Toast!.Node.Find("Pill")!;
        // A hit on nothing or on a node beneath both pass; only a path that starts at the toast
        // fails.
        var hit = rig.World.Ui.Hit(rig.World.Roots, pill.Rect.Center);
        Assert.True(hit is null || !hit.Path.StartsWith(Toast.ObjectName, StringComparison.Ordinal), $"the toast took the touch at {hit}");
    }
}

/// <summary>The editor's Save ends with a note of when the saved alarm rings.</summary>
public sealed class SaveConfirmationTests : IDisposable
{
    private readonly AlarmEditorFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void SavingANewAlarmSaysWhenItRings()
    {
        fx.OpenScene();
        fx.Tap("AlarmManager/Add");

        fx.Tap("Editor/TopBar/Save");

        var saved = fx.World.SaveData.Alarm.LoadAll().Single();
        // The expected text is built from the stored clock, so the test holds whatever time the
        // editor offers for a new alarm. Single also fails if Save stored none or two.
        var ring = saved.clock.DateTime;
        var day = fx.Texts.GetValue(Dawnbell.Alarm.Editor.AlarmTexts.Day((int)ring.DayOfWeek));
        Assert.Equal(fx.Texts.Format("toast.alarmSaved", day, ring.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture)),
            fx.World.PersistentRoot.Find(Toast.ObjectName)!.GetComponent<Toast>()!.Text);
    }
}
