using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Dawnbell.Testing;

/// <summary>
/// The host of the tests and their composition root: a virtual wall clock, frames stepped by hand, injected input,
/// recorded drawing, and a world with every service built (over an in-memory store unless one is given). The window
/// is the reference canvas at scale 1. An exception an engine barrier caught, or an error line logged in the test, fails
/// the next <see cref="Step"/> unless the test declared it with <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessHost : IHost, IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly List<InputEvent> pending = [];
    private readonly List<string> expected = [];
    private readonly List<string> unexpected = [];
    private readonly IDisposable listening;

    /// <param name="start">The virtual wall clock's start; 2026-01-05 07:00 UTC by default.</param>
    /// <param name="zone">The clock's local time zone; UTC by default, whatever the machine's.</param>
    /// <param name="assetsFolder">The built-in resources; the program's own by default.</param>
    /// <param name="store">The key-value store; a fresh in-memory one by default.</param>
    /// <param name="settings">The settings; the defaults by default.</param>
    /// <param name="locale">The desktop locale's language, which a first run starts in; English by default, whatever the machine's.</param>
    /// <param name="folders">The data folders; none by default.</param>
    /// <param name="tables">The language tables; the built-in ones by default.</param>
    public HeadlessHost(DateTimeOffset? start = null, TimeZoneInfo? zone = null, string? assetsFolder = null, IKeyValueStore? store = null, AppSettings? settings = null, LanguageType locale = LanguageType.English, DataFolders? folders = null, LocalizationMain? tables = null)
    {
        Clock = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 1, 5, 7, 0, 0, TimeSpan.Zero));
        if (zone is not null)
        {
            Clock.SetLocalTimeZone(zone);
        }

        Textures = new HeadlessTextures(assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Store = store ?? new MemoryKeyValueStore();
        World = new World(this, Clock);
        AppComposition.Install(World, Store, settings ?? new AppSettings(), locale, Http, Browser, folders, tables);
        listening = Log.Listen(Heard);
    }

    public FakeTimeProvider Clock { get; }

    /// <summary>The world's one HTTP client (requests time out on the virtual clock).</summary>
    public HttpClient Http { get; } = HttpGet.NewClient();

    /// <summary>The world's browser: it opens nothing and notes the pages asked for.</summary>
    public RecordingBrowser Browser { get; } = new();

    public World World { get; }

    public IKeyValueStore Store { get; }

    public RecordingCanvas Canvas { get; } = new();

    public ITextureSource Textures { get; }

    public long SystemMemoryMegabytes { get; set; } = 8192;

    /// <summary>The window's size in pixels; the canvas's own size unless a test sets another.</summary>
    public Vector2 WindowSize { get; set; } = new(World.CanvasWidth, World.CanvasHeight);

    public bool WindowVisible { get; private set; } = true;

    /// <summary>Tests cover the window fully, as another program's window would.</summary>
    public bool Covered { get; set; }

    public bool WindowDrawn => WindowVisible && !Covered;

    /// <summary>Where the window is on the screen; tests move it.</summary>
    public Vector2 WindowPosition { get; set; }
    /// <summary>Tests take the focus away as another program would.</summary>
    public bool WindowFocused { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public int BringToFrontCount { get; private set; }

    public RectF CanvasToWindow(RectF rect) => rect;

    public bool SaveScreenshot(string path, bool moving = false) => false;

    public void SetWindowVisible(bool visible) => WindowVisible = visible;

    public void BringToFront()
    {
        WindowVisible = true;
        BringToFrontCount++;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Error lines containing <paramref name="text"/> are expected from now on and fail nothing.</summary>
    public void ExpectError(string text)
    {
        lock (unexpected)
        {
            expected.Add(text);
        }
    }

    /// <summary>Fails with the unexpected errors logged since the last check.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        string[] errors;
        lock (unexpected)
        {
            errors = [.. unexpected];
            unexpected.Clear();
        }

        if (errors.Length > 0)
        {
            throw new UnexpectedErrorException(errors);
        }
    }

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
        ThrowOnUnexpectedErrors();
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

    /// <summary>Stops listening; fails with errors logged after the last frame.</summary>
    public void Dispose()
    {
        listening.Dispose();
        Http.Dispose();
        ThrowOnUnexpectedErrors();
    }

    private void Heard(string line)
    {
        if (!Log.IsError(line))
        {
            return;
        }

        lock (unexpected)
        {
            if (!expected.Exists(e => line.Contains(e, StringComparison.Ordinal)))
            {
                unexpected.Add(line);
            }
        }
    }
}

/// <summary>Error lines a test did not declare with <see cref="HeadlessHost.ExpectError"/>.</summary>
public sealed class UnexpectedErrorException(IReadOnlyList<string> lines)
    : Exception("Unexpected error logged in the test host:\n" + string.Join("\n", lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;
}
