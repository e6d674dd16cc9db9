/*
 * Follows a screen through its IScreenLifecycle callbacks, using a test screen registered under a
 * scene name of its own. Open starts the app at Home, loads that scene and returns its component,
 * which records the calls it gets. The tests check the order of those calls, and that a refusal to
 * leave holds on three ways of changing scenes but not against the ringing screen.
 */
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Frame;

public sealed class ScreenLifecycleTests : IDisposable
{
    private const string Editor = "Editor";

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class EditorScreen : Component, IScreenLifecycle
    {
        public List<string> Calls { get; } = [];

        public bool Unsaved { get; set; }

        public void OnEntering(object? argument) => Calls.Add($"entering {argument}");

        /// <summary>
        /// Returning false refuses the scene change, which happens here while Unsaved is set.
        /// </summary>
        public bool OnExiting(string nextScene)
        {
            Calls.Add($"exiting for {nextScene}");
            return !Unsaved;
        }

        public void OnSuspending() => Calls.Add("suspending");

        public void OnResuming() => Calls.Add("resuming");
    }

    private EditorScreen Open(object? argument)
    {
        var app = new DawnbellApp();
        // Added before Start, because that call gives the app the world the registration needs.
        app.ScreenRegistrations.Add(world => ScreenRegistry.Register(world, Editor, canvas => canvas.AddChild("Screen").AddComponent<EditorScreen>()));
        app.Start(host.World, SceneNames.Home);
        host.Step();
        host.World.Scenes.LoadScene(Editor, argument);
        host.Step();
        return host.World.FindObjectOfType<EditorScreen>()!;
    }

    [Fact]
    public void A_screen_is_entered_with_its_argument_and_hears_the_window_hide_and_come_back()
    {
        var screen = Open("alarm 3");
        host.SetWindowVisible(false);
        host.Step();
        host.BringToFront();
        host.Step();
        Assert.Equal(["entering alarm 3", "suspending", "resuming"], screen.Calls);
    }

    [Theory]
    [InlineData("fade")]
    [InlineData("scene change")]
    [InlineData("loader")]
    public void A_screen_that_refuses_to_be_left_stays_but_the_ringing_screen_still_opens(string road)
    {
        var screen = Open(null);
        screen.Unsaved = true;
        switch (road)
        {
            case "fade":
                host.World.FadeManager.FadeOut(SceneNames.Home);
                break;
            case "scene change":
                host.World.StackSceneManager.SceneChange(SceneNames.Timer);
                break;
            case "loader":
                host.World.Screens.LoadScene(SceneNames.Timer);
                break;
        }

        // Runs for a fixed time instead of waiting for a condition, since the point is that
        // nothing changes, even late.
        host.Run(2);
        Assert.Equal(Editor, host.World.Scenes.ActiveScene);
        // An entry left here would lead a later step back to a screen that was never left.
        Assert.Empty(host.World.StackSceneManager.Entries);

        // Unsaved is still true, so this change goes through against the screen's refusal.
        host.World.FadeManager.FadeOut(SceneNames.AlarmJikan);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.AlarmJikan, 2));
    }
}
