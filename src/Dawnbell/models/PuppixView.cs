using System.Numerics;
using Dawnbell.Engine;
using Puppix;
using Puppix.Behaviours;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// Shows a character in its node's rectangle: owns the loaded model, advances it with the frame time and draws it through
/// the canvas's <see cref="IMeshCanvas"/> side. The character has a frame rate of its own: <see cref="IdleUpdatesPerSecond"/>
/// while it only idles, <see cref="MaxUpdatesPerSecond"/> while a gesture or a one-shot motion plays, the lips move, or the
/// user is acting; it asks the host for frames at that rate, and stops while the window is hidden. An idling character
/// whose window has been in the background for <see cref="RestAfterUnfocusedSeconds"/> rests (holds its pose) until the
/// window is focused again.
/// Pointer positions are turned into model space for look-at and hits.
/// </summary>
public sealed class PuppixView : Component, IDrawable
{
    /// <summary>The display's refresh rate: updating more often than it shows frames is wasted work.</summary>
    public const float DisplayRate = 60f;

    /// <summary>Updates a second of a character that only idles: its slow motion is smooth at this rate.</summary>
    public const float IdleRate = 30f;

    /// <summary>How early (as a share of the update interval) a frame may come and still update, so frame jitter skips nothing.</summary>
    private const double EarlyShare = 0.25;

    /// <summary>Seconds in the background after which an idling character rests.</summary>
    public const double RestAfterUnfocusedSeconds = 5;

    private IReadOnlyList<TextureHandle> textures = [];
    private double unfocusedFor;
    private double elapsed;
    private double due;
    private float pending;

    public PuppixModel? Model { get; private set; }

    public ModelSettings? Settings { get; private set; }

    /// <summary>The folder of the loaded settings file (the package), or null.</summary>
    public string? PackageFolder { get; private set; }

    /// <summary>Problems met by the last <see cref="Load"/>, each naming its file.</summary>
    public IReadOnlyList<string> Errors { get; private set; } = [];

    /// <summary>While paused the model keeps its pose and is not advanced.</summary>
    public bool Paused { get; set; }

    /// <summary>Updates a second while something the user started moves.</summary>
    public float MaxUpdatesPerSecond { get; set; } = DisplayRate;

    /// <summary>Updates a second while the character only idles (looping motions, blinks, physics).</summary>
    public float IdleUpdatesPerSecond { get; set; } = IdleRate;

    /// <summary>True while a one-shot motion plays, the lips move or the user is acting: the character runs at the full rate.</summary>
    public bool Lively => Model is { } model
        && (model.Motions.PlaysOnce || model.LipSync is { Value: > 0 } || model.LipSync?.Source?.IsPlaying == true || World.WantsFullFrameRate);

    /// <summary>Model updates done so far (frames may skip one to stay within the current rate).</summary>
    public long UpdateCount { get; private set; }

    /// <summary>Model units to canvas units for the node's current rectangle.</summary>
    public Matrix3x2 ModelToCanvas => Model is null
        ? Matrix3x2.Identity
        : ModelPlacement.ModelToView(Node.Rect, Model.CanvasWidth, Model.CanvasHeight, Settings?.Layout);

    /// <summary>Loads a character from its settings file on disk; false (with <see cref="Errors"/>) when no model could be built.</summary>
    public bool Load(string settingsFile, Random? random = null)
    {
        Unload();
        var full = Path.GetFullPath(settingsFile);
        if (!File.Exists(full))
        {
            Errors = [$"{settingsFile}: no such file"];
            Log.Error($"PuppixView: no model settings file at {full}");
            return false;
        }

        PackageFolder = Path.GetDirectoryName(full)!;
        var loader = new PackageFileLoader(PackageFolder, World.Host.Textures);
        var result = PuppixLoader.Load(Path.GetFileName(full), loader, random);
        foreach (var error in result.Errors)
        {
            Log.Warning($"PuppixView: {error}");
        }

        textures = [.. loader.LoadedTextures];
        Errors = result.Errors;
        Settings = result.Settings;
        Model = result.Model;
        if (Model is null)
        {
            Log.Error($"PuppixView: {full} gave no model");
            Unload();
            return false;
        }

        Log.Info($"PuppixView: loaded {full} ({Model.Drawables.Count} meshes, {Model.Parameters.Count} parameters)");
        return true;
    }

    /// <summary>Adds the usual head, body and eye parameters to the look-at, where the model has them.</summary>
    public void AddStandardLook()
    {
        if (Model?.LookAt is not { } look)
        {
            return;
        }

        look.Set("ParamAngleX", 30, LookAxis.X);
        look.Set("ParamAngleY", 30, LookAxis.Y);
        look.Set("ParamAngleZ", -30, LookAxis.Z);
        look.Set("ParamBodyAngleX", 10, LookAxis.X);
        look.Set("ParamEyeBallX", 1, LookAxis.X);
        look.Set("ParamEyeBallY", 1, LookAxis.Y);
    }

    /// <summary>A canvas point in model units, or null when there is no model.</summary>
    public Vector2? ToModel(Vector2 canvasPoint) =>
        Model is not null && Matrix3x2.Invert(ModelToCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : null;

    /// <summary>Makes the character look toward a canvas point.</summary>
    public void LookAt(Vector2 canvasPoint)
    {
        if (Model?.LookAt is { } look && ToModel(canvasPoint) is { } p)
        {
            look.SetTarget((2 * p.X / Model.CanvasWidth) - 1, 1 - (2 * p.Y / Model.CanvasHeight));
        }
    }

    /// <summary>The name of the first hit area under a canvas point, or null.</summary>
    public string? HitAreaAt(Vector2 canvasPoint)
    {
        if (Model is null || Settings is null || ToModel(canvasPoint) is not { } p)
        {
            return null;
        }

        return Settings.HitAreas.FirstOrDefault(a => Model.HitTest(a.Id, p.X, p.Y))?.Name;
    }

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
        if (Model is not null && canvas is IMeshCanvas meshes)
        {
            meshes.DrawModel(Model, ModelToCanvas, alpha);
        }
    }

    protected internal override void Update()
    {
        if (Model is null || Paused || !World.Host.WindowVisible)
        {
            return;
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
        Model.Update(pending);
        UpdateCount++;
        pending = 0;
    }

    protected override void OnDestroy() => Unload();

    private void Unload()
    {
        foreach (var texture in textures)
        {
            TextureLeases.Release(World.Host.Textures, texture);
        }

        textures = [];
        Model = null;
        Settings = null;
        PackageFolder = null;
        pending = 0;
    }
}
