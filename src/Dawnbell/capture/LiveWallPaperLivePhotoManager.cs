/*
 * Builds the node tree of the live-wallpaper screen in code and wires its controls to Capture,
 * which receives references to the nodes and components it works with. Register ties Build to the
 * scene name; Build lays out the stage, the control card, the motion picker and the overlays, and
 * the manager's Start then fills the picker, fades in and takes over the back button. Build's
 * order matters, because later steps use nodes made by earlier ones: the picker precedes the
 * frames that open it, and the button lists are filled once the buttons exist. The countdown,
 * progress and dialog nodes start hidden.
 */
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Capture;

/// <summary>
/// The live-wallpaper screen ("LiveWallPaper&amp;LivePhoto"): the character over the take's picture, the two motion
/// frames with their picker, the picture, size and length choices and the record button; the panels of a finished
/// take; the way home.
/// </summary>
public sealed class LiveWallPaperLivePhotoManager : Component
{
    public const string CaptureObjectName = "Capture";
    /// <summary>
    /// Names a node and a method on it, "Capture/PickedCaptureBackground". Build creates the node
    /// under the same constant, so the two stay in step if it is renamed.
    /// </summary>
    public const string PickCallback = CaptureObjectName + "/" + nameof(Capture.PickedCaptureBackground);

    public Capture Capture { get; private set; } = null!;

    /// <summary>
    /// Assigned on Build's last line and needed by Start, so Build has to complete before Start
    /// runs.
    /// </summary>
    public LoadMotion Motions { get; private set; } = null!;

    public static void Register(World world) => ScreenRegistry.Register(world, SceneNames.LiveWallPaper, Build);

    public static void Build(Node canvas)
    {
        var manager = canvas.AddChild("LiveWallPaperLivePhotoManager").AddComponent<LiveWallPaperLivePhotoManager>();
        var capture = canvas.AddChild(CaptureObjectName).AddComponent<Capture>();
        manager.Capture = capture;

        // The stage holds only the picture and the character. The controls go under SafeArea,
        // which Capture gets separately as InactiveCanbas, while the countdown, progress and
        // dialogs hang directly on the canvas and so belong to neither.
        var stage = ScreenRegistry.Stretch(canvas.AddChild("Stage"));
        capture.StageRoot = stage;
        capture.BackgroundImage = ScreenRegistry.Stretch(stage.AddChild("BackgroundImage")).AddComponent<CaptureBackground>();
        PuppixMain.Build(stage, DefaultCharacterLoader.LoadCurrentCharacter, zoomPan: true);

        var safeArea = ScreenRegistry.Stretch(canvas.AddChild("SafeArea"));
        capture.InactiveCanbas = safeArea;
        UIHeader.Create(safeArea, "capture.title").backEvent += manager.BackHome;
        var card = UiKit.Place(safeArea, "Controls", new Vector2(0, 540), new Vector2(1000, 760));
        UiKit.Card(card, Theme.RadiusLarge, Theme.Surface.WithAlpha(0.94f));

        // Built before the frames because each frame's button needs its panel and drum. The
        // confirm action needs the frames in turn, so they are added to it afterwards.
        var picker = BuildPicker(safeArea, manager);
        var frame1 = MotionFrame(card, SelectMotionFrame.Frame1, "capture.motion1", new Vector2(-245, -290), picker);
        var frame2 = MotionFrame(card, SelectMotionFrame.Frame2, "capture.motion2", new Vector2(245, -290), picker);
        capture.Frame1 = frame1;
        capture.Frame2 = frame2;
        picker.Confirm.Frames.AddRange([frame1, frame2]);

        Caption(card, "PictureCaption", "capture.picture", -145);
        var thumbnail = UiKit.Place(card, "PickImage", new Vector2(-40, -145), new Vector2(96, 128));
        // Shows the default background asset until a picture is chosen; PreserveAspect keeps a
        // picture of another shape undistorted in the 96 × 128 box.
        capture.PickImage = thumbnail.AddComponent<Image>();
        capture.PickImage.PreserveAspect = true;
        capture.PickImage.Texture = canvas.World.Host.Textures.LoadAsset(ScreenKit.BackgroundAsset);
        // The provider gets the callback's name rather than a delegate, which is why the Capture
        // node must keep the name in PickCallback.
        UiKit.LocalizedButton(card, "PictureButton", "capture.picture.choose", new Vector2(270, -145), new Vector2(380, 110), UiKit.ButtonStyle.Secondary).onClick +=
            () => new ZuvaroFileProvider(canvas.World).OnPickBackgroundFile(PickCallback);

        Caption(card, "SizeCaption", "capture.size", 0);
        // The row sits on a node of its own, while its toggles are children of the card; they are
        // joined by the row's list, not by the tree.
        capture.captureSizeManager = card.AddChild("CaptureSizeManager").AddComponent<CaptureSizeManager>();
        var full = Toggle(card, capture.captureSizeManager, "SizeWindow", "capture.size.window", new Vector2(90, 0));
        full.Node.AddComponent<CaptureSizeToggle>().size = CaptureSizeManager.CaptureSize.FullScreen;
        var fullHd = Toggle(card, capture.captureSizeManager, "SizeFullHD", "capture.size.fullHd", new Vector2(330, 0));
        fullHd.Node.AddComponent<CaptureSizeToggle>().size = CaptureSizeManager.CaptureSize.FullHD;
        // Toggles start off, so one has to be selected here, after both were added; with none on,
        // captureSize would log a warning and fall back to the window's size. Full HD stands for
        // 1080 × 1920 in ConvertSize. Select only repaints the toggles, without the click sound.
        capture.captureSizeManager.Select(fullHd);

        Caption(card, "TimeCaption", "capture.time", 145);
        capture.captureTimeManager = card.AddChild("CaptureTimeManager").AddComponent<CaptureTimeManager>();
        var five = Toggle(card, capture.captureTimeManager, "Time5", "capture.time.5", new Vector2(90, 145));
        // The seconds live in a component beside the toggle, where CaptureTimeManager looks them
        // up. A toggle without one would make captureTime log a warning and return -1.
        five.Node.AddComponent<CaptureTimeToggle>().captureTime = 5;
        Toggle(card, capture.captureTimeManager, "Time10", "capture.time.10", new Vector2(330, 145)).Node.AddComponent<CaptureTimeToggle>().captureTime = 10;
        // Makes 5 seconds the starting choice, so captureTime has a valid length before the user
        // touches the row.
        capture.captureTimeManager.Select(five);

        var record = UiKit.LocalizedButton(card, "RecordButton", "capture.record", new Vector2(0, 285), new Vector2(600, Theme.ButtonHeight));
        record.onClick += capture.Onclic;
        // Waits until both frames and the record button exist. Each opener gets the same three
        // nodes, its own included, so the two lists stay identical whichever frame opens the
        // picker.
        foreach (var frame in new[] { frame1, frame2 })
        {
            frame.Node.GetComponent<OpenSelectMotionpanel>()!.homeOnlyButtons.AddRange([frame1.Node, frame2.Node, record.Node]);
        }

        // These three also hand Capture its overlay references, such as the countdown, progress
        // bar and error text.
        BuildCountDown(canvas, capture);
        BuildProgress(canvas, capture);
        BuildPanels(canvas, capture);
        manager.Motions = picker.Motions;
    }

    /// <summary>The back action: home, with the take marked unsaved for the next visit.</summary>
    public void BackHome()
    {
        SaveKeys.LivePhotoSave.Set(World.Store, 0);
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        World.FadeManager.FadeOut(SceneNames.Home);
        World.BackButton.PoppinParty(BackHome);
    }

    /// <summary>
    /// The motion entries are made here, not in Build, while the picker panel is still hidden.
    /// BackHome becomes the back button's action, the same method the header's back event calls,
    /// and BackHome passes itself to PoppinParty on leaving.
    /// </summary>
    protected internal override void Start()
    {
        Motions.CreateMotionButton(LoadMotion.GroupsOf(World));
        World.FadeManager.FadeIn();
        World.BackButton.Push(BackHome);
    }

    /// <summary>
    /// Puts a left-aligned caption in the card's left column, centred at x = -330 and so spanning
    /// -460 to -200; y is the row it shares with its controls.
    /// </summary>
    private static void Caption(Node card, string name, string key, float y)
    {
        var node = UiKit.Place(card, name, new Vector2(-330, y), new Vector2(260, 110));
        UiKit.LocalizedText(node, "Text", key, Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// A click runs from the button to CaptureToggle.OnClick, then through Chosen to the row's
    /// Select, which turns this toggle on and the others off. Values such as size or seconds are
    /// attached by the caller to the returned toggle's node.
    /// </summary>
    private static CaptureToggle Toggle(Node card, CaptureToggleRow row, string name, string key, Vector2 position)
    {
        var button = UiKit.LocalizedButton(card, name, key, position, new Vector2(220, 110), UiKit.ButtonStyle.Secondary);
        var toggle = button.Node.AddComponent<CaptureToggle>();
        toggle.Image = button.Node.GetComponent<Image>();
        toggle.Label = button.Node.Find("Label")!.GetComponent<Label>();
        // Set after Image and Label, because the setter paints whichever of them is present;
        // earlier it would leave the button in its own style's colours.
        toggle.isOn = false;
        button.onClick += toggle.OnClick;
        // Add also sets Chosen, without which a click would play its sound but change nothing.
        row.Add(toggle);
        return toggle;
    }

    /// <summary>
    /// Makes a button with an empty text that carries two components: SelectMotionFrame, with the
    /// label and placeholder key, and the opener of the shared picker. Both frames receive the same
    /// panel and drum, so there is one picker for two choices.
    /// </summary>
    private static SelectMotionFrame MotionFrame(Node card, string name, string placeholderKey, Vector2 position, (Node Panel, LoadMotion Motions, MotionScrollView Drum, SelectMotion Confirm) picker)
    {
        var button = UiKit.Button(card, name, string.Empty, position, new Vector2(450, 120), UiKit.ButtonStyle.Secondary);
        var label = button.Node.Find("Label")!;
        // The label is looked up under the name "Label" first; after this line that name no longer
        // finds it.
        label.Name = "SelectMotionText";
        var frame = button.Node.AddComponent<SelectMotionFrame>();
        frame.SelectMotionText = label.GetComponent<Label>()!;
        // The label shrinks to fit the 450 × 120 button, so a long text stays inside it.
        frame.SelectMotionText.ShrinkToFit = true;
        frame.PlaceholderKey = placeholderKey;
        var open = button.Node.AddComponent<OpenSelectMotionpanel>();
        open.SelectMotionPanel = picker.Panel;
        open.Drum = picker.Drum;
        button.onClick += open.Open;
        return frame;
    }

    /// <summary>The picker panel: "SelectMotionPanel/MotionContent/Viewport/Content" holds one entry per group.</summary>
    private static (Node Panel, LoadMotion Motions, MotionScrollView Drum, SelectMotion Confirm) BuildPicker(Node safeArea, LiveWallPaperLivePhotoManager manager)
    {
        var panel = UiKit.Fill(safeArea, "SelectMotionPanel");
        // Five below the dialogs, and above the countdown and progress overlays, which are ten
        // below.
        panel.AddComponent<Overlay>().SortingOrder = DialogFrame.SortingOrder - 5;
        UiKit.Fill(panel, "Scrim").AddComponent<Image>().Color = Theme.Scrim;
        var card = UiKit.Place(panel, "Card", Vector2.Zero, new Vector2(900, 1100));
        UiKit.Card(card, Theme.RadiusLarge, Theme.Dusk);
        var title = UiKit.Place(card, "Title", new Vector2(0, -460), new Vector2(800, 110));
        UiKit.LocalizedText(title, "Text", "capture.motion.title", Theme.TextHeading, Color.White);
        var content = UiKit.Place(card, "MotionContent", new Vector2(0, -30), new Vector2(800, 600));
        var viewport = UiKit.Fill(content, "Viewport");
        var entries = UiKit.Fill(viewport, "Content");
        entries.Size = Vector2.Zero;
        // LoadMotion owns the entries under Content; the drum and the empty note share this one
        // instance, and Build passes it to the manager so that Start can fill it.
        var motions = panel.AddComponent<LoadMotion>();
        motions.Content = entries;
        var drum = viewport.AddComponent<MotionScrollView>();
        drum.Motions = motions;
        var empty = UiKit.Place(card, "NoMotions", new Vector2(0, -30), new Vector2(800, 200));
        UiKit.LocalizedText(empty, "Text", "capture.motion.none", Theme.TextBody, Color.White).label!.Wrap = true;
        // The note occupies the same centre as the motion list, (0, -30), and shows only while
        // that list is empty.
        empty.AddComponent<EmptyNote>().Motions = motions;
        var confirm = panel.AddComponent<SelectMotion>();
        confirm.Drum = drum;
        UiKit.LocalizedButton(card, "Confirm", "capture.motion.confirm", new Vector2(-200, 420), new Vector2(360, Theme.ButtonHeight)).onClick += confirm.Onclic;
        // The opener is looked up at click time because none exists yet when the picker is built.
        // Both openers hold the same panel, drum and button list; if none is found, the click does
        // nothing.
        UiKit.LocalizedButton(card, "Close", "common.button.close", new Vector2(200, 420), new Vector2(360, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary).onClick +=
            () => manager.World.FindObjectOfType<OpenSelectMotionpanel>()?.Close();
        panel.SetActive(false);
        return (panel, motions, drum, confirm);
    }

    /// <summary>
    /// Disc, text and CountDown share one node because the component switches its own node: Begin
    /// shows it with the starting second, and Update hides it when the time reaches zero.
    /// </summary>
    private static void BuildCountDown(Node canvas, Capture capture)
    {
        var node = UiKit.Place(canvas, "CountDown", Vector2.Zero, new Vector2(400, 400));
        node.AddComponent<Overlay>().SortingOrder = DialogFrame.SortingOrder - 10;
        var disc = node.AddComponent<Image>();
        disc.Circle = true;
        disc.Color = Theme.Scrim;
        var countDown = node.AddComponent<CountDown>();
        countDown.timerText = UiKit.Text(node, "Text", string.Empty, 220, Color.White);
        capture.ActiveCounDown = countDown;
        node.SetActive(false);
    }

    private static void BuildProgress(Node canvas, Capture capture)
    {
        var node = UiKit.Place(canvas, "Progress", new Vector2(0, 800), new Vector2(900, 190));
        node.AddComponent<Overlay>().SortingOrder = DialogFrame.SortingOrder - 10;
        UiKit.Card(node, Theme.RadiusMedium, Theme.Surface.WithAlpha(0.94f));
        var caption = UiKit.Place(node, "Caption", new Vector2(0, -40), new Vector2(840, 70));
        capture.ProgressText = UiKit.LocalizedText(caption, "Text", "capture.recording", Theme.TextCaption, Theme.TextPrimary);
        var track = UiKit.Place(node, "Bar", new Vector2(0, 45), new Vector2(820, 36));
        var back = track.AddComponent<Image>();
        back.Color = Theme.SurfaceVariant;
        // Half of the bar's height of 36, which gives fully round ends; the fill uses the same
        // radius.
        back.CornerRadius = 18;
        var fill = UiKit.Fill(track, "Fill").AddComponent<Image>();
        fill.Color = Theme.Accent;
        fill.CornerRadius = 18;
        // Starts empty; Capture holds the fill, the caption and the whole panel to show a take's
        // progress.
        fill.FillAmount = 0;
        capture.ProgressPanel = node;
        capture.ProgressFill = fill;
        node.SetActive(false);
    }

    /// <summary>
    /// Builds the completion, verification and error dialogs. Their handlers read Capture's state
    /// when clicked, so they can be wired before any take exists.
    /// </summary>
    private static void BuildPanels(Node canvas, Capture capture)
    {
        var (complete, panel) = DialogFrame.Create(canvas, "CompletePanel", new Vector2(940, 1080));
        capture.CompletePanel = complete;
        capture.Panel = panel;
        var title = UiKit.Place(panel, "Title", new Vector2(0, -440), new Vector2(840, 110));
        UiKit.LocalizedText(title, "Text", "capture.complete.title", Theme.TextHeading, Theme.TextPrimary);
        var text = UiKit.Place(panel, "Text_", new Vector2(0, -190), new Vector2(840, 380));
        capture.Text_ = UiKit.Text(text, "Text", string.Empty, Theme.TextCaption, Theme.TextPrimary);
        capture.Text_.Wrap = true;
        // One sender serves both the share and the folder button.
        var sender = panel.AddComponent<SnsSender>();
        // Built before the wallpaper button, whose handler captures this node to show it.
        var verification = BuildVerification(canvas, capture);
        UiKit.LocalizedButton(panel, "Wallpaper", "capture.complete.wallpaper", new Vector2(0, 80), new Vector2(700, Theme.ButtonHeight)).onClick += () =>
        {
            capture.World.UiSound.Play(SoundController.SE.BUTTON_OK);
            // The completion panel gives way to the question, so the two are not shown together.
            complete.SetActive(false);
            verification.SetActive(true);
        };
        // VideoPath is read inside the handler, so it is the path at the time of the click. The
        // outcome of sharing goes to ShowResult, while opening the folder reports nothing back
        // here.
        UiKit.LocalizedButton(panel, "Share", "capture.complete.share", new Vector2(-180, 240), new Vector2(340, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary).onClick +=
            () => capture.ShowResult(sender.ShareFile(capture.VideoPath));
        UiKit.LocalizedButton(panel, "Folder", "capture.complete.folder", new Vector2(180, 240), new Vector2(340, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary).onClick +=
            () => sender.OpenFolder(capture.VideoPath);
        UiKit.LocalizedButton(panel, "Close", "common.button.close", new Vector2(0, 400), new Vector2(340, Theme.ButtonHeight), UiKit.ButtonStyle.Quiet).onClick += capture.CloseCompletePanel;
        complete.SetActive(false);

        var (error, errorCard) = DialogFrame.Create(canvas, "ErrorPanel", new Vector2(900, 640));
        var errorTitle = UiKit.Place(errorCard, "Title", new Vector2(0, -230), new Vector2(800, 100));
        UiKit.LocalizedText(errorTitle, "Text", "capture.error.title", Theme.TextHeading, Theme.Danger);
        var message = UiKit.Place(errorCard, "Message", new Vector2(0, -20), new Vector2(800, 300));
        capture.ErrorText = UiKit.Text(message, "Text", string.Empty, Theme.TextBody, Theme.TextPrimary);
        capture.ErrorText.Wrap = true;
        UiKit.LocalizedButton(errorCard, "Close", "common.button.close", new Vector2(0, 220), new Vector2(340, Theme.ButtonHeight)).onClick += capture.CloseErrorPanel;
        capture.ErrorPanel = error;
        error.SetActive(false);
    }

    /// <summary>The question before the desktop background changes; either answer goes back to the completion panel.</summary>
    private static Node BuildVerification(Node canvas, Capture capture)
    {
        var (verification, card) = DialogFrame.Create(canvas, "VerficationPanel", new Vector2(900, 560));
        capture.VerficationPanel = verification;
        var message = UiKit.Place(card, "Message", new Vector2(0, -90), new Vector2(780, 240));
        UiKit.LocalizedText(message, "Text", "capture.verify.message", Theme.TextBody, Theme.TextPrimary).label!.Wrap = true;
        UiKit.LocalizedButton(card, "Set", "capture.verify.set", new Vector2(-200, 170), new Vector2(360, Theme.ButtonHeight)).onClick += () =>
        {
            // The question is closed before the wallpaper call starts. Cancel closes it the same
            // way but plays the back sound and leaves the background alone.
            capture.ClosePanel(verification);
            capture.SetWallpaper();
        };
        UiKit.LocalizedButton(card, "Cancel", "capture.verify.cancel", new Vector2(200, 170), new Vector2(360, Theme.ButtonHeight), UiKit.ButtonStyle.Secondary).onClick += () =>
        {
            capture.World.UiSound.Play(SoundController.SE.BUTTON_BACK);
            capture.ClosePanel(verification);
        };
        verification.SetActive(false);
        return verification;
    }

    /// <summary>Shows the picker's note while the character has no motion groups.</summary>
    private sealed class EmptyNote : Component
    {
        public LoadMotion Motions { get; set; } = null!;

        /// <summary>
        /// Children[0] is the text made right after the note's node, so it must stay the first
        /// child. The child is switched rather than this node, which leaves the component active to
        /// notice when the count changes.
        /// </summary>
        protected internal override void Update() => Node.Children[0].SetActive(Motions.MotionCount == 0);
    }
}
