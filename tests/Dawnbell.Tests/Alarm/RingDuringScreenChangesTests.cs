/*
 * Delivers a ring at awkward moments of the screen flow, such as a fade, a load or a hidden
 * window, and checks that the ringing screen wins. A headless host steps the world through
 * simulated time. The main test saves an alarm, starts the app, lets ReachMoment bring it to the
 * named state, and only then sends the ring. A second test covers an ordinary screen request that
 * arrives while Home is still fading in.
 */
using Dawnbell.Alarm;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Alarm;

/// <summary>A ring shows the ringing screen whatever the screens are doing when it arrives.</summary>
public sealed class RingDuringScreenChangesTests : IDisposable
{
    private readonly AlarmDirectoryFixture fx = new();

    private HeadlessHost Host => fx.Host;

    private World World => fx.Host.World;

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("logos")]
    [InlineData("fade to home")]
    [InlineData("home fade-in")]
    [InlineData("fade to another screen")]
    [InlineData("asynchronous load")]
    [InlineData("hidden window")]
    public void A_ring_opens_the_ringing_screen_and_nothing_buries_it(string moment)
    {
        // The ring is sent by hand further down, so the 07:00 here is not waited for. What matters
        // is the id 2, which the receiver is given and the ringing screen must show.
        var alarm = AlarmSamples.Alarm(2, hour: 7, minute: 0);
        World.SaveData.Alarm.Save(alarm);
        AlarmSetup.Register(new DawnbellApp()).Start(World);
        ReachMoment(moment);

        World.Schedule(() => AlarmReceiver.Receive(World, 2));
        if (moment == "fade to another screen")
        {
            // A later request for another screen does not replace the ring.
            Host.Step();
            // The step before this lets the scheduled ring go first, so this request really is the
            // later one.
            World.StackSceneManager.SceneChange(SceneNames.Timer);
        }

        Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == SceneNames.AlarmJikan, 8), $"still {World.Scenes.ActiveScene}");
        // Six more seconds give any fade or load that was still pending the time to replace the
        // ringing screen before the checks.
        Host.Run(6);
        Assert.Equal(SceneNames.AlarmJikan, World.Scenes.ActiveScene);
        Assert.True(Host.WindowVisible);
        Assert.Equal(2, World.FindObjectOfType<AlarmJikanManager>()!.Alarm!.ID);
        Assert.False(World.FadeManager.isFadeIn);
        // A fade canvas that does not exist counts as inactive, so both outcomes pass.
        Assert.False(World.FindNode("CanvasFade")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_screen_asked_for_during_the_home_fade_in_opens_when_the_fade_in_ends()
    {
        new DawnbellApp().Start(World, SceneNames.Home);
        Assert.True(Host.RunUntil(() => World.FadeManager.isFadeIn, 1));
        Host.Run(0.3f);
        // Asked for 0.3 seconds into the fade-in, the request has to wait. The fade-out must be
        // running as soon as the fade-in flag drops, and News must open within one fade time after
        // that.
        World.FadeManager.FadeOut(SceneNames.News);
        Assert.True(Host.RunUntil(() => !World.FadeManager.isFadeIn, 2));
        Assert.True(World.FadeManager.isFadeOut);
        Assert.True(World.FindNode("CanvasFade")!.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == SceneNames.News, FadeManager.fadeTime + 0.1f));
    }

    /// <summary>
    /// Most cases check that the state was really reached, so a change in timing fails here instead
    /// of testing the wrong moment. A name without a case does nothing, so a new row in the theory
    /// needs a case as well.
    /// </summary>
    private void ReachMoment(string moment)
    {
        switch (moment)
        {
            case "logos":
                Host.Run(0.5f);
                Assert.Equal(SceneNames.Startup, World.Scenes.ActiveScene);
                break;
            case "fade to home":
                Assert.True(Host.RunUntil(() => World.FadeManager.isFadeOut, 10));
                Host.Run(0.5f);
                break;
            case "home fade-in":
                Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == SceneNames.Home && World.FadeManager.isFadeIn, 12));
                Host.Run(0.4f);
                Assert.True(World.FadeManager.isFadeIn);
                break;
            case "fade to another screen":
                AtHome();
                World.FadeManager.FadeOut(SceneNames.News);
                Host.Run(0.5f);
                break;
            case "asynchronous load":
                AtHome();
                World.StackSceneManager.SceneChange(SceneNames.Timer);
                Host.Step();
                // One step after the request the load may show either as the loading flag or as
                // the loader's visible view, so either is accepted.
                Assert.True(World.Scenes.IsLoading || World.Screens.Loader!.Node.Find("View")!.ActiveSelf);
                break;
            case "hidden window":
                AtHome();
                Host.SetWindowVisible(false);
                Host.Run(1);
                break;
        }
    }

    /// <summary>
    /// Home becomes the active scene while it is still fading in, so both conditions are needed for
    /// a settled start.
    /// </summary>
    private void AtHome() => Assert.True(Host.RunUntil(() => World.Scenes.ActiveScene == SceneNames.Home && !World.FadeManager.isFadeIn, 14));
}
