/*
 * Builds a headless world for stage tests: the constructor makes the host around the store and
 * registers the three screens, Open loads one and steps a frame, and the other properties look up
 * the stage, main view and zoom of that world. Settings a screen reads while it loads must be put
 * in Store before Open.
 */
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Stage;
using Dawnbell.Testing;
using Dawnbell.Tests.Models;

namespace Dawnbell.Tests.Stage;

/// <summary>A headless world with a store and three screens: two that show the test character ("StageA", "StageB") and one that does not ("Plain").</summary>
internal sealed class StageFixture : IDisposable
{
    public const string StageA = "StageA";
    public const string StageB = "StageB";
    public const string Plain = "Plain";

    public StageFixture(MemoryKeyValueStore? store = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new HeadlessHost(store: Store);
        foreach (var name in new[] { StageA, StageB })
        {
            ScreenRegistry.Register(World, name, canvas => PuppixMain.Build(canvas, stage => stage.LoadPackage(RenderFixture.SettingsFile), zoomPan: true));
        }

        ScreenRegistry.Register(World, Plain, canvas => canvas.AddChild("Nothing"));
    }

    public HeadlessHost Host { get; }

    public MemoryKeyValueStore Store { get; }

    public World World => Host.World;

    public PuppixStage Stage => PuppixStage.Of(World);

    /// <summary>
    /// Looked up anew on each call, so it follows a change of screen; Plain has none to find.
    /// </summary>
    public PuppixMain Main => World.FindObjectOfType<PuppixMain>()!;

    public ZoomDrag Zoom => Main.Zoom!;

    public void Dispose() => Host.Dispose();

    public void Open(string scene)
    {
        World.Scenes.LoadScene(scene);
        Host.Step();
    }
}
