using System.Numerics;
using Dawnbell.Engine;
using Puppix;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Shows a character in its node's rectangle: advances its model with the frame time (at most
/// <see cref="MaxUpdatesPerSecond"/> times a second, keeping full frame rate while it animates) and draws it through
/// the canvas's <see cref="IMeshCanvas"/> side. The character is either loaded and owned here (<see cref="Load"/>) or
/// lent by its owner (<see cref="Show"/>). Pointer positions are turned into model space for look-at and hits.
/// </summary>
public sealed class PuppixView : Component, IDrawable
{
    /// <summary>The display's refresh rate: updating more often than it shows frames is wasted work.</summary>
    public const float DisplayRate = 60f;

    /// <summary>How early (as a share of the update interval) a frame may come and still update, so frame jitter skips nothing.</summary>
    private const double EarlyShare = 0.25;

    private bool owned;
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

    public float MaxUpdatesPerSecond { get; set; } = DisplayRate;

    /// <summary>When set, the character is drawn only inside this canvas rectangle.</summary>
    public RectF? Clip { get; set; }

    /// <summary>Model updates done so far (frames may skip one to stay within <see cref="MaxUpdatesPerSecond"/>).</summary>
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
        if (Model is null || Hidden || canvas is not IMeshCanvas meshes)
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
        if (Model is not { } model || Paused)
        {
            return;
        }

        World.RequestFrames();
        var dt = Time.DeltaTime;
        elapsed += dt;
        pending += dt;
        var interval = 1.0 / Math.Max(1f, MaxUpdatesPerSecond);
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
