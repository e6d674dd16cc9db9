/*
 * Lets a test load the model package with chosen files changed and see which paths were asked for.
 * With and Without record overrides and return the loader for chaining, so they must be called
 * before Load. Text and texture loading both go through LoadBytes, which makes overrides and
 * recording apply to them too.
 */
using System.Text;
using Puppix.Drawing;
using Puppix.Settings;

namespace Puppix.Tests.Support;

/// <summary>
/// Serves the fixture package from the test output folder, with files replaced or removed per
/// test. A texture decodes when its bytes start with the PNG signature. Paths are recorded.
/// </summary>
public sealed class FixtureLoader : IModelFileLoader
{
    public const string SettingsPath = "vela_test/fixture.model3.json";
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    /// <summary>
    /// A null value marks a removed file, while a path without an entry is read from disk. Paths
    /// are compared exactly, including case.
    /// </summary>
    private readonly Dictionary<string, byte[]?> overrides = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = [];

    public static string Root => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixture");

    public FixtureLoader With(string path, string text) => With(path, Encoding.UTF8.GetBytes(text));

    public FixtureLoader With(string path, byte[] bytes)
    {
        overrides[path] = bytes;
        return this;
    }

    public FixtureLoader Without(string path)
    {
        overrides[path] = null;
        return this;
    }

    public byte[] LoadBytes(string path)
    {
        // Recorded before the lookup, so requests for missing files are listed too.
        Requested.Add(path);
        if (overrides.TryGetValue(path, out var bytes))
            return bytes ?? throw new FileNotFoundException("no such file", path);
        return File.ReadAllBytes(System.IO.Path.Combine(Root, path));
    }

    public string LoadText(string path) => Encoding.UTF8.GetString(LoadBytes(path));

    public ITexture LoadTexture(string path)
    {
        var bytes = LoadBytes(path);
        if (!bytes.AsSpan().StartsWith(PngSignature))
            throw new InvalidDataException("not a PNG image");
        // The width is the byte count, so no real decoding is needed and replaced content can show
        // up as a different size.
        return new FakeTexture(path, bytes.Length, 1);
    }

    /// <summary>
    /// The fixed default seed makes random choices during loading and playback repeatable.
    /// </summary>
    public static ModelLoadResult Load(FixtureLoader? loader = null, int seed = 1) =>
        PuppixLoader.Load(SettingsPath, loader ?? new FixtureLoader(), new Random(seed));

    public static PuppixModel LoadModel(int seed = 1)
    {
        var result = Load(null, seed);
        // A broken fixture fails here with its errors instead of later through a null model.
        Assert.Empty(result.Errors);
        return result.Model!;
    }
}
