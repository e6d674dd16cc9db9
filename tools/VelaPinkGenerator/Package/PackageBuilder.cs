/*
 * Assembles the whole package in memory as a map from relative path to bytes, without writing to
 * disk. Art is packed into an atlas, the atlas feeds the rig, and the remaining writers add their
 * files. The settings file comes last because it needs the texture count and the set of motions
 * that have a sound.
 */
using SkiaSharp;
using VelaPinkGenerator.Art;
using VelaPinkGenerator.Motions;
using VelaPinkGenerator.Rig;

namespace VelaPinkGenerator.Package;

/// <summary>Produces every file of the package, keyed by its path inside the settings file's folder.</summary>
internal static class PackageBuilder
{
    /// <param name="soundsFolder">The motion sounds; a motion without a sound there has none.</param>
    /// <param name="outfit">What she wears (the uniform by default).</param>
    public static SortedDictionary<string, byte[]> Build(string soundsFolder, Outfit? outfit = null)
    {
        // Ordinal sorting makes the order of files independent of the machine's culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        using var atlas = Atlas.Build(CharacterArt.All(outfit));
        for (int i = 0; i < atlas.Textures.Count; i++)
            files[PackageLayout.Texture(i)] = EncodePng(atlas.Textures[i]);
        files[PackageLayout.Moc] = ModelWriter.Write(CharacterRig.Build(atlas));
        files[PackageLayout.Physics] = PhysicsWriter.Write();
        files[PackageLayout.Pose] = SettingsWriter.Pose();
        foreach (var (name, entries) in Expressions.All())
            files[PackageLayout.Expression(name)] = Expressions.Write(entries);
        var groups = MotionLibrary.Groups();
        // Records which motions have a sound file, so that the settings refer only to sounds that
        // are really in the package.
        var sounds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var motion in groups.SelectMany(g => g.Motions))
        {
            // Two motions with the same name would share this key, and the later one would replace
            // the earlier.
            files[PackageLayout.Motion(motion.Name)] = MotionWriter.Write(motion);
            string wav = Path.Combine(soundsFolder, motion.Name + ".wav");
            if (File.Exists(wav))
            {
                sounds.Add(motion.Name);
                files[PackageLayout.Sound(motion.Name)] = File.ReadAllBytes(wav);
            }
        }
        files[PackageLayout.SettingsFile] = SettingsWriter.Settings(atlas.Textures.Count, groups, sounds);
        return files;
    }

    /// <summary>
    /// Returns a managed copy, so the bytes outlive the native data released here. The caller keeps
    /// ownership of the bitmap.
    /// </summary>
    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
