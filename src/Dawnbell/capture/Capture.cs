using System.Collections;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Capture;

/// <summary>
/// The live-wallpaper screen's controller: the record button's flow (countdown, the character reloaded, the take
/// recorded frame by frame at 60 frames a second of the character's own time while one or two chosen motions play,
/// then the encoding), the picked background picture, and the completion, verification and error panels.
/// </summary>
public sealed class Capture : Component
{
    public const int BitRate = 10000000;
    public const int FramesPerSecond = 60;
    public const string OutputFileName = "Brisel.mp4";
    public const float CountdownSeconds = 3.99f;
    public const float LongTakeSeconds = 10;
    public const float ShortTakeSeconds = 5;
    public const string CancelLog = "Cancel capture.";
    public const string PlayLog = "Play capture.";
    public const string SaveLog = "セーブ";

    private bool cancelRequested;
    private IVideoTake? currentTake;
    private TextureHandle? picked;
    private byte[]? firstFrame;
    private (int Width, int Height) frameSize;

    /// <summary>The screen's controls, hidden during the take.</summary>
    public Node InactiveCanbas { get; set; } = null!;

    public CountDown ActiveCounDown { get; set; } = null!;

    public Node CompletePanel { get; set; } = null!;

    public Node VerficationPanel { get; set; } = null!;

    public Node ErrorPanel { get; set; } = null!;

    public Label ErrorText { get; set; } = null!;

    /// <summary>The completion panel's card and its text (the saved files, then what the last action did).</summary>
    public Node Panel { get; set; } = null!;

    public Label Text_ { get; set; } = null!;

    /// <summary>The thumbnail of the take's picture (the built-in one until one is chosen).</summary>
    public Image PickImage { get; set; } = null!;

    public int PickOrientation { get; set; } = 1;

    public CaptureBackground BackgroundImage { get; set; } = null!;

    public CaptureTimeManager captureTimeManager { get; set; } = null!;

    public CaptureSizeManager captureSizeManager { get; set; } = null!;

    public SelectMotionFrame Frame1 { get; set; } = null!;

    public SelectMotionFrame Frame2 { get; set; } = null!;

    /// <summary>The bar and caption shown while a take records and encodes.</summary>
    public Node ProgressPanel { get; set; } = null!;

    public Image ProgressFill { get; set; } = null!;

    public LanguageTypeToLabel ProgressText { get; set; } = null!;

    /// <summary>What the take records: the picture and the character, without the screen's controls.</summary>
    public Node StageRoot { get; set; } = null!;

    public string? SelectMotionFrame1MotionName { get; private set; }

    public string? SelectMotionFrame2MotionName { get; private set; }

    public bool IsRecording { get; private set; }

    /// <summary>The last take's video and still.</summary>
    public string? VideoPath { get; private set; }

    public string? StillPath { get; private set; }

    /// <summary>The record button.</summary>
    public void Onclic()
    {
        if (IsRecording)
        {
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        StartCoroutine(RecordingFlow());
    }

    /// <summary>The picker's answer for the take's picture.</summary>
    public void PickedCaptureBackground(string path)
    {
        if (path == Platform.IFilePicker.Canceled)
        {
            Log.Info("pick capture bg. canceled");
            return;
        }

        Log.Info("pick capture bg. " + path);
        string? refusal = "it is not a file";
        var texture = File.Exists(path) ? World.Host.Textures.LoadInBackground(path, ImageUse.Picture, out refusal) : null;
        if (texture is null)
        {
            Log.Warning($"Capture - {path} is not a PNG or JPEG picture that can be used: {refusal}");
            ShowError("capture.error.picture");
            return;
        }

        if (picked is { } old)
        {
            World.Host.Textures.Release(old);
        }

        picked = texture;
        PickImage.Texture = texture;
        PickOrientation = Path.GetExtension(path).ToLowerInvariant() is ".jpg" or ".jpeg" ? JpegOrientation.GetOrientationFromJpeg(path) : 1;
        ShowPickedBackground();
        World.RequestFrames();
    }

    /// <summary>Escape during a take: stops it, keeping nothing.</summary>
    public void CancelTake()
    {
        cancelRequested = true;
        World.BackButton.PoppinParty(CancelTake);
    }

    /// <summary>Hides a panel and shows the completion panel.</summary>
    public void ClosePanel(Node panel)
    {
        panel.SetActive(false);
        CompletePanel.SetActive(true);
        World.RequestFrames();
    }

    public void CloseCompletePanel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        CompletePanel.SetActive(false);
        World.BackButton.PoppinParty(CloseCompletePanel);
        World.RequestFrames();
    }

    public void CloseErrorPanel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        ErrorPanel.SetActive(false);
        World.BackButton.PoppinParty(CloseErrorPanel);
        World.RequestFrames();
    }

    /// <summary>Shows the completion panel; the first time after the screen was entered from home, marks the take saved.</summary>
    public void ActiveCompletePanel()
    {
        if (SaveKeys.LivePhotoSave.Get(World.Store) == 0)
        {
            SaveKeys.LivePhotoSave.Set(World.Store, 1);
        }

        Log.Info(SaveLog);
        Text_.Text = World.Localization.Format("capture.complete.message", VideoPath ?? string.Empty, StillPath ?? string.Empty);
        CompletePanel.SetActive(true);
        Panel.SetActive(true);
        World.BackButton.Push(CloseCompletePanel);
    }

    /// <summary>Sets the take's still as the desktop background, or says where the files are when the desktop does not allow it.</summary>
    public void SetWallpaper()
    {
        if (StillPath is null || World.Services.TryGet<IWallpaper>() is not { } wallpaper)
        {
            ShowResult(World.Localization.Format("capture.wallpaper.manual", StillPath ?? string.Empty, VideoPath ?? string.Empty));
            return;
        }

        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        StartCoroutine(SettingWallpaper(wallpaper.SetAsync(StillPath)));
    }

    /// <summary>The message of the completion panel's last action.</summary>
    public void ShowResult(string text)
    {
        Text_.Text = text;
        World.RequestFrames();
    }

    /// <summary>The two chosen motions to play: a frame left at its placeholder counts as none.</summary>
    public static (string? First, string? Second) ChosenMotions(string frame1Text, string frame2Text) =>
        (frame1Text == SelectMotionFrame.Placeholder1 ? null : frame1Text, frame2Text == SelectMotionFrame.Placeholder2 ? null : frame2Text);

    /// <summary>
    /// Plays the chosen groups (the clip of a group is its first motion's): the first cross-faded with the second queued
    /// after it, or the second alone; then the idle clip. Without either, the idle clip at once. The clips played, in order.
    /// </summary>
    public IReadOnlyList<string> PlayMotion2(string? selectMotionName1, string? selectMotionName2)
    {
        var stage = PuppixStage.Of(World);
        if (stage.Character is not { } character)
        {
            return [];
        }

        string? ClipOf(string? group) => group is null ? null
            : character.Settings.MotionGroups?.FirstOrDefault(g => g.Name == group) is { Motions.Count: > 0 } found
                ? Models.CharacterInstance.ClipName(found.Motions[0].File) : null;

        var sequence = new List<string>();
        if (ClipOf(selectMotionName1) is { } first)
        {
            sequence.Add(first);
        }

        if (ClipOf(selectMotionName2) is { } second)
        {
            sequence.Add(second);
        }

        if (stage.Brisel?.data?.FirstIdleClip is { } idle)
        {
            sequence.Add(idle);
        }

        stage.Brisel?.HoldForCapture(sequence);
        return sequence;
    }

    protected override void OnDestroy()
    {
        if (picked is not null)
        {
            World.Host.Textures.Release(picked);
        }

        if (IsRecording)
        {
            World.FixedFrameSeconds = null;
            currentTake?.Cancel();
        }
    }

    private IEnumerator SettingWallpaper(Task<WallpaperOutcome> setting)
    {
        yield return Wait.ForTask(setting);
        var outcome = setting.IsCompletedSuccessfully ? setting.Result : WallpaperOutcome.Failed;
        Log.Info($"Capture - wallpaper: {outcome}");
        ShowResult(outcome == WallpaperOutcome.Set
            ? World.Localization.GetValue("capture.wallpaper.done")
            : World.Localization.Format("capture.wallpaper.manual", StillPath ?? string.Empty, VideoPath ?? string.Empty));
    }

    private void ShowPickedBackground()
    {
        BackgroundImage.Picture = picked;
        BackgroundImage.Orientation = PickOrientation;
    }

    private IEnumerator RecordingFlow()
    {
        IsRecording = true;
        cancelRequested = false;
        (SelectMotionFrame1MotionName, SelectMotionFrame2MotionName) = ChosenMotions(Frame1.MotionName, Frame2.MotionName);
        ShowPickedBackground();
        World.BackButton.Push(CancelTake);
        ActiveCounDown.Begin(CountdownSeconds);
        InactiveCanbas.SetActive(false);
        yield return StartCapure(captureTimeManager.captureTime > ShortTakeSeconds);
        IsRecording = false;
    }

    private IEnumerator StartCapure(bool isPlayMotion2)
    {
        while (ActiveCounDown.totalTime > 1 && !cancelRequested)
        {
            yield return null;
        }

        // The take starts with the character freshly loaded at its saved place.
        if (!cancelRequested)
        {
            PuppixStage.Of(World).ResetPuppix();
        }

        while (ActiveCounDown.Node.ActiveSelf && !cancelRequested)
        {
            yield return null;
        }

        if (cancelRequested)
        {
            ActiveCounDown.Node.SetActive(false);
            yield return Cancelled(null);
            yield break;
        }

        var take = StartTake();
        if (take is null)
        {
            World.BackButton.PoppinParty(CancelTake);
            InactiveCanbas.SetActive(true);
            yield break;
        }

        currentTake = take;
        using (take)
        {
            World.FixedFrameSeconds = 1f / FramesPerSecond;
            ProgressPanel.SetActive(true);
            ProgressText.SetKey("capture.recording");
            yield return null;
            if (cancelRequested)
            {
                yield return Cancelled(take);
                yield break;
            }

            Log.Info(PlayLog);
            PlayMotion2(SelectMotionFrame1MotionName, SelectMotionFrame2MotionName);
            var frames = (int)((isPlayMotion2 ? LongTakeSeconds : ShortTakeSeconds) * FramesPerSecond);
            firstFrame = null;
            var pixels = new byte[frameSize.Width * frameSize.Height * 4];
            var grabber = World.Services.TryGet<IFrameGrabber>();
            for (var i = 0; i < frames; i++)
            {
                if (cancelRequested)
                {
                    yield return Cancelled(take);
                    yield break;
                }

                if (grabber?.Grab([StageRoot], frameSize.Width, frameSize.Height, pixels) != true)
                {
                    Log.Error("Capture - a frame could not be drawn offscreen");
                    take.Cancel();
                    EndTake();
                    ShowError("capture.error.failed");
                    yield break;
                }

                firstFrame ??= (byte[])pixels.Clone();
                take.WriteFrame(pixels);
                ProgressFill.FillAmount = (float)take.FramesWritten / frames / 2;
                World.RequestFrames();
                yield return null;
            }

            yield return StopCapture(take, frames, isComplete: true);
        }
    }

    /// <summary>Starts the encoder at the chosen size; null (with the error panel) when it cannot.</summary>
    private IVideoTake? StartTake()
    {
        var (width, height) = CaptureSizeManager.ConvertSize(captureSizeManager.captureSize);
        if (width < 0 || height < 0)
        {
            var window = World.Host.WindowSize;
            (width, height) = ((int)window.X, (int)window.Y);
        }

        // H.264 in 4:2:0 needs even sides.
        frameSize = (Math.Max(2, width & ~1), Math.Max(2, height & ~1));
        if (World.Services.TryGet<IVideoEncoder>() is not { } encoder || World.Services.TryGet<VideoFolder>() is not { } folder)
        {
            Log.Error("Capture - no video encoder or videos folder");
            ShowError("capture.error.failed");
            return null;
        }

        var request = new VideoTakeRequest(folder.Path, OutputFileName, frameSize.Width, frameSize.Height, FramesPerSecond, BitRate);
        var seconds = captureTimeManager.captureTime > ShortTakeSeconds ? LongTakeSeconds : ShortTakeSeconds;
        try
        {
            return encoder.Start(request, request.FramesFor(seconds));
        }
        catch (VideoEncoderMissingException e)
        {
            Log.Warning($"Capture - {e.Message}");
            ShowError("capture.error.noEncoder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Capture - the encoder could not start: {e.Message}");
            ShowError("capture.error.failed");
        }

        return null;
    }

    /// <summary>Ends the stream and waits for the file; with completion, saves the still and shows the completion panel.</summary>
    private IEnumerator StopCapture(IVideoTake? take, int frames, bool isComplete)
    {
        yield return null;
        if (take is null || !isComplete)
        {
            take?.Cancel();
            EndTake();
            yield break;
        }

        ProgressText.SetKey("capture.encoding");
        World.FixedFrameSeconds = null;
        var finishing = take.FinishAsync();
        while (!finishing.IsCompleted)
        {
            if (cancelRequested)
            {
                yield return Cancelled(take);
                yield break;
            }

            ProgressFill.FillAmount = 0.5f + (Math.Min(take.FramesEncoded, frames) / (float)frames / 2);
            World.RequestFrames();
            yield return null;
        }

        EndTake();
        if (!finishing.IsCompletedSuccessfully)
        {
            Log.Error($"Capture - the take could not be saved: {finishing.Exception?.InnerException?.Message}");
            ShowError("capture.error.failed");
            yield break;
        }

        VideoPath = finishing.Result;
        StillPath = SaveStill(VideoPath);
        Log.Info($"Capture - saved {VideoPath}");
        yield return null;
        InactiveCanbas.SetActive(true);
        ActiveCompletePanel();
        HomeState.For(World).menuActive = false;
    }

    /// <summary>Writes the take's first frame as a PNG beside the video (under a temporary name first); its path, or null.</summary>
    private string? SaveStill(string video)
    {
        if (firstFrame is null || World.Services.TryGet<IFrameGrabber>() is not { } grabber)
        {
            return null;
        }

        var still = Path.ChangeExtension(video, FfmpegEncoder.StillExtension);
        var temp = Path.Combine(Path.GetDirectoryName(still)!, $"{Platform.AtomicFile.TempPrefix}{Path.GetFileName(still)}-{Guid.NewGuid():N}.png");
        try
        {
            if (grabber.SavePng(firstFrame, frameSize.Width, frameSize.Height, temp))
            {
                File.Move(temp, still, overwrite: false);
                return still;
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Capture - the still could not be saved: {e.Message}");
        }

        File.Delete(temp);
        Log.Warning($"Capture - no still for {video}");
        return null;
    }

    /// <summary>The user cancelled: nothing kept, back to the home screen.</summary>
    private IEnumerator Cancelled(IVideoTake? take)
    {
        Log.Info(CancelLog);
        yield return StopCapture(take, 0, isComplete: false);
        HomeState.For(World).menuActive = false;
        World.FadeManager.FadeOut(SceneNames.Home);
    }

    private void EndTake()
    {
        World.FixedFrameSeconds = null;
        World.BackButton.PoppinParty(CancelTake);
        ProgressPanel.SetActive(false);
        PuppixStage.Of(World).Brisel?.HoldForCapture(null);
        IsRecording = false;
    }

    private void ShowError(string key)
    {
        ErrorText.Text = World.Localization.GetValue(key);
        ErrorPanel.SetActive(true);
        InactiveCanbas.SetActive(true);
        World.BackButton.Push(CloseErrorPanel);
        World.RequestFrames();
    }
}
