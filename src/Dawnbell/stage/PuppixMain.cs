using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Screens;
using Dawnbell.Storage;

namespace Dawnbell.Stage;

/// <summary>
/// The stage of one screen: shows the world's character (see <see cref="PuppixStage"/>) through the stage camera on
/// the display image "ModelImage", which overscans the canvas by 10 % (except on the ringing screen), and puts the
/// pointer handling (<see cref="StageInput"/>) on its parent "CharacterArea". On the first run it sets the zoom
/// maximum and the starting close-up; afterwards each stage opens on the saved view. It owns the screen's parts of the
/// stage (the view, the pointer handling, the zoom controller) and runs their frame in one fixed order (<see cref="Update"/>);
/// the world's <see cref="PuppixStage"/> knows none of them.
/// </summary>
public sealed class PuppixMain : Component
{
    public const string AreaName = "CharacterArea";
    public const string DisplayImageName = "ModelImage";
    public const float Overscan = 1.1f;

    private Func<PuppixStage, bool>? loadCharacter;

    public PuppixStage Stage { get; private set; } = null!;

    /// <summary>The display image: the character as the stage camera sees it.</summary>
    public PuppixView displayImage { get; private set; } = null!;

    public StageInput Input { get; private set; } = null!;

    /// <summary>True when the zoom controller frames the view (zoom and pan, saved); false when the screen frames the character some other way.</summary>
    public bool ZoomPan { get; set; }

    public bool disableLookAt { get; set; }

    public ZoomDrag? Zoom { get; private set; }

    /// <summary>
    /// Puts a stage on a screen's canvas. <paramref name="loadCharacter"/> loads a character when the world has none
    /// (the home screen's stored model or the sample); false when it could not.
    /// </summary>
    public static PuppixMain Build(Node canvas, Func<PuppixStage, bool>? loadCharacter = null, bool zoomPan = false, bool lookAt = true)
    {
        var area = ScreenRegistry.Stretch(canvas.AddChild(AreaName));
        var display = area.AddChild(DisplayImageName);
        var view = display.AddComponent<PuppixView>();
        var input = area.AddComponent<StageInput>();
        var main = area.AddComponent<PuppixMain>();
        main.displayImage = view;
        view.AdvancedByOwner = true;
        main.Input = input;
        main.loadCharacter = loadCharacter;
        main.ZoomPan = zoomPan;
        main.disableLookAt = !lookAt;
        main.Init();
        return main;
    }

    /// <summary>Wires the world's character to this screen, loading one when there is none.</summary>
    public void Init()
    {
        Stage = PuppixStage.Of(World);
        var stage = Stage;
        displayImage.PlaysIdle = () => stage.PlaysIdle;
        if (Stage.Character is null && loadCharacter?.Invoke(Stage) != true && Stage.Character is null)
        {
            Log.Warning("PuppixMain.Init - no character to show");
        }

        // A read already done (at once, or while the logos showed) gives her to this frame.
        Stage.FinishReading(wait: false);

        StartupSetup();
        SetPuppixModelEnabled(true);
        ShowCharacter();
    }

    /// <summary>Display image, zoom controller and look handler; then the saved (or first-run) view.</summary>
    public void StartupSetup()
    {
        displayImage.Show(Stage.Character);
        displayImage.Placement = Place;
        displayImage.Clip = World.CanvasRect;
        Zoom = ZoomPan ? new ZoomDrag(Stage, World.Store, new Vector2(World.CanvasWidth, World.CanvasHeight)) : null;
        Input.Attach(Stage, displayImage, Zoom, lookAt: !disableLookAt);
        UpdateDisplayImageSize();
        Zoom?.RepositionPuppixModel();
    }

    /// <summary>Centres the display image over the canvas (with overscan) and does the first-run view set-up once.</summary>
    public void UpdateDisplayImageSize()
    {
        var node = displayImage.Node;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = Vector2.Zero;
        node.Size = new Vector2(World.CanvasWidth, World.CanvasHeight);
        var scene = World.Scenes.ActiveScene;
        if (scene == SceneNames.CharacterSelection)
        {
            if (Zoom is not null)
            {
                Zoom.orthoSize = 1;
            }
            else
            {
                Stage.Camera.OrthographicSize = 1;
            }

            return;
        }

        if (scene != SceneNames.AlarmJikan)
        {
            node.Size *= Overscan;
        }

        var store = World.Store;
        if (SaveKeys.PuppixRawImageSizeY.Exists(store))
        {
            return;
        }

        SaveKeys.MaxOrthoSize.Set(store, ZoomDrag.FirstRunMaxOrthoSize(new Vector2(World.CanvasWidth, World.CanvasHeight), safeAreaShorter: false));
        SaveKeys.PuppixRawImageSizeY.Set(store, 1);
        Stage.Camera.Position = StageView.FirstRun.Position;
        Stage.Camera.OrthographicSize = StageView.FirstRun.Size;
        SaveKeys.PuppixModelSaveInformation.Set(store, StageView.FirstRun.ToJson());
    }

    /// <summary>Shows or hides the character (the profile panel hides it while open).</summary>
    public void SetPuppixModelEnabled(bool enabled) => Stage.SetPuppixModelEnabled(enabled);

    /// <summary>Rebuilds the character from its package, keeping its place.</summary>
    public bool ResetPuppix() => Stage.ResetPuppix();

    /// <summary>Makes the character look toward a canvas point; <paramref name="factor"/> below 1 follows it more gently.</summary>
    public void LookAt(Vector2 canvasPoint, float factor = 1) => displayImage.LookAt(canvasPoint, factor);

    /// <summary>Lets the look go: the face returns to rest.</summary>
    public void StopLook() => Stage.StopLook();

    /// <summary>Model units to canvas units: the model's own layout fitted to 2 world units, its place on the stage, then the camera.</summary>
    public Matrix3x2 Place(RectF display, CharacterInstance character)
    {
        var model = character.Model;
        var toLayout = ModelPlacement.ModelToView(new RectF(-1, -1, 2, 2), model.CanvasWidth, model.CanvasHeight, character.Settings.Layout);
        var stage = Stage;
        return toLayout
            * Matrix3x2.CreateScale(stage.ModelScale, -stage.ModelScale)
            * Matrix3x2.CreateTranslation(stage.ModelPosition.X, stage.ModelPosition.Y)
            * stage.Camera.WorldToCanvas(display);
    }

    /// <summary>
    /// The stage's frame, in this order: the model advances by the frame's time; the pointer's gestures, which the
    /// behaviour answers; the character shown (one read in the background, loaded or let go by someone else, a model chosen or the stage reset,
    /// shows at once); then the behaviour's own step (a new idle once a motion has ended, a shake). What plays next is
    /// chosen after the model moved, so no frame is drawn between two motions with none playing.
    /// </summary>
    protected internal override void Update()
    {
        if (displayImage.IsActiveAndEnabled)
        {
            displayImage.Advance();
        }

        Input.Step();
        Stage.FinishReading(wait: false);
        ShowCharacter();
        Stage.KeepIdling();
        if (World.Scenes.ActiveScene == SceneNames.Home && (Stage.WindowShake.Step(World.Host.WindowPosition, World.Time.UnscaledDeltaTime) || ShakeShortcutPressed()))
        {
            Log.Info("Shake");
            Stage.Brisel?.OnShake();
        }
    }

    /// <summary>Ctrl+Shift+S shakes the character as shaking the window does.</summary>
    private bool ShakeShortcutPressed() =>
        World.Input.GetKeyDown(Key.S) && World.Input.Modifiers.HasFlag(KeyModifiers.Control) && World.Input.Modifiers.HasFlag(KeyModifiers.Shift);

    /// <summary>The world's character, hidden while disabled and while a new one is not yet at its place.</summary>
    public void ShowCharacter()
    {
        displayImage.Show(Stage.Character);
        displayImage.Hidden = !Stage.ModelEnabled || World.Time.UnscaledTime < Stage.VisibleFrom;
    }
}
