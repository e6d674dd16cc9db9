using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Dawnbell.Desktop.Rendering;
using Dawnbell.Engine;
using Raylib_cs;

namespace Dawnbell.Desktop;

/// <summary>
/// The desktop window: runs frames as <see cref="FramePacer"/> decides and draws nothing while hidden or fully covered
/// (logic still ticks, so alarms and messages arrive). Input is polled between paced frames, so quick clicks are never lost.
/// Every frame's draw commands are recorded and compared with the last frame's: only the area that changed is drawn
/// again, into a window-sized target that keeps the picture, and the target is copied to the window: the changed area
/// only under a software rasteriser, whose back buffer keeps its pixels between frames, the whole picture otherwise.
/// What lies below the character is kept in a picture of its own, so a frame in which only the character moves copies
/// it instead of drawing it again; while the character moves the cheaper way, what lies above it is kept too, and one
/// pass composes the three pictures.
/// </summary>
internal sealed unsafe class DesktopHost : IHost, IDisposable
{

    /// <summary>
    /// Where X does not tell the program of its window's exposed areas, the kept picture is copied to a still window at
    /// least this often (the window may have been uncovered).
    /// </summary>
    public const double PresentStillSeconds = 2;

    /// <summary>Vertex buffers raylib's batch takes turns with, and quads each holds: refilling the buffer a draw still
    /// uses would make a software rasteriser finish that draw first.</summary>
    private const int BatchBuffers = 8;
    private const int BatchQuads = 4096;

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    internal static readonly Raylib_cs.Color Letterbox = RaylibCanvas.Convert(Screens.Theme.Night);

    private readonly FontAtlas fonts;
    private readonly RaylibTextures textures = new();
    private readonly PuppixRenderer characters;
    private readonly RaylibCanvas canvas;
    private readonly RaylibInput input;
    private readonly FrameRecorder recorder;
    private readonly OffscreenGrabber grabber;
    private readonly FrameStats stats = new();
    private readonly ScreenSaverInhibitor screenSaver = new();
    private readonly LoopSleep sleep = new();
    private readonly RenderBatch* batch;
    private readonly Action<ICanvas> drawWorld;
    private XVisibility? visibility;

    /// <summary>The X connections whose word ends a sleep between frames: none until the window is watched.</summary>
    private int[] inputs = [];

    /// <summary>When (loop seconds) an X connection last woke the sleep.</summary>
    private double inputWoke = double.NegativeInfinity;
    private RenderTexture2D scene;

    /// <summary>The commands below the character, kept while they do not change.</summary>
    private RenderTexture2D below;
    private bool belowCurrent;

    /// <summary>The commands above the character, premultiplied over clear, kept while they do not change (made while the character moves).</summary>
    private RenderTexture2D above;
    private bool aboveCurrent;

    /// <summary>The kept picture shows the character drawn the cheaper way (it moved): once it holds still it is drawn again in full.</summary>
    private bool coarseShown;

    /// <summary>The character changed in the frame drawn last.</summary>
    private bool characterWasMoving;
    private World? world;
    /// <summary>Frames the window stays on top after <see cref="BringToFront"/>.</summary>
    private const int TopmostFrames = 10;

    private bool quit;
    private bool hidden;
    private bool focused = true;
    private bool windowCurrent;
    private Rectangle changed;
    private int textureChanges = -1;
    private int topmostFrames;

    // Raylib clears its close flag on every event poll; the host polls several times a frame, so it latches the flag.
    private bool closeClicked;

    /// <param name="startHidden">The window starts hidden (started at login).</param>
    /// <param name="size">The window's opening size in pixels.</param>
    /// <param name="characterScale">The user's choice of the character's resolution under software GL (<see cref="RenderPlan.CharacterScaleVariable"/>), or null.</param>
    public DesktopHost(bool startHidden, (int Width, int Height) size, string? characterScale)
    {
        RaylibLog.Install();

        // The font is rasterised while the window opens.
        var font = FontAtlas.Prepare(Assets.PathOf("fonts/Mplus1-Medium.otf"));
        var flags = ConfigFlags.ResizableWindow | (startHidden ? ConfigFlags.HiddenWindow : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size.Width, size.Height, "Dawnbell");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
        hidden = startHidden;
        fonts = FontAtlas.Open(font);
        characters = new PuppixRenderer(textures);
        canvas = new RaylibCanvas(fonts, textures, characters);
        canvas.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input = new RaylibInput(canvas.ToCanvas);
        recorder = new FrameRecorder(fonts.Measure);
        drawWorld = canvas => world?.Draw(canvas);
        grabber = new OffscreenGrabber(fonts, textures);
        Plan = RenderPlan.For(NativeRlgl.Renderer(), characterScale);
        characters.MovingScale = Plan.CharacterScale;
        stats.SoftwareRenderer = Plan.Software;
        stats.CharacterTargetScale = Plan.CharacterScale;
        Log.Info($"DesktopHost: {Plan.Describe()}");
    }

    /// <summary>What the renderer is and how the window is drawn on it.</summary>
    public RenderPlan Plan { get; }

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

    /// <summary>Rasterises the characters of these texts in the background (the interface's texts at start).</summary>
    public void ReadFontAhead(IEnumerable<string> texts) => fonts.ReadAhead(texts);

    /// <summary>Draws nodes offscreen at any size (the frames of a take).</summary>
    public Capture.IFrameGrabber Grabber => grabber;

    public long SystemMemoryMegabytes { get; } = ReadSystemMemoryMegabytes();

    /// <summary>What the frame loop spent, for the benchmark (automation "stats").</summary>
    public FrameStats Stats => stats;

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Shown and not minimised.</summary>
    public bool WindowVisible => !hidden && !Raylib.IsWindowMinimized();

    public bool WindowDrawn => FramePacer.Draws(WindowVisible, visibility?.FullyObscured == true, KeepScreenOn());

    public Vector2 WindowPosition => Raylib.GetWindowPosition();

    /// <summary>Called with the paths of files dropped on the window.</summary>
    public Action<string[]>? FilesDropped { get; set; }
    public bool WindowFocused => focused;

    /// <summary>Wakes a sleeping frame loop (callable from any thread).</summary>
    public void Wake() => sleep.Set();

    public RectF CanvasToWindow(RectF rect) => canvas.ToWindow(rect);

    public bool SaveScreenshot(string path, bool moving = false)
    {
        if (world is null)
        {
            return false;
        }

        // The full picture, as a GPU draws it, whatever the character does; or the picture of a moving frame, drawn over
        // a kept picture of another colour, so that whatever such a frame leaves undrawn shows.
        recorder.Record(drawWorld);
        recorder.Invalidate();
        if (moving && scene.Id != 0)
        {
            Raylib.BeginTextureMode(scene);
            Raylib.ClearBackground(Raylib_cs.Color.Magenta);
            Raylib.EndTextureMode();
        }

        DrawChanges(coarse: moving);
        Raylib.BeginDrawing();
        CopySceneToWindow(null);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        input.Collect();
        try
        {
            return ExportPng(image, Path.GetFullPath(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The picture goes to a temporary PNG beside the target, then is renamed over it: a reader never sees half a
    // file, and nothing is ever written into what stands at the path (a FIFO would block the frame loop for good).
    private static bool ExportPng(Raylib_cs.Image image, string full)
    {
        var folder = Path.GetDirectoryName(full);
        if (folder is null)
        {
            Log.Warning($"DesktopHost - no screenshot written to {full}: not a file's path");
            return false;
        }

        var temp = Path.Combine(folder, $"{Platform.AtomicFile.TempPrefix}{Path.GetFileNameWithoutExtension(full)}-{Guid.NewGuid():N}.png");
        try
        {
            Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Warning($"DesktopHost - no screenshot written to {full}: the picture could not be written in {folder}");
                File.Delete(temp);
                return false;
            }

            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"DesktopHost - no screenshot written to {full}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"DesktopHost - {temp} is left behind: {again.Message}");
            }

            return false;
        }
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
        windowCurrent = false;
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

        // Finding the window asks the X server about every window: after the first frame and the handlers that wait for it.
        FirstFrameDrawn += () =>
        {
            visibility = XVisibility.Open();
            if (visibility is not null && input.RawButtonsConnection is { } buttons)
            {
                inputs = [visibility.Connection, buttons];
            }
        };
        textures.Decoded = Wake;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var drewFirst = false;
        var lastPresent = double.NegativeInfinity;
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

            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var now = clock.Elapsed.TotalSeconds;
            var events = input.Take();
            if (ExtraInput?.Invoke() is { Length: > 0 } extra)
            {
                events = [.. events, .. extra];
            }

            var started = Stopwatch.GetTimestamp();
            textures.UploadDecoded();
            running.Frame(running.FixedFrameSeconds ?? (float)(now - last), events);
            last = now;
            var updated = Stopwatch.GetTimestamp();
            // Frames in which automation acted are left out of the allocation figure: what it asks for is not the app's work.
            var between = GC.GetAllocatedBytesForCurrentThread();
            BetweenFrames?.Invoke();
            var automated = GC.GetAllocatedBytesForCurrentThread() != between;
            screenSaver.Tick(KeepScreenOn(), now);
            NoteFocus();
            if (topmostFrames > 0 && --topmostFrames == 0)
            {
                Raylib.ClearWindowState(ConfigFlags.TopmostWindow);
            }

            visibility?.Drain();
            windowCurrent &= visibility?.TakeExposed() != true;
            var visible = WindowDrawn;
            var drew = false;
            var presented = false;
            long recorded = updated, submitted = updated;
            if (visible)
            {
                recorder.Record(drawWorld);
                recorded = Stopwatch.GetTimestamp();
                drew = DrawChanges();
                submitted = Stopwatch.GetTimestamp();
                if (drew || !windowCurrent || (visibility is null && now - lastPresent >= PresentStillSeconds))
                {
                    lastPresent = now;
                    presented = true;
                    Raylib.BeginDrawing();
                    CopySceneToWindow(drew && Plan.BackBufferKept && windowCurrent ? changed : null);
                    Raylib.EndDrawing();
                    windowCurrent = true;
                    if (!drewFirst)
                    {
                        drewFirst = true;
                        FirstFrameDrawn?.Invoke();
                    }
                }
            }

            windowCurrent &= visible;
            if (!presented)
            {
                Raylib.PollInputEvents();
                closeClicked |= Raylib.WindowShouldClose();
            }

            input.Collect();
            if (Raylib.IsFileDropped())
            {
                FilesDropped?.Invoke(DroppedFiles());
            }

            stats.Add(started, updated, recorded, submitted, Stopwatch.GetTimestamp(), drew, automated ? null : GC.GetAllocatedBytesForCurrentThread() - allocated);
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
        ColourTargets.Unload(ref scene);
        ColourTargets.Unload(ref below);
        ColourTargets.Unload(ref above);

        grabber.Dispose();
        characters.Dispose();
        textures.Dispose();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        screenSaver.Dispose();
        visibility?.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        sleep.Dispose();
    }

    /// <summary>
    /// Draws what changed since the last recorded frame into the kept picture; false when nothing did. A character that
    /// moves from frame to frame is drawn the cheaper way (<paramref name="coarse"/> decides instead when given); one that
    /// changes now and then (posed anew) is drawn in full, and the first frame a moving one holds still draws it again in full.
    /// </summary>
    private bool DrawChanges(bool? coarse = null)
    {
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        if (ColourTargets.Fit(ref scene, width, height))
        {
            ColourTargets.Fit(ref below, width, height);
            ColourTargets.Unload(ref above);
            belowCurrent = false;
            aboveCurrent = false;
            recorder.Invalidate();
            windowCurrent = false;
        }

        // New glyphs or replaced pixels can change what unchanged commands draw.
        if (fonts.Flush() || textures.Changes != textureChanges)
        {
            textureChanges = textures.Changes;
            recorder.Invalidate();
        }

        canvas.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var window = new RectF(0, 0, width, height);
        var whole = new RectF(-canvas.Offset.X / canvas.Scale, -canvas.Offset.Y / canvas.Scale, width / canvas.Scale, height / canvas.Scale);
        var damage = recorder.Damage(whole);
        characters.Moving = coarse ?? (recorder.CharacterChanged && characterWasMoving);
        characterWasMoving = recorder.CharacterChanged;
        if (coarseShown && !characters.Coarse && recorder.CharacterBounds is { } character)
        {
            damage = FrameRecorder.Union(damage, character);
        }

        if (damage is not { } damaged || Clamp(canvas.ToWindow(damaged), window) is not { } area)
        {
            return false;
        }

        coarseShown = characters.Coarse && recorder.CharacterAt >= 0;
        var split = recorder.CharacterAt;
        if (split > 0 && below.Id != 0)
        {
            // Below the character: drawn into its own picture when it changed, else only copied.
            if (!belowCurrent || recorder.BelowCharacterChanged)
            {
                DrawCommands(below, belowCurrent ? area : null, belowCurrent ? damaged : null, 0, split);
                belowCurrent = true;
            }

            if (Layered(width, height))
            {
                // Above the character: drawn into its own picture when it changed; then one pass composes the three.
                if (!aboveCurrent || recorder.AboveCharacterChanged)
                {
                    DrawCommands(above, aboveCurrent ? area : null, aboveCurrent ? damaged : null, split + 1, recorder.Count, layer: true);
                    aboveCurrent = true;
                }

                characters.Layers = new CharacterLayers(below.Texture, above.Texture, area);
                DrawCommands(scene, area, damaged, split, split + 1, clear: false);
                characters.ComposeLayers(scene);
            }
            else
            {
                aboveCurrent &= !recorder.AboveCharacterChanged;
                Blit(below.Id, scene.Id, area);
                DrawCommands(scene, area, damaged, split, recorder.Count, clear: false);
            }
        }
        else
        {
            belowCurrent = false;
            aboveCurrent = false;
            DrawCommands(scene, area, damaged, 0, recorder.Count);
        }

        stats.DamagedPixels += (long)(area.Width * area.Height);
        changed = area;
        return true;
    }

    /// <summary>
    /// True when the character moves and the commands above it are plain drawing (no other character), so the frame can
    /// keep them in a picture of their own and compose the three pictures in one pass.
    /// </summary>
    private bool Layered(int width, int height)
    {
        if (!characters.Coarse || recorder.CharacterAbove || !characters.CanCompose(width, height))
        {
            return false;
        }

        if (above.Id == 0)
        {
            ColourTargets.Fit(ref above, width, height);
            aboveCurrent = false;
        }

        return above.Id != 0;
    }

    /// <summary>
    /// Replays recorded commands into a target, inside <paramref name="area"/> (window pixels; null: all of it). A
    /// <paramref name="layer"/> starts clear and keeps its colour premultiplied by its coverage, to be laid over another picture.
    /// </summary>
    private void DrawCommands(RenderTexture2D into, Rectangle? area, RectF? damage, int first, int end, bool clear = true, bool layer = false)
    {
        Raylib.BeginTextureMode(into);
        canvas.Begin(into, area);
        if (layer)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else if (clear)
        {
            Raylib.ClearBackground(Letterbox);
        }

        recorder.Replay(canvas, damage, first, end);
        canvas.End();
        if (layer)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        Raylib.EndTextureMode();
    }

    /// <summary>Copies the kept picture, or an <paramref name="area"/> of it (window pixels), to the window's back buffer, pixel for pixel.</summary>
    private void CopySceneToWindow(Rectangle? area) =>
        Blit(scene.Id, 0, area ?? new Rectangle(0, 0, scene.Texture.Width, scene.Texture.Height));

    /// <summary>Copies an area (window pixels) between two framebuffers of the window's size, pixel for pixel.</summary>
    private void Blit(uint from, uint to, Rectangle area)
    {
        int x = (int)area.X, y = scene.Texture.Height - (int)(area.Y + area.Height), width = (int)area.Width, height = (int)area.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        NativeRlgl.BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>A window-pixel rectangle grown to whole pixels and kept inside the window; null when nothing is left.</summary>
    private static Rectangle? Clamp(RectF r, RectF window)
    {
        var x = MathF.Max(window.X, MathF.Floor(r.X) - 1);
        var y = MathF.Max(window.Y, MathF.Floor(r.Y) - 1);
        var right = MathF.Min(window.Right, MathF.Ceiling(r.Right) + 1);
        var bottom = MathF.Min(window.Bottom, MathF.Ceiling(r.Bottom) + 1);
        return right > x && bottom > y ? new Rectangle(x, y, right - x, bottom - y) : null;
    }

    private void NoteFocus()
    {
        var now = Raylib.IsWindowFocused();
        if (now != focused)
        {
            focused = now;
            windowCurrent = false;
            Log.Info(now ? "Window focused" : "Window lost focus");
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due, polling input meanwhile, or, where the X connections tell of the window's
    /// input, until they do; input or a message ends the sleep early.
    /// </summary>
    private void Pace(World running, Stopwatch clock, double frameStart, bool visible)
    {
        var demand = new FrameDemand(visible, focused, KeepScreenOn(), running.WantsFullFrameRate || Busy?.Invoke() == true, running.FrameRateAsked, running.NextWakeSeconds);
        var due = frameStart + FramePacer.Interval(demand);
        var poll = FramePacer.Poll(demand);
        var polls = FramePacer.PollsWhileWaiting(demand);
        sleep.Reset();

        // Work scheduled while this frame ran (its wake came before the reset) runs at once.
        if (running.HasScheduled)
        {
            return;
        }

        while (!quit)
        {
            var now = clock.Elapsed.TotalSeconds;
            var left = due - now;
            if (left <= 0)
            {
                return;
            }

            var sleeps = FramePacer.SleepsUntilInput(demand, inputs.Length > 0, input.Holding, now - inputWoke);
            var slice = (int)Math.Ceiling(sleeps ? left * 1000 : Math.Min(left * 1000, poll));
            var woken = sleep.Wait(slice, polls ? inputs : []);
            if (woken == Woken.Signal)
            {
                return;
            }

            if (woken == Woken.Input)
            {
                inputWoke = clock.Elapsed.TotalSeconds;
            }

            if (polls)
            {
                Raylib.PollInputEvents();
                closeClicked |= Raylib.WindowShouldClose();
                input.Collect();
                if (closeClicked || input.HasEvents || Busy?.Invoke() == true || visibility?.Drain() == true)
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
