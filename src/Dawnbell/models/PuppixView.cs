using System.Numerics;
using Dawnbell.Engine;
using Puppix;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Shows a character in its node's rectangle: advances its model with the frame time and draws it through the canvas's
/// <see cref="IMeshCanvas"/> side. The character is either loaded and owned here (<see cref="Load"/>) or lent by its owner
/// (<see cref="Show"/>). It has a frame rate of its own: <see cref="IdleUpdatesPerSecond"/> while it only idles,
/// <see cref="MaxUpdatesPerSecond"/> while a gesture or a one-shot motion plays, the eyes blink, the lips move, or the user is acting; it
/// asks the host for frames at that rate, and stops while the window is not drawn (hidden, or fully covered). An idling character whose window has been
/// in the background for <see cref="RestAfterUnfocusedSeconds"/> rests (holds its pose) until the window is focused again
/// or something the user started moves it. Pointer positions are turned into model space for look-at and hits. Alone it
/// advances in its own update; on a stage its owner advances it (<see cref="AdvancedByOwner"/>, <see cref="Advance"/>).
/// </summary>
public sealed class PuppixView : Component, IDrawable
{
    /// <summary>The display's refresh rate: updating more often than it shows frames is wasted work.</summary>
    public const float DisplayRate = 60f;

    /// <summary>Updates a second of a character that only idles: its slow breathing and sway are smooth at this rate.</summary>
    public const float IdleRate = 15f;

    /// <summary>How early (as a share of the update interval) a frame may come and still update, so frame jitter skips nothing.</summary>
    private const double EarlyShare = 0.25;

    /// <summary>Seconds in the background after which an idling character rests.</summary>
    public const double RestAfterUnfocusedSeconds = 2;

    private bool owned;
    private double unfocusedFor;
    private double elapsed;
    private double due;
    private float pending;

    public CharacterInstance? Character { get; private set; }

    public PuppixModel? Model => Character?.Model;

    public ModelSettings? Settings => Character?.Settings;

    /// <summary>The folder of the loaded settings file (the package), or null.</summary>
    public string? PackageFolder => Character?.PackageFolder;

    /// <summary>Problems met by the last <see cref="Load"/>, each naming its file.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>While paused the model keeps its pose and is not advanced.</summary>
    public bool Paused { get; set; }

    /// <summary>While hidden nothing is drawn (the model still advances).</summary>
    public bool Hidden { get; set; }

    /// <summary>Updates a second while something the user started moves.</summary>
    public float MaxUpdatesPerSecond { get; set; } = DisplayRate;

    /// <summary>Updates a second while the character only idles (looping motions, blinks, physics).</summary>
    public float IdleUpdatesPerSecond { get; set; } = IdleRate;

    /// <summary>
    /// Tells whether the motion that plays is an idle the character's behaviour chose (idles that play once each, one
    /// after another, are still idling); null when every motion that plays once counts as lively.
    /// </summary>
    public Func<bool>? PlaysIdle { get; set; }

    /// <summary>True while a one-shot motion plays, the eyes blink, the lips move or the user is acting: the character runs at the full rate.</summary>
    public bool Lively => Model is { } model
        && ((model.Motions.PlaysOnce && PlaysIdle?.Invoke() != true) || model.EyeBlink is { State: not Puppix.Behaviours.EyeBlinkState.Open }
            || model.LipSync is { Value: > 0 } || model.LipSync?.Source?.IsPlaying == true || World.WantsFullFrameRate);

    /// <summary>True when the owner calls <see cref="Advance"/> at its place in the frame; the view's own update then does nothing.</summary>
    public bool AdvancedByOwner { get; set; }

    /// <summary>When set, the character is drawn only inside this canvas rectangle.</summary>
    public RectF? Clip { get; set; }

    /// <summary>Model updates done so far (frames may skip one to stay within the current rate).</summary>
    public long UpdateCount { get; private set; }

    /// <summary>Where the model sits, from the node's rectangle and the model's canvas size; the model's own layout when unset.</summary>
    public Func<RectF, CharacterInstance, Matrix3x2>? Placement { get; set; }

    /// <summary>Model units to canvas units for the node's current rectangle.</summary>
    public Matrix3x2 ModelToCanvas => Character is not { } c ? Matrix3x2.Identity
        : Placement?.Invoke(Node.Rect, c) ?? ModelPlacement.ModelToView(Node.Rect, c.Model.CanvasWidth, c.Model.CanvasHeight, c.Settings.Layout);

    /// <summary>Loads a character from its settings file on disk and owns it; false (with <see cref="Errors"/>) when no model could be built.</summary>
    public bool Load(string settingsFile, Random? random = null)
    {
        Unload();
        Character = CharacterInstance.Load(settingsFile, World.Host.Textures, out var errors, random);
        Errors = errors;
        owned = Character is not null;
        return Character is not null;
    }

    /// <summary>Shows a character that someone else owns (and disposes); null shows nothing.</summary>
    public void Show(CharacterInstance? character)
    {
        if (character == Character)
        {
            return;
        }

        Unload();
        Character = character;
        Errors = character?.Errors ?? [];
    }

    /// <summary>Adds the usual head, body and eye parameters to the look-at, where the model has them.</summary>
    public void AddStandardLook() => Character?.AddStandardLook();

    /// <summary>A canvas point in model units, or null when there is no model.</summary>
    public Vector2? ToModel(Vector2 canvasPoint) =>
        Model is not null && Matrix3x2.Invert(ModelToCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : null;

    /// <summary>Makes the character look toward a canvas point, scaled by <paramref name="factor"/>.</summary>
    public void LookAt(Vector2 canvasPoint, float factor = 1)
    {
        if (Character is { } c && ToModel(canvasPoint) is { } p)
        {
            c.LookAt(p, factor);
        }
    }

    /// <summary>The name of the first hit area under a canvas point, or null.</summary>
    public string? HitAreaAt(Vector2 canvasPoint) =>
        Character is { } c && ToModel(canvasPoint) is { } p ? c.HitAreaAt(p) : null;

    /// <summary>The canvas rectangle around a drawable's deformed vertices, or null when it has none.</summary>
    public RectF? BoundsOf(string drawableId)
    {
        if (Model?.GetDrawable(drawableId) is not { VertexCount: > 0 } drawable)
        {
            return null;
        }

        return MeshBounds.Of(drawable.Vertices.Span, ModelToCanvas);
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        if (Model is null || Hidden || canvas is not IMeshCanvas meshes || Character?.TexturesReady != true)
        {
            return;
        }

        if (Clip is { } clip)
        {
            canvas.PushClip(clip);
        }

        meshes.DrawModel(Model, ModelToCanvas, alpha);
        if (Clip is not null)
        {
            canvas.PopClip();
        }
    }

    protected internal override void Update()
    {
        if (!AdvancedByOwner)
        {
            Advance();
        }
    }

    /// <summary>The frame's step: the model advances by the time since its last update, at the rate it runs at now.</summary>
    public void Advance()
    {
        if (Model is not { } model || Paused || !World.Host.WindowDrawn)
        {
            return;
        }

        if (!Character!.TexturesReady)
        {
            // Frames keep coming so the character shows as soon as its textures are.
            World.RequestFrames();
        }

        var lively = Lively;
        unfocusedFor = World.Host.WindowFocused ? 0 : unfocusedFor + Time.UnscaledDeltaTime;
        if (!lively && unfocusedFor >= RestAfterUnfocusedSeconds)
        {
            return;
        }

        var rate = Math.Max(1f, lively ? MaxUpdatesPerSecond : IdleUpdatesPerSecond);
        World.RequestFrameRate(rate);
        var dt = Time.DeltaTime;
        elapsed += dt;
        pending += dt;
        var interval = 1.0 / rate;
        if (elapsed + (interval * EarlyShare) < due)
        {
            return;
        }

        // Updates stay on a fixed grid, so early and late frames even out; after a stall the grid restarts.
        due = Math.Max(due + interval, elapsed - interval);
        model.Update(pending);
        UpdateCount++;
        pending = 0;
    }

    protected override void OnDestroy() => Unload();

    private void Unload()
    {
        if (owned)
        {
            Character?.Dispose();
        }

        owned = false;
        Character = null;
        pending = 0;
    }
}
