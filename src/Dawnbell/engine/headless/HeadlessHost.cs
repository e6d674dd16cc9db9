using System.Numerics;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Engine.Headless;

/// <summary>
/// The host of the tests: a virtual wall clock, frames stepped by hand, injected input and recorded drawing.
/// The window is the reference canvas at scale 1.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly List<InputEvent> pending = [];

    public HeadlessHost(DateTimeOffset? start = null, TimeZoneInfo? zone = null, string? assetsFolder = null)
    {
        Clock = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 1, 5, 7, 0, 0, TimeSpan.Zero));
        if (zone is not null)
        {
            Clock.SetLocalTimeZone(zone);
        }

        Textures = new HeadlessTextures(assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        World = new World(this, Clock);
    }

    public FakeTimeProvider Clock { get; }

    public World World { get; }

    public RecordingCanvas Canvas { get; } = new();

    public ITextureSource Textures { get; }

    public long SystemMemoryMegabytes { get; set; } = 8192;

    public Vector2 WindowSize => new(World.CanvasWidth, World.CanvasHeight);

    public bool WindowVisible { get; private set; } = true;

    /// <summary>Tests take the focus away as another program would.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public int BringToFrontCount { get; private set; }

    public RectF CanvasToWindow(RectF rect) => rect;

    public bool SaveScreenshot(string path) => false;

    public void SetWindowVisible(bool visible) => WindowVisible = visible;

    public void BringToFront()
    {
        WindowVisible = true;
        BringToFrontCount++;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Queues an input event for the next frame.</summary>
    public void Inject(InputEvent e) => pending.Add(e);

    /// <summary>Runs one frame; the wall clock moves with it. The canvas then holds that frame's drawing.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        var events = pending.ToArray();
        pending.Clear();
        World.Frame(seconds, events);
        Canvas.Clear();
        World.Draw(Canvas);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        var frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-4);
        for (var i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30, float frameSeconds = DefaultFrameSeconds)
    {
        for (float t = 0; t < maxSeconds; t += frameSeconds)
        {
            if (condition())
            {
                return true;
            }

            Step(frameSeconds);
        }

        return condition();
    }

    /// <summary>Presses and releases the primary pointer at the centre of a node, in one frame.</summary>
    public void Tap(Node node)
    {
        var p = node.Rect.Center;
        Inject(InputEvent.Down(p));
        Inject(InputEvent.Up(p));
        Step();
    }

    public void Press(Key key)
    {
        Inject(InputEvent.Press(key));
        Step();
    }
}
