/*
 * Loads a character in sequence: Load reads the settings, Build assembles the model and
 * LoadMotions registers its clips. Calls to the caller's loader go through Read or LoadTexture,
 * which turn a failure into a PuppixFormatException naming the path. Optional catches that
 * exception, records its message and gives null, so a bad texture, physics, pose, expression or
 * motion costs only itself. Thrown outside Optional, as for the settings or model data, it ends in
 * Load's catch. The errors and fades lists are passed down the calls and returned in the result.
 */
using Puppix.Behaviours;
using Puppix.Data;
using Puppix.Drawing;
using Puppix.Expressions;
using Puppix.Motions;
using Puppix.Physics;
using Puppix.Posing;

namespace Puppix.Settings;

/// <summary>
/// Builds a character from its settings file through a caller-supplied loader: model data,
/// textures, physics, pose, expressions and motions (as named clips with fade data). A file that
/// fails is reported and left out; the rest of the character still loads.
/// </summary>
public static class PuppixLoader
{
    /// <summary>
    /// Null paths and loaders throw, while format failures come back in Errors. Settings is null
    /// only if reading the settings failed; random is handed on to EyeBlink.
    /// </summary>
    public static ModelLoadResult Load(string settingsPath, IModelFileLoader loader, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(settingsPath);
        ArgumentNullException.ThrowIfNull(loader);
        var errors = new List<string>();
        var fades = new List<MotionFade>();
        ModelSettings? settings = null;
        PuppixModel? model = null;
        try
        {
            settings = ModelSettings.Read(Read(settingsPath, loader.LoadText), settingsPath);
            // Added before Build, so the settings file's own problems come first in Errors.
            errors.AddRange(settings.Problems);
            model = Build(settings, loader, errors, random);
            if (model is not null)
                LoadMotions(model, settings, loader, errors, fades);
        }
        catch (PuppixFormatException e)
        {
            errors.Add(e.Message);
        }
        return new ModelLoadResult { Model = model, Settings = settings, Fades = fades, Errors = errors };
    }

    private static PuppixModel? Build(ModelSettings settings, IModelFileLoader loader, List<string> errors, Random? random)
    {
        var folder = PackagePath.FolderOf(settings.File);
        if (settings.Moc is null)
        {
            errors.Add($"{settings.File}: FileReferences.Moc is missing");
            return null;
        }
        var mocPath = Resolve(folder, settings.Moc, settings.File);
        // Deliberately not wrapped in Optional: without model data there is nothing to build, so a
        // failure goes up to Load.
        var data = ModelDataReader.Read(Read(mocPath, loader.LoadBytes), mocPath);
        var textures = new ITexture?[settings.Textures.Count];
        // A failed texture leaves null in its slot instead of moving the others, because meshes
        // refer to textures by index. Optional runs the lambda at once, so it sees the current i.
        for (var i = 0; i < textures.Length; i++)
            textures[i] = Optional(errors, () => LoadTexture(loader, Resolve(folder, settings.Textures[i], settings.File)));
        foreach (var mesh in data.Meshes)
        {
            // Reported only, and loading goes on. With 2 textures the indices 0 and 1 are in
            // range, so a mesh using 2 is listed.
            if (mesh.Texture >= textures.Length)
                errors.Add($"{mocPath}: mesh \"{mesh.Id}\" uses texture {mesh.Texture}, {settings.File} lists {textures.Length}");
        }
        // Without a single texture every mesh would be drawn invisible: that is no character.
        if (data.Meshes.Count > 0 && Array.TrueForAll(textures, t => t is null))
        {
            // TrueForAll also holds for an empty array, so a model with meshes whose settings list
            // no textures ends here too.
            errors.Add($"{settings.File}: none of its {textures.Length} texture(s) could be loaded, so the character cannot be shown");
            return null;
        }
        var model = new PuppixModel(data, textures);
        model.SetParameterGroups(settings.EyeBlinkParameters, settings.LipSyncParameters);
        if (settings.EyeBlinkParameters.Count > 0)
            model.EyeBlink = new EyeBlink(model, settings.EyeBlinkParameters, random);
        if (settings.LipSyncParameters.Count > 0)
            model.LipSync = new LipSync(model, settings.LipSyncParameters);
        model.LookAt = new LookAt(model);
        // ReadText sets p before the next argument is evaluated, so the parser gets the resolved
        // path. The rig needs the model's parameters, hence the model is created first.
        if (settings.Physics is { } physics)
            model.Physics = Optional(errors, () => PhysicsRig.Read(ReadText(loader, folder, physics, settings.File, out var p), p, model.Parameters));
        if (settings.Pose is { } pose)
            model.Pose = Optional(errors, () => Pose.Read(ReadText(loader, folder, pose, settings.File, out var p), p, model.Parts));
        foreach (var e in settings.Expressions)
        {
            var expression = Optional(errors, () => Expression.Read(ReadText(loader, folder, e.File, settings.File, out var p), p));
            if (expression is not null)
                model.Expressions.Add(e.Name, expression);
        }
        // Runs before LoadMotions, so no motion from the settings is registered yet.
        model.Update(0f);
        return model;
    }

    private static void LoadMotions(PuppixModel model, ModelSettings settings, IModelFileLoader loader, List<string> errors, List<MotionFade> fades)
    {
        var folder = PackagePath.FolderOf(settings.File);
        foreach (var group in settings.MotionGroups ?? [])
        {
            foreach (var entry in group.Motions)
            {
                var clip = Optional(errors, () => MotionReader.Read(ReadText(loader, folder, entry.File, settings.File, out var p), p));
                if (clip is null)
                    continue;
                var name = PackagePath.ClipName(entry.File);
                // The clip must be added before GetFade can find it. The clip name drops folder
                // and suffix, so "motions/idle.motion3.json" is registered as "idle", while the
                // returned fade carries the file path as written in the settings.
                model.Motions.Add(name, clip, entry.FadeInTime, entry.FadeOutTime);
                var fade = model.Motions.GetFade(name)!;
                fades.Add(fade with { Name = entry.File });
            }
        }
    }

    private static ITexture LoadTexture(IModelFileLoader loader, string path)
    {
        try
        {
            // A null texture throws inside the try, but the filter lets that exception through, so
            // its message is not wrapped twice.
            return loader.LoadTexture(path) ?? throw new PuppixFormatException($"{path}: the texture does not decode");
        }
        catch (Exception e) when (e is not PuppixFormatException)
        {
            throw new PuppixFormatException($"{path}: the texture does not decode ({e.Message})", e);
        }
    }

    private static string ReadText(IModelFileLoader loader, string folder, string relative, string settingsFile, out string path)
    {
        path = Resolve(folder, relative, settingsFile);
        return Read(path, loader.LoadText);
    }

    /// <summary>
    /// Turns the null that PackagePath gives for an empty, absolute or climbing path into an
    /// exception naming the settings file.
    /// </summary>
    private static string Resolve(string folder, string relative, string settingsFile) =>
        PackagePath.Resolve(folder, relative)
        ?? throw new PuppixFormatException($"{settingsFile}: \"{relative}\" is not a path inside the package");

    private static T Read<T>(string path, Func<string, T> load)
    {
        try
        {
            return load(path) ?? throw new PuppixFormatException($"{path}: cannot be read");
        }
        catch (Exception e) when (e is not PuppixFormatException)
        {
            throw new PuppixFormatException($"{path}: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>
    /// Only PuppixFormatException is absorbed; any other exception, such as one from a parser,
    /// still reaches Load's caller.
    /// </summary>
    private static T? Optional<T>(List<string> errors, Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (PuppixFormatException e)
        {
            errors.Add(e.Message);
            return null;
        }
    }
}
