using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Linux;
using Dawnbell.Platform.Audio;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Puppix;
using Puppix.Behaviours;
using Puppix.Physics;

namespace Dawnbell.Models.Preview;

/// <summary>
/// The character preview ("PuppixPreview"): the model large at the top, following the pointer with its eyes and head,
/// with a panel of parameter sliders, motion group and expression buttons, a hit-area toggle, a "still" toggle (blink,
/// physics and motions off, so the picture holds) and a frame-time readout. Taps on a hit area play "Tap@Area" (or "Tap").
/// When the environment variable <see cref="PoseVariable"/> holds "CLIP@SECONDS" (a motion file's name without
/// ".motion3.json", e.g. "tap_head_01@0.8"), the screen opens still with the model posed at that time of the motion
/// (see <see cref="PoseAt"/>), so screenshots of a motion are the same on every run.
/// </summary>
public sealed class PuppixPreviewScreen : Component, IRaycastTarget, IPointerClickHandler
{
    public const string SceneName = "PuppixPreview";
    public const float ModelHeight = 1150;

    /// <summary>Environment variable naming a motion and time to open posed at: "CLIP@SECONDS".</summary>
    public const string PoseVariable = "DAWNBELL_PREVIEW_POSE";

    /// <summary>Latest motion time a pose may ask for; each 1/60 s up to it is one model update.</summary>
    public const float MaxPoseSeconds = 60;

    /// <summary>Share of a slider row taken by the parameter id.</summary>
    public const float IdShare = 0.36f;

    /// <summary>Animation time given to a still model so fades and smoothing settle completely.</summary>
    public const float SettleSeconds = 5;

    private const float FrameTimeSmoothing = 0.1f;
    private static readonly Color Backdrop = Color.FromRgb(0x8E9AC0);

    private readonly AudioSource voice = new();
    private PuppixView view = null!;
    private HitAreaOutlines outlines = null!;
    private Label stats = null!;
    private Label stillLabel = null!;
    private Label hitAreasLabel = null!;
    private EyeBlink? blink;
    private PhysicsRig? physics;
    private bool pointerSeen;
    private float frameMilliseconds;
    private double secondStarted;
    private long updatesAtSecond;
    private long updatesPerSecond;

    /// <summary>The settings file shown (the program's --model option); null shows the built-in sample character.</summary>
    public string? ModelPath { get; private set; }

    private string? pose;

    public PuppixView View => view;

    public PreviewPanel Panel { get; private set; } = null!;

    /// <summary>True while blink, physics and motions are off and the model only changes through the controls.</summary>
    public bool Still { get; private set; }

    public bool RaycastTarget => view.Model is not null;

    /// <param name="world">The world to register in.</param>
    /// <param name="modelPath">The settings file to show; null shows the built-in sample character.</param>
    /// <param name="pose">The value of <see cref="PoseVariable"/> the composition root read, or null.</param>
    public static void Register(World world, string? modelPath, string? pose = null) =>
        ScreenRegistry.Register(world, SceneName, canvas => Build(canvas, modelPath, pose));

    public static void Build(Node canvas, string? modelPath, string? pose = null)
    {
        var backdrop = ScreenRegistry.Stretch(canvas.AddChild("Backdrop")).AddComponent<Image>();
        backdrop.Color = Backdrop;
        backdrop.RaycastTarget = false;
        var node = canvas.AddChild("Model");
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(1, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.Size = new Vector2(0, ModelHeight);
        var view = node.AddComponent<PuppixView>();
        var screen = node.AddComponent<PuppixPreviewScreen>();
        screen.ModelPath = modelPath;
        screen.pose = pose;
        screen.voice.Mixer = canvas.World.Services.TryGet<AudioMixer>();
        screen.view = view;
        screen.outlines = ScreenRegistry.Stretch(node.AddChild("HitAreaOutlines")).AddComponent<HitAreaOutlines>();
        screen.outlines.View = view;
        screen.stats = ScreenKit.Text(canvas, "Stats", string.Empty, Theme.TextCaption * 0.8f, Vector2.Zero, new Vector2(1040, 50), Theme.TextSecondary);
        screen.stats.Align = TextAlign.Left;
        Corner(screen.stats.Node, new Vector2(0, 0), new Vector2(20, 16));
        screen.hitAreasLabel = Corner(ScreenKit.PillButton(canvas, "HitAreas", "Hit areas", Vector2.Zero, new Vector2(300, 80), screen.ToggleHitAreas, primary: false).Node, new Vector2(1, 0), new Vector2(-20, 80)).Find("Label")!.GetComponent<Label>()!;
        screen.stillLabel = Corner(ScreenKit.PillButton(canvas, "Still", "Still", Vector2.Zero, new Vector2(300, 80), () => screen.SetStill(!screen.Still), primary: false).Node, new Vector2(1, 0), new Vector2(-20, 180)).Find("Label")!.GetComponent<Label>()!;
        screen.Panel = PreviewPanel.Build(canvas, screen, World.CanvasHeight - ModelHeight);
        screen.LoadModel(canvas);
    }

    public void SetStill(bool still)
    {
        if (view.Model is not { } model || still == Still)
        {
            return;
        }

        Still = still;
        view.Paused = still;
        stillLabel.Text = still ? "Still: on" : "Still";
        if (still)
        {
            (blink, model.EyeBlink) = (model.EyeBlink, null);
            (physics, model.Physics) = (model.Physics, null);
            model.Motions.Stop();
            model.LookAt?.Release();
            Settle();
        }
        else
        {
            model.EyeBlink = blink;
            model.Physics = physics;
        }
    }

    /// <summary>
    /// Turns still mode on and shows a motion clip as it looks <paramref name="seconds"/> into its playback (blink and
    /// physics off), advancing it in display-rate steps (at most <see cref="MaxPoseSeconds"/>); false when the clip is not loaded.
    /// </summary>
    public bool PoseAt(string clip, float seconds)
    {
        seconds = Math.Clamp(seconds, 0, MaxPoseSeconds);
        if (view.Model is not { } model || !model.Motions.Contains(clip))
        {
            return false;
        }

        SetStill(true);
        model.Motions.Play(clip, view.Character!.ClipLoops(clip));
        model.Update(0);
        var steps = (int)MathF.Round(seconds * PuppixView.DisplayRate);
        for (var i = 0; i < steps; i++)
        {
            model.Update(1 / PuppixView.DisplayRate);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"PuppixPreview: posed {clip} at {steps / PuppixView.DisplayRate:0.###} s"));
        return true;
    }

    public void ToggleHitAreas()
    {
        outlines.Shown = !outlines.Shown;
        hitAreasLabel.Text = outlines.Shown ? "Hit areas: on" : "Hit areas";
    }

    /// <summary>Plays the next motion of a group (cycling through its entries); idle groups loop.</summary>
    public bool PlayGroup(string group)
    {
        if (view.Character is not { } character)
        {
            return false;
        }

        SetStill(false);
        var motion = character.PlayGroup(group);
        Log.Info($"PuppixPreview: {group} plays {(motion is null ? "nothing (not loaded)" : CharacterInstance.ClipName(motion.File))}");
        if (motion?.Sound is { } sound)
        {
            Speak(character, sound);
        }

        return motion is not null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (view.HitAreaAt(e.Position) is { } area && !PlayGroup("Tap@" + area))
        {
            PlayGroup("Tap");
        }
    }

    /// <summary>The controls of a panel tab.</summary>
    public IEnumerable<Cell> CellsFor(PreviewTab tab)
    {
        if (view.Model is not { } model)
        {
            return [];
        }

        return tab switch
        {
            PreviewTab.Parameters => Enumerable.Range(0, model.Parameters.Count).Select(i => new Cell(model.Parameters.GetId(i), node => SliderRow(node, model, i))),
            PreviewTab.Motions => (view.Settings?.MotionGroups ?? []).Select(g => ButtonCell("Motion_" + g.Name, g.Name, () => PlayGroup(g.Name)))
                .Append(ButtonCell("Motion_Stop", "Stop", () => model.Motions.Stop())),
            _ => model.Expressions.Names.Select(n => ButtonCell("Expression_" + n, n, () => ChangeExpression(() => model.Expressions.Set(n))))
                .Append(ButtonCell("Expression_Clear", "Clear", () => ChangeExpression(model.Expressions.Clear))),
        };
    }

    protected internal override void Update()
    {
        if (view.Model is not { } model)
        {
            return;
        }

        var events = World.Input.Events;
        for (var i = 0; i < events.Count && !pointerSeen; i++)
        {
            pointerSeen = events[i].Kind is InputEventKind.PointerMove or InputEventKind.PointerDown;
        }

        var pointer = World.Input.PointerPosition(0);
        if (!Still && pointerSeen && Node.Rect.Contains(pointer))
        {
            view.LookAt(pointer);
        }
        else
        {
            model.LookAt?.Release();
        }

        UpdateStats(model);
    }

    private static Node Corner(Node node, Vector2 anchor, Vector2 offset)
    {
        node.AnchorMin = anchor;
        node.AnchorMax = anchor;
        node.Pivot = anchor;
        node.Position = offset;
        return node;
    }

    private static Cell ButtonCell(string name, string title, Action click) => new(name, node =>
    {
        var button = ScreenKit.PillButton(node, "Button", title, Vector2.Zero, node.Size, click, primary: false);
        ScreenRegistry.Stretch(button.Node);
        button.Node.Find("Label")!.GetComponent<Label>()!.ShrinkToFit = true;
    });

    private void SliderRow(Node row, PuppixModel model, int parameter)
    {
        var id = ScreenKit.Text(row, "Id", model.Parameters.GetId(parameter), Theme.TextCaption, Vector2.Zero, Vector2.Zero, Theme.TextPrimary);
        id.Align = TextAlign.Left;
        id.ShrinkToFit = true;
        Span(id.Node, 0, IdShare);
        var track = row.AddChild("Slider");
        Span(track, IdShare, 1);
        var slider = track.AddComponent<ParameterSlider>();
        slider.Bind(model, parameter);
        slider.Changed += Settle;
    }

    /// <summary>Lays a node over a horizontal share of its parent.</summary>
    private static void Span(Node node, float from, float to)
    {
        node.AnchorMin = new Vector2(from, 0);
        node.AnchorMax = new Vector2(to, 1);
        node.Size = Vector2.Zero;
        node.Position = Vector2.Zero;
    }

    /// <summary>Plays a motion's sound (a path inside the package) and moves the mouth with it.</summary>
    private void Speak(CharacterInstance character, string sound)
    {
        if (character.PackagePath(sound) is not { } path)
        {
            return;
        }

        voice.Clip = AudioClipLoader.Load(path);
        voice.Play();
        if (character.Model.LipSync is { } lipSync)
        {
            lipSync.Source = voice;
        }
    }

    protected override void OnDestroy() => voice.Stop();

    private void ChangeExpression(Action change)
    {
        change();
        Settle();
    }

    private void Settle()
    {
        if (Still)
        {
            view.Model?.Update(SettleSeconds);
        }
    }

    private void LoadModel(Node canvas)
    {
        var path = ModelPath;
        if (path is null)
        {
            var cache = World.Services.TryGet<DataFolders>()?.Cache ?? Path.Combine(Path.GetTempPath(), DataFolders.AppFolderName);
            path = SampleCharacter.Prepare(cache);
        }

        if (path is null || !view.Load(path))
        {
            var reason = path is null ? "the sample character could not be prepared" : string.Join("\n", view.Errors.Take(3));
            var message = ScreenKit.Text(canvas, "NoModel", $"No model\n{reason}", Theme.TextBody, new Vector2(0, -400), new Vector2(1000, 400), Theme.TextPrimary);
            message.Wrap = true;
            return;
        }

        view.AddStandardLook();
        PlayGroup("Idle");
        Panel.Show(PreviewTab.Parameters);
        if (pose is { Length: > 0 })
        {
            ApplyPose(pose);
        }
    }

    /// <summary>Poses the model as "CLIP@SECONDS" asks; a malformed value or unknown clip is logged and ignored.</summary>
    private void ApplyPose(string pose)
    {
        var at = pose.LastIndexOf('@');
        if (at <= 0 || !float.TryParse(pose.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds is not (>= 0 and <= MaxPoseSeconds))
        {
            Log.Warning($"PuppixPreview: {PoseVariable} \"{pose}\" is not CLIP@SECONDS with SECONDS from 0 to {MaxPoseSeconds}");
        }
        else if (!PoseAt(pose[..at], seconds))
        {
            Log.Warning($"PuppixPreview: {PoseVariable} names no loaded motion \"{pose[..at]}\"");
        }
    }

    private void UpdateStats(PuppixModel model)
    {
        var ms = Time.UnscaledDeltaTime * 1000;
        frameMilliseconds = frameMilliseconds <= 0 ? ms : frameMilliseconds + ((ms - frameMilliseconds) * FrameTimeSmoothing);
        if (Time.UnscaledTime - secondStarted < 1 && stats.Text.Length > 0)
        {
            return;
        }

        // The readout is written once a second, with the updates counted over it.
        updatesPerSecond = view.UpdateCount - updatesAtSecond;
        updatesAtSecond = view.UpdateCount;
        secondStarted = Time.UnscaledTime;

        var list = model.DrawList;
        var masked = 0;
        foreach (var batch in list.Batches)
        {
            masked += batch.MaskSet >= 0 ? 1 : 0;
        }

        stats.Text = string.Create(CultureInfo.InvariantCulture, $"{frameMilliseconds:0.0} ms/frame · {updatesPerSecond} updates/s · {list.Count} meshes · {list.BatchCount} batches ({masked} masked)");
    }
}
