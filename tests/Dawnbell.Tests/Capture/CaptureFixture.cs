/*
 * Starts the whole app on the live-wallpaper screen without a window or real outside services, and
 * gives the tests short ways to tap and read it. The constructor prepares the character's files,
 * fills the store and registers the fakes, and then starts the app, which must come last so that
 * the screen finds them all. During a take the grabber numbers each frame in its first byte and
 * the take keeps that byte, so a test can follow frames from one end to the other. All files lie
 * in one temporary folder that goes with the fixture.
 */
using Dawnbell.Capture;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;
using Dawnbell.Tests.Models;

namespace Dawnbell.Tests.Capture;

/// <summary>
/// The live-wallpaper screen in a headless world, showing a copy of the test character with a third group
/// ("Shake"), with an encoder that keeps the frames it is given, an offscreen grabber that notes the clip playing at
/// each frame, and a clipboard, browser, picker and wallpaper of its own.
/// </summary>
internal sealed class CaptureFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public CaptureFixture(IVideoEncoder? encoder = null, LanguageType language = LanguageType.English)
    {
        var character = Path.Combine(folder.Path, "character");
        RenderFixture.CopyTo(character);
        File.Copy(Path.Combine(character, "motions", "tap.motion3.json"), Path.Combine(character, "motions", "shake.motion3.json"));
        var settings = Path.Combine(character, "fixture.model3.json");
        // The new group is inserted in front of the "Tap@Head" key. Replace changes nothing when
        // that text is absent, so the copied settings must hold the key in exactly this form.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace(
            "\"Tap@Head\"", "\"Shake\": [{ \"File\": \"motions/shake.motion3.json\" }], \"Tap@Head\"", StringComparison.Ordinal));
        Host = new HeadlessHost();
        Store.SetInt(SaveKeys.Tutorial.Name, 1);
        Store.SetString(SaveKeys.ModelFileFullPath.Name, settings);
        var tables = LocalizationMain.Of(World);
        tables.CurrentLanguage = language;
        SoundController.Create(World);
        // A FakeEncoder passed in is also the one that Encoder shows. With another kind of encoder
        // the world uses that one, and Encoder is a separate fake that receives no takes.
        Encoder = encoder as FakeEncoder ?? new FakeEncoder();
        // The type of this expression is IVideoEncoder, so the service is registered under the
        // interface. The calls below name theirs, as the fakes' own types would be inferred
        // otherwise.
        World.Services.Set(encoder ?? Encoder);
        World.Services.Set<IFrameGrabber>(Grabber = new FakeGrabber(World));
        World.Services.Set(new VideoFolder(Path.Combine(folder.Path, "Videos", Dawnbell.Capture.VideoFolder.SubFolder)));
        World.Services.Set<IClipboard>(Clipboard);
        World.Services.Set<IBrowser>(Browser);
        World.Services.Set<IFilePicker>(Picker);
        World.Services.Set<IWallpaper>(Wallpaper);
        new DawnbellApp().Start(World, SceneNames.LiveWallPaper);
        Host.Run(1);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public IKeyValueStore Store => Host.Store;

    public FakeEncoder Encoder { get; }

    public FakeGrabber Grabber { get; }

    public MemoryClipboard Clipboard { get; } = new();

    public RecordingBrowser Browser { get; } = new();

    public AutomationFilePicker Picker { get; } = new();

    public FakeWallpaper Wallpaper { get; } = new();

    public Dawnbell.Capture.Capture Capture => World.FindObjectOfType<Dawnbell.Capture.Capture>()!;

    public PuppixStage Stage => PuppixStage.Of(World);

    public string VideoPath => World.Services.Get<VideoFolder>().Path;

    public Node Node(string path) => World.FindPath(path) ?? throw new InvalidOperationException($"no node {path}");

    /// <summary>
    /// A node that does not exist counts as not shown, so false covers both a hidden panel and one
    /// that is not there.
    /// </summary>
    public bool Shown(string path) => World.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Reads the node's own label or, failing that, the one on its child "Label", as on buttons. It
    /// throws if there is neither.
    /// </summary>
    public string Text(string path) => Node(path).GetComponent<Label>()?.Text ?? Node(path).Find("Label")!.GetComponent<Label>()!.Text;

    /// <summary>Taps a node and lets the debounce of the buttons pass.</summary>
    public void Tap(string path)
    {
        Host.Tap(Node(path));
        // This moves time on by 1.1 seconds. A test that must see the state right after a tap
        // calls Host.Tap instead.
        Host.Run(1.1f);
    }

    /// <summary>Chooses a group in a motion frame through its picker.</summary>
    public void ChooseMotion(string frame, string group)
    {
        Tap($"Canvas/SafeArea/Controls/{frame}");
        Tap($"Canvas/SafeArea/SelectMotionPanel/Card/MotionContent/Viewport/Content/{group}");
        Tap("Canvas/SafeArea/SelectMotionPanel/Card/Confirm");
    }

    public void Dispose()
    {
        // The world goes first, as its files lie in the folder deleted next.
        Host.Dispose();
        folder.Dispose();
    }
}

/// <summary>An encoder that keeps what it is given; its takes finish at once, writing a small file under the numbered name.</summary>
internal sealed class FakeEncoder : IVideoEncoder
{
    public List<(VideoTakeRequest Request, FakeTake Take)> Takes { get; } = [];

    public bool Missing { get; set; }

    public IVideoTake Start(VideoTakeRequest request, int expectedFrames)
    {
        // Thrown before anything is recorded, so Takes stays empty when the program is missing.
        if (Missing)
        {
            throw new VideoEncoderMissingException(FfmpegEncoder.Program, FfmpegEncoder.Package);
        }

        var take = new FakeTake(request);
        Takes.Add((request, take));
        return take;
    }
}

internal sealed class FakeTake(VideoTakeRequest request) : IVideoTake
{
    public List<byte> FirstBytes { get; } = [];

    public bool Cancelled { get; private set; }

    public bool Finished { get; private set; }

    public int FramesWritten { get; private set; }

    public int FramesEncoded => FramesWritten;

    /// <summary>
    /// Checks the size of the whole frame but keeps one byte. A 1080 by 1920 frame is 8,294,400
    /// bytes, so 300 of them would fill about 2.5 GB.
    /// </summary>
    public void WriteFrame(ReadOnlySpan<byte> rgba)
    {
        Assert.Equal(request.Width * request.Height * 4, rgba.Length);
        FirstBytes.Add(rgba[0]);
        FramesWritten++;
    }

    public Task<string> FinishAsync()
    {
        Finished = true;
        Directory.CreateDirectory(request.Folder);
        // The free name is looked up with the still's extension too, so that video and still can
        // share one number.
        var path = VideoFolder.FreeName(request.Folder, request.FileName, FfmpegEncoder.StillExtension);
        File.WriteAllText(path, "video");
        return Task.FromResult(path);
    }

    /// <summary>
    /// A cancel after the finish does not count, so Cancelled tells of takes that were really
    /// broken off.
    /// </summary>
    public void Cancel() => Cancelled = !Finished;

    public void Dispose()
    {
    }
}

/// <summary>Draws nothing; notes the nodes asked for and the character's clip at every frame, and numbers the frames in their first byte.</summary>
internal sealed class FakeGrabber(World world) : IFrameGrabber
{
    public List<string?> Clips { get; } = [];

    public List<string> Roots { get; } = [];

    public bool Grab(IReadOnlyList<Node> roots, int width, int height, Span<byte> rgba)
    {
        Roots.Add(string.Join(",", roots.Select(r => r.Name)));
        Clips.Add(PuppixStage.Of(world).Character?.Model.Motions.Current);
        // The clip is added first, so numbering starts at 1. The cast wraps: frame 256 gives 0 and
        // frame 300 gives 44.
        rgba[0] = (byte)Clips.Count;
        return true;
    }

    public bool SavePng(ReadOnlySpan<byte> rgba, int width, int height, string path)
    {
        // Four raw bytes, not a real PNG; it is enough for tests that check that the file exists.
        File.WriteAllBytes(path, rgba[..4].ToArray());
        return true;
    }
}

internal sealed class FakeWallpaper : IWallpaper
{
    public List<string> Set { get; } = [];

    /// <summary>
    /// Can be changed between two calls, so one test can see both a success and a refusal.
    /// </summary>
    public WallpaperOutcome Outcome { get; set; } = WallpaperOutcome.Set;

    public Task<WallpaperOutcome> SetAsync(string picture)
    {
        Set.Add(picture);
        return Task.FromResult(Outcome);
    }
}
