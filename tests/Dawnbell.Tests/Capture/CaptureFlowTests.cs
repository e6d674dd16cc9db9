/*
 * Plays through the live-wallpaper screen as a user would: choose motions, length, size and
 * picture, record, then share the result or set it as wallpaper. CaptureFixture supplies the
 * running app, and its fake encoder, grabber, clipboard, browser and wallpaper hold what the
 * screen did. A recording passes through the countdown, a reload of the character, the frames and
 * the complete panel, and the tests wait for these with RunUntil. Several tests also check that
 * FixedFrameSeconds is null again afterwards, whether the take was saved, broken off or could not
 * start.
 */
using Dawnbell.Capture;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Storage;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Capture;

public class CaptureFlowTests
{
    private const string Controls = "Canvas/SafeArea/Controls";

    /// <summary>Motion frames 1 and 2 (null: left at the placeholder), the length toggle, and the clips the take must show in turn.</summary>
    public static TheoryData<string?, string?, string, string[]> Takes => new()
    {
        { null, null, "Time5", ["idle"] },
        { null, "Shake", "Time5", ["shake", "idle"] },
        { "Tap@Head", null, "Time5", ["tap", "idle"] },
        { "Tap@Head", "Shake", "Time10", ["tap", "shake", "idle"] },
    };

    /// <summary>
    /// A frame given as null is not touched and adds no clip. With only "Shake" in frame 2 the take
    /// therefore starts with shake at once, without an idle stretch before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Takes))]
    public void ATakeCountsDownReloadsTheCharacterPlaysTheChosenMotionsThenIdlesAndIsSaved(string? frame1, string? frame2, string length, string[] clips)
    {
        using var f = new CaptureFixture();
        if (frame1 is not null)
        {
            f.ChooseMotion(SelectMotionFrame.Frame1, frame1);
        }

        if (frame2 is not null)
        {
            f.ChooseMotion(SelectMotionFrame.Frame2, frame2);
        }

        f.Tap($"{Controls}/{length}");
        var before = f.Stage.Character;
        // Host.Tap and not f.Tap, whose extra 1.1 seconds would let the countdown run on before
        // its first number is read.
        f.Host.Tap(f.Node($"{Controls}/RecordButton"));
        Assert.True(f.Shown("Canvas/CountDown"));
        Assert.False(f.Shown("Canvas/SafeArea"));
        Assert.Equal("3", f.Text("Canvas/CountDown/Text"));

        Assert.True(f.Host.RunUntil(() => f.Encoder.Takes.Count > 0, 5));
        // The take uses a newly loaded character, so the object from before the tap must be gone.
        Assert.NotSame(before, f.Stage.Character);
        Assert.False(f.Shown("Canvas/CountDown"));
        Assert.False(f.Shown("Canvas/SafeArea"));
        var (request, take) = f.Encoder.Takes[0];
        // Requests compare by value, so this one line fixes folder, name, size, frame rate and bit
        // rate together.
        Assert.Equal(new VideoTakeRequest(f.VideoPath, "Brisel.mp4", 1080, 1920, 60, 10000000), request);

        Assert.True(f.Host.RunUntil(() => f.Shown("Canvas/CompletePanel"), 15));
        // 60 frames a second: 300 for Time5 and 600 for Time10.
        var frames = (length == "Time10" ? 10 : 5) * 60;
        Assert.Equal(frames, take.FramesWritten);
        // The grabber's numbers must arrive in order with no gap or repeat. Both sides wrap at
        // 256, so frame 300 is 44 and frame 600 is 88.
        Assert.Equal(Enumerable.Range(1, frames).Select(i => (byte)i), take.FirstBytes);
        // Just the Stage node is drawn, which keeps the buttons and panels under Canvas out of the
        // video.
        Assert.All(f.Grabber.Roots, r => Assert.Equal("Stage", r));
        // Collapse drops nulls and repeats of the clip just before: tap, tap, shake, idle, idle
        // becomes tap, shake, idle. A clip that came back later would be listed again and fail the
        // test.
        Assert.Equal(clips, Collapse(f.Grabber.Clips));
        Assert.True(take.Finished);
        Assert.True(f.Shown("Canvas/SafeArea"));
        Assert.Equal(1, SaveKeys.LivePhotoSave.Get(f.Store));
        Assert.True(File.Exists(Path.Combine(f.VideoPath, "Brisel.mp4")));
        Assert.True(File.Exists(Path.Combine(f.VideoPath, "Brisel.png")));
        Assert.Null(f.World.FixedFrameSeconds);
        Assert.Contains("Brisel.mp4", f.Text("Canvas/CompletePanel/Panel/Text_/Text"), StringComparison.Ordinal);
    }

    /// <summary>
    /// 1.5 seconds falls in the countdown, before the encoder is started, and 6 seconds falls in
    /// the take. Hence one take is expected for 6 and none for 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(6f)]
    public void EscapeDuringTheCountdownOrTheTakeKeepsNothingAndGoesHome(float seconds)
    {
        using var f = new CaptureFixture();
        f.Host.Tap(f.Node($"{Controls}/RecordButton"));
        f.Host.Run(seconds);
        f.Host.Press(Key.Escape);
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveScene == SceneNames.Home, 5));
        // The video folder need not exist, as the fake take creates it on finishing, so a missing
        // folder counts as empty.
        Assert.Empty(Directory.Exists(f.VideoPath) ? Directory.GetFiles(f.VideoPath) : []);
        Assert.All(f.Encoder.Takes, t => Assert.True(t.Take.Cancelled));
        Assert.Equal(seconds > 4, f.Encoder.Takes.Count == 1);
        Assert.Null(f.World.FixedFrameSeconds);
    }

    [Fact]
    public void WithoutFfmpegTheErrorNamesThePackageAndTheScreenStays()
    {
        using var f = new CaptureFixture(new FakeEncoder { Missing = true });
        f.Host.Tap(f.Node($"{Controls}/RecordButton"));
        Assert.True(f.Host.RunUntil(() => f.Shown("Canvas/ErrorPanel"), 6));
        Assert.Contains("package ffmpeg", f.Text("Canvas/ErrorPanel/Panel/Message/Text"), StringComparison.Ordinal);
        Assert.True(f.Shown("Canvas/SafeArea"));
        // With the error panel open, Escape closes the panel and does not leave the screen.
        f.Host.Press(Key.Escape);
        f.Host.Run(1);
        Assert.False(f.Shown("Canvas/ErrorPanel"));
        Assert.Equal(SceneNames.LiveWallPaper, f.World.Scenes.ActiveScene);
        Assert.Null(f.World.FixedFrameSeconds);
    }

    [Fact]
    public void TheWindowSizeRecordsTheWindowAndThePickedPictureStandsBehindTheCharacter()
    {
        using var f = new CaptureFixture();
        f.Tap($"{Controls}/SizeWindow");
        f.Tap($"{Controls}/PictureButton");
        // Kept for comparison: the preview shows a built-in picture at first, while the background
        // has none until the user picks one.
        var builtIn = f.Capture.PickImage.Texture;
        Assert.Null(f.Capture.BackgroundImage.Picture);
        Assert.True(f.Picker.Answer(Path.Combine(AppContext.BaseDirectory, "assets", Dawnbell.Screens.ScreenKit.BackgroundAsset)));
        f.Host.Run(0.5f);
        Assert.NotSame(builtIn, f.Capture.PickImage.Texture);
        // Preview and background share one texture object, so the picked picture is not loaded
        // twice.
        Assert.Same(f.Capture.PickImage.Texture, f.Capture.BackgroundImage.Picture);
        f.Host.Tap(f.Node($"{Controls}/RecordButton"));
        Assert.True(f.Host.RunUntil(() => f.Encoder.Takes.Count > 0, 5));
        // With the window size chosen, the encoder still gets real pixels. They equal Full HD
        // here, as the window is 1080 by 1920.
        Assert.Equal((1080, 1920), (f.Encoder.Takes[0].Request.Width, f.Encoder.Takes[0].Request.Height));
    }

    /// <summary>
    /// 7 is not a member of the enum. It converts to -1, -1 just as FullScreen does, and the log
    /// line is what tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(CaptureSizeManager.CaptureSize.FullHD, 1080, 1920, false)]
    [InlineData(CaptureSizeManager.CaptureSize.FullScreen, -1, -1, false)]
    [InlineData((CaptureSizeManager.CaptureSize)7, -1, -1, true)]
    public void SizesConvertToThePixelsTheEncoderGets(CaptureSizeManager.CaptureSize size, int width, int height, bool logged)
    {
        using var log = new LogCapture();
        Assert.Equal((width, height), CaptureSizeManager.ConvertSize(size));
        Assert.Equal(logged ? 1 : 0, log.Count(CaptureSizeManager.UnknownSize));
    }

    [Fact]
    public void CompletionOffersTheWallpaperAfterAskingAndSharesThePathWithTheShareText()
    {
        using var f = new CaptureFixture();
        f.Host.Tap(f.Node($"{Controls}/RecordButton"));
        Assert.True(f.Host.RunUntil(() => f.Shown("Canvas/CompletePanel"), 15));
        var video = Path.Combine(f.VideoPath, "Brisel.mp4");

        f.Tap("Canvas/CompletePanel/Panel/Share");
        Assert.Equal(video + "\n#Dawnbell #ドーンベル #Puppix #brisel #アプリ", f.Clipboard.GetText());
        // Sharing opens the folder that holds the video, not the video itself.
        Assert.Equal(new Uri(f.VideoPath), Assert.Single(f.Browser.Opened));

        f.Tap("Canvas/CompletePanel/Panel/Wallpaper");
        Assert.True(f.Shown("Canvas/VerficationPanel"));
        // The first tap just asks; the wallpaper is not touched until the question is confirmed.
        Assert.Empty(f.Wallpaper.Set);
        f.Tap("Canvas/VerficationPanel/Panel/Set");
        // The wallpaper is the still, which has the video's name with the extension .png.
        Assert.Equal(Path.ChangeExtension(video, ".png"), Assert.Single(f.Wallpaper.Set));
        Assert.False(f.Shown("Canvas/VerficationPanel"));
        Assert.True(f.Shown("Canvas/CompletePanel"));
        Assert.Equal("Your desktop background was set.", f.Text("Canvas/CompletePanel/Panel/Text_/Text"));

        // The same steps again on a desktop that cannot be set: the message must now give the
        // paths of both the still and the video.
        f.Wallpaper.Outcome = WallpaperOutcome.NotSupported;
        f.Tap("Canvas/CompletePanel/Panel/Wallpaper");
        f.Tap("Canvas/VerficationPanel/Panel/Set");
        var message = f.Text("Canvas/CompletePanel/Panel/Text_/Text");
        Assert.Contains(Path.ChangeExtension(video, ".png"), message, StringComparison.Ordinal);
        Assert.Contains(video, message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBackActionGoesHomeAndMarksTheNextTakeUnsaved()
    {
        using var f = new CaptureFixture();
        // Starts at 1, so the 0 read at the end must have been written on the way back.
        SaveKeys.LivePhotoSave.Set(f.Store, 1);
        f.Tap("Canvas/SafeArea/Header/BackButton");
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveScene == SceneNames.Home, 3));
        Assert.Equal(0, SaveKeys.LivePhotoSave.Get(f.Store));
    }

    /// <summary>The clips in the order they played, each once per stretch.</summary>
    private static string[] Collapse(IEnumerable<string?> clips) =>
        [.. clips.Where((c, i) => c is not null && (i == 0 || c != clips.ElementAt(i - 1))).Select(c => c!)];
}
