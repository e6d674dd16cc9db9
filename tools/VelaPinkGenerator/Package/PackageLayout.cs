/*
 * Central naming scheme that keeps the paths under which files are stored equal to the paths the
 * settings file refers to.
 */
namespace VelaPinkGenerator.Package;

/// <summary>File names inside the package, relative to the settings file (which sits in <see cref="Folder"/>).</summary>
internal static class PackageLayout
{
    public const string ZipName = "vela_pink_sdk3.3.zip";
    public const string Folder = "vela_pink";
    public const string SettingsFile = "vela_pink.model3.json";
    public const string Moc = "vela_pink.puppix.json";
    public const string Physics = "vela_pink.physics3.json";
    public const string Pose = "vela_pink.pose3.json";

    /// <summary>
    /// Pads the index to at least two digits: 0 gives "textures/texture_00.png" and 12 gives
    /// "textures/texture_12.png".
    /// </summary>
    public static string Texture(int index) => $"textures/texture_{index:00}.png";

    public static string Motion(string name) => $"motions/{name}.motion3.json";

    public static string Expression(string name) => $"expressions/{name}.exp3.json";

    public static string Sound(string name) => $"sounds/{name}.wav";
}
