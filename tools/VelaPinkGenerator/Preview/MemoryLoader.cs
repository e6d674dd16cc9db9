/*
 * Serves the Puppix loader from a dictionary instead of the disk. Text and textures both go
 * through LoadBytes, so a missing key raises FileNotFoundException whichever form is asked for.
 */
using System.Text;
using Puppix.Drawing;
using Puppix.Settings;
using SkiaSharp;

namespace VelaPinkGenerator.Preview;

/// <summary>Serves package files from memory to the Puppix loader; textures decode with Skia.</summary>
internal sealed class MemoryLoader(IReadOnlyDictionary<string, byte[]> files) : IModelFileLoader
{
    public byte[] LoadBytes(string path) =>
        files.TryGetValue(path, out var bytes) ? bytes : throw new FileNotFoundException("no such package file", path);

    public string LoadText(string path) => Encoding.UTF8.GetString(LoadBytes(path));

    public ITexture LoadTexture(string path)
    {
        // Skia returns null for data it can't decode; the exception names the path instead.
        var image = SKImage.FromEncodedData(LoadBytes(path)) ?? throw new InvalidDataException($"{path} does not decode");
        return new SkiaTexture(image);
    }
}
