using System.Numerics;
using Dawnbell.Engine;
using Puppix;
using Puppix.Behaviours;
using Puppix.Settings;

namespace Dawnbell.Models;

/// <summary>
/// A loaded character: the model, its settings, its package folder and the textures it leases. Whoever loaded it
/// disposes it (a preview owns its own; the stage's one character belongs to the world).
/// </summary>
public sealed class CharacterInstance : IDisposable
{
    public const string MotionSuffix = ".motion3.json";

    private readonly ITextureSource textureSource;
    private readonly Dictionary<string, int> nextInGroup = [];
    private IReadOnlyList<TextureHandle> textures;
    private bool texturesReady;

    private CharacterInstance(PuppixModel model, ModelSettings settings, string packageFolder, ITextureSource source, IReadOnlyList<TextureHandle> textures, IReadOnlyList<string> errors)
    {
        Model = model;
        Settings = settings;
        PackageFolder = packageFolder;
        textureSource = source;
        this.textures = textures;
        Errors = errors;
    }

    public PuppixModel Model { get; }

    public ModelSettings Settings { get; }

    /// <summary>The folder of the settings file (the package).</summary>
    public string PackageFolder { get; }

    /// <summary>Problems met while loading that still left a model, each naming its file.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>
    /// False while a texture is still decoded off the main thread: until then the character is not drawn. A texture that
    /// failed to decode counts as done (its meshes draw nothing).
    /// </summary>
    public bool TexturesReady
    {
        get
        {
            if (!texturesReady && textures.All(t => textureSource.StateOf(t) != TextureState.Loading))
            {
                texturesReady = true;
                foreach (var failed in textures.Where(t => textureSource.StateOf(t) == TextureState.Failed))
                {
                    Log.Warning($"PuppixView: {failed.Key} did not decode; its meshes draw nothing");
                }
            }

            return texturesReady;
        }
    }

    /// <summary>Loads a character from its settings file on disk; null (with <paramref name="errors"/>) when no model could be built.</summary>
    public static CharacterInstance? Load(string settingsFile, ITextureSource textureSource, out IReadOnlyList<string> errors, Random? random = null)
    {
        var full = Path.GetFullPath(settingsFile);
        if (!File.Exists(full))
        {
            errors = [$"{settingsFile}: no such file"];
            Log.Error($"PuppixView: no model settings file at {full}");
            return null;
        }

        var folder = Path.GetDirectoryName(full)!;
        var loader = new PackageFileLoader(folder, textureSource);
        var result = PuppixLoader.Load(Path.GetFileName(full), loader, random);
        foreach (var error in result.Errors)
        {
            Log.Warning($"PuppixView: {error}");
        }

        errors = result.Errors;
        if (result.Model is null || result.Settings is null)
        {
            Log.Error($"PuppixView: {full} gave no model");
            foreach (var texture in loader.LoadedTextures)
            {
                textureSource.Release(texture);
            }

            return null;
        }

        Log.Info($"PuppixView: loaded {full} ({result.Model.Drawables.Count} meshes, {result.Model.Parameters.Count} parameters)");
        return new CharacterInstance(result.Model, result.Settings, folder, textureSource, [.. loader.LoadedTextures], result.Errors);
    }

    /// <summary>Adds the usual head, body and eye parameters to the look-at, where the model has them.</summary>
    public void AddStandardLook()
    {
        if (Model.LookAt is not { } look)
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

    /// <summary>Aims the look-at at a point in model units, scaled by <paramref name="factor"/> (1 follows it fully).</summary>
    public void LookAt(Vector2 modelPoint, float factor = 1)
    {
        if (Model.LookAt is { } look)
        {
            look.SetTarget(factor * ((2 * modelPoint.X / Model.CanvasWidth) - 1), factor * (1 - (2 * modelPoint.Y / Model.CanvasHeight)));
        }
    }

    /// <summary>
    /// The drawable a touch at a point in model units goes to: of the hit areas' meshes under it, the one drawn on top;
    /// without one, the topmost drawable (other than <paramref name="ignored"/>); null over nothing.
    /// </summary>
    public string? DrawableAt(Vector2 modelPoint, string? ignored = null)
    {
        Span<int> found = stackalloc int[Model.Drawables.Count];
        var count = Model.HitTest(modelPoint.X, modelPoint.Y, found);
        string? topmost = null;
        foreach (var index in found[..count])
        {
            var id = Model.Drawables[index].Id;
            if (id == ignored)
            {
                continue;
            }

            if (AreaOf(id) is not null)
            {
                return id;
            }

            topmost ??= id;
        }

        return topmost;
    }

    /// <summary>The hit area a touch at a point in model units goes to (see <see cref="DrawableAt"/>), or null.</summary>
    public string? HitAreaAt(Vector2 modelPoint) => AreaOf(DrawableAt(modelPoint))?.Name;

    /// <summary>The first hit area (in file order) on a drawable, named as <see cref="BriselModelData.Named"/> says, or null.</summary>
    public HitArea? AreaOf(string? drawableId) =>
        drawableId is not null && Settings.HitAreas.FirstOrDefault(a => a.Id == drawableId) is { } area ? BriselModelData.Named(area) : null;

    /// <summary>The clip name of a motion entry's file (its file name without ".motion3.json").</summary>
    public static string ClipName(string motionFile)
    {
        var file = Path.GetFileName(motionFile);
        return file.EndsWith(MotionSuffix, StringComparison.Ordinal) ? file[..^MotionSuffix.Length] : file;
    }

    /// <summary>Whether a group's motions loop: those of groups whose name begins with "Idle" do, all others play once.</summary>
    public static bool GroupLoops(string group) => group.StartsWith("Idle", StringComparison.Ordinal);

    /// <summary>Whether a clip loops: by the first group (in file order) that lists it; a clip no group lists plays once.</summary>
    public bool ClipLoops(string clip) =>
        Settings.MotionGroups?.FirstOrDefault(g => g.Motions.Any(m => ClipName(m.File) == clip)) is { } group && GroupLoops(group.Name);

    /// <summary>Plays the next motion of a group (cycling through its entries; idle groups loop); the entry played, or null.</summary>
    public MotionReference? PlayGroup(string group)
    {
        if (Settings.MotionGroups?.FirstOrDefault(g => g.Name == group) is not { Motions.Count: > 0 } found)
        {
            return null;
        }

        var index = nextInGroup.GetValueOrDefault(group) % found.Motions.Count;
        nextInGroup[group] = index + 1;
        var motion = found.Motions[index];
        return Model.Motions.CrossFade(ClipName(motion.File), GroupLoops(group)) ? motion : null;
    }

    /// <summary>The full path of a file inside the package, or null (logged) when the path leaves it.</summary>
    public string? PackagePath(string relative)
    {
        try
        {
            return new PackageFileLoader(PackageFolder, textureSource).FullPath(relative);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"PuppixView: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures)
        {
            textureSource.Release(texture);
        }

        textures = [];
    }
}
