using Puppix.Drawing;

namespace Puppix.Settings;

/// <summary>
/// Reads the files of a character package for Puppix. Paths are the settings file's path or
/// built from it with '/' separators. A failure is an exception; Puppix reports it naming the file.
/// </summary>
public interface IModelFileLoader
{
    byte[] LoadBytes(string path);

    string LoadText(string path);

    /// <summary>Reads and decodes an image; throws when it cannot be read or decoded.</summary>
    ITexture LoadTexture(string path);
}
