using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dawnbell.Desktop.Rendering;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// The desktop window: runs frames at the full rate while something moves or the user acts, at a few frames a
/// second when the screen is still, and draws nothing while hidden (logic still ticks, so alarms and messages arrive).
/// Input is polled between paced frames, so quick clicks are never lost.
/// </summary>
internal sealed class DesktopHost : IHost, IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const double FullRateSeconds = 1.0 / 60;
    public const double IdleRateSeconds = 1.0 / 4;
    public const int PollMilliseconds = 16;

    /// <summary>A still screen is drawn again at least this often (the window may have been uncovered).</summary>
    public const double RedrawStillSeconds = 2;

    private static readonly Raylib_cs.Color Letterbox = RaylibCanvas.Convert(Frame.Theme.Night);

    private readonly FontAtlas fonts;
    private readonly RaylibTextures textures = new();
    private readonly PuppixRenderer characters;
    private readonly RaylibCanvas canvas;
    private readonly RaylibInput input;
    private readonly FrameFingerprint fingerprint;
    private readonly ScreenSaverInhibitor screenSaver = new();
    private readonly ManualResetEventSlim wake = new();
    private World? world;
    /// <summary>Frames the window stays on top after <see cref="BringToFront"/>.</summary>
    private const int TopmostFrames = 10;

    private bool quit;
    private bool hidden;
    private int topmostFrames;

    // Raylib clears its close flag on every event poll; the host polls several times a frame, so it latches the flag.
    private bool closeClicked;

    public DesktopHost(bool startHidden)
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | (startHidden ? ConfigFlags.HiddenWindow : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Dawnbell");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        hidden = startHidden;
        fonts = new FontAtlas(Assets.PathOf("fonts/Mplus1-Medium.otf"));
        characters = new PuppixRenderer(textures);
        canvas = new RaylibCanvas(fonts, textures, characters);
        canvas.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input = new RaylibInput(canvas.ToCanvas);
        fingerprint = new FrameFingerprint(fonts);
    }

    /// <summary>Decides what the window's close button does: true quits, false keeps running (the handler hid the window).</summary>
    public Func<bool> CloseRequested { get; set; } = () => true;

    /// <summary>True while the screen must stay on (an alarm rings).</summary>
    public Func<bool> KeepScreenOn { get; set; } = () => false;

    /// <summary>Runs between frames on the main thread (automation).</summary>
    public Action? BetweenFrames { get; set; }

    /// <summary>Input to add to the next frame (automation).</summary>
    public Func<InputEvent[]>? ExtraInput { get; set; }

    /// <summary>True while something outside the world needs frames at once (automation commands waiting).</summary>
    public Func<bool>? Busy { get; set; }

    /// <summary>Raised after the first frame was drawn.</summary>
    public event Action? FirstFrameDrawn;

    public ITextureSource Textures => textures;

    public long SystemMemoryMegabytes { get; } = ReadSystemMemoryMegabytes();

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Shown and not minimised.</summary>
    public bool WindowVisible => !hidden && !Raylib.IsWindowMinimized();

    public Vector2 WindowPosition => Raylib.GetWindowPosition();

    /// <summary>Called with the paths of files dropped on the window.</summary>
    public Action<string[]>? FilesDropped { get; set; }

    /// <summary>Wakes a sleeping frame loop (callable from any thread).</summary>
    public void Wake() => wake.Set();

    public RectF CanvasToWindow(RectF rect) => canvas.ToWindow(rect);

    public bool SaveScreenshot(string path)
    {
        if (world is null)
        {
            return false;
        }

        Raylib.BeginDrawing();
        DrawWorld(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        input.Collect();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void SetWindowVisible(bool visible)
    {
        if (visible)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        else
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }

        hidden = !visible;
        Log.Info(visible ? "Window shown" : "Window hidden");
    }

    public void BringToFront()
    {
        SetWindowVisible(true);
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();

        // Raised above the other windows: kept on top for a few frames, so the window manager restacks it, then released.
        Raylib.SetWindowState(ConfigFlags.TopmostWindow);
        topmostFrames = TopmostFrames;
    }

    public void Quit() => quit = true;

    /// <summary>The frame loop; returns when the program quits.</summary>
    public void Run(World running)
    {
        world = running;
        running.Scheduled += Wake;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var drewFirst = false;
        var lastPrint = 0;
        var lastDraw = double.NegativeInfinity;
        while (!quit)
        {
            closeClicked |= Raylib.WindowShouldClose();
            if (closeClicked)
            {
                closeClicked = false;
                if (CloseRequested())
                {
                    break;
                }
            }

            var now = clock.Elapsed.TotalSeconds;
            var events = input.Take();
            if (ExtraInput?.Invoke() is { Length: > 0 } extra)
            {
                events = [.. events, .. extra];
            }

            running.Frame((float)(now - last), events);
            last = now;
            BetweenFrames?.Invoke();
            screenSaver.Tick(KeepScreenOn(), now);
            if (topmostFrames > 0 && --topmostFrames == 0)
            {
                Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
            }

            var visible = !hidden && !Raylib.IsWindowMinimized();
            if (visible && !running.WantsFullFrameRate)
            {
                // A still screen that looks as it did is not drawn again.
                var print = fingerprint.Of(running, WindowSize);
                var unchanged = print == lastPrint && now - lastDraw < RedrawStillSeconds;
                lastPrint = print;
                visible = !unchanged;
            }
            else
            {
                lastPrint = 0;
            }

            if (visible)
            {
                lastDraw = now;
                Raylib.BeginDrawing();
                DrawWorld(running);
                Raylib.EndDrawing();
                fonts.Flush();
                if (!drewFirst)
                {
                    drewFirst = true;
                    FirstFrameDrawn?.Invoke();
                }
            }
            else
            {
                Raylib.PollInputEvents();
                closeClicked |= Raylib.WindowShouldClose();
            }

            input.Collect();
            if (Raylib.IsFileDropped())
            {
                FilesDropped?.Invoke(DroppedFiles());
            }

            Pace(running, clock, now, visible);
        }

        running.Scheduled -= Wake;
    }

    private static unsafe string[] DroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new string[list.Count];
            for (var i = 0; i < paths.Length; i++)
            {
                paths[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) ?? string.Empty;
            }

            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        characters.Dispose();
        textures.Dispose();
        screenSaver.Dispose();
        Raylib.CloseWindow();
        wake.Dispose();
    }

    private void DrawWorld(World running)
    {
        canvas.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(Letterbox);
        running.Draw(canvas);
    }

    /// <summary>Sleeps until the next frame is due, polling input meanwhile; input or a message ends the sleep early.</summary>
    private void Pace(World running, Stopwatch clock, double frameStart, bool visible)
    {
        var full = visible && (running.WantsFullFrameRate || Busy?.Invoke() == true);
        var interval = full ? FullRateSeconds : IdleRateSeconds;
        if (running.NextWakeSeconds is { } next)
        {
            interval = Math.Max(Math.Min(interval, next), FullRateSeconds);
        }

        var due = frameStart + interval;
        wake.Reset();

        // Work scheduled while this frame ran (its wake came before the reset) runs at once.
        if (running.HasScheduled)
        {
            return;
        }

        while (!quit)
        {
            var left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            var slice = (int)Math.Ceiling(Math.Min(left * 1000, visible ? PollMilliseconds : 50));
            if (wake.Wait(slice))
            {
                return;
            }

            if (!full)
            {
                Raylib.PollInputEvents();
                closeClicked |= Raylib.WindowShouldClose();
                input.Collect();
                if (closeClicked || input.HasEvents || Busy?.Invoke() == true)
                {
                    return;
                }
            }
        }
    }

    private static long ReadSystemMemoryMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                    return kb / 1024;
                }
            }
        }
        catch (IOException e)
        {
            Log.Warning($"DesktopHost: cannot read /proc/meminfo: {e.Message}");
        }

        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }
}
