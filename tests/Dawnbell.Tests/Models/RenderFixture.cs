using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Models;

/// <summary>The Puppix test character with real textures, shown by a view that fills a 1000 x 1000 node in a headless world.</summary>
internal sealed class RenderFixture
{
    public const int Seed = 1;

    public RenderFixture()
    {
        Host = new HeadlessHost();
        var node = Host.World.CreateNode("Character");
        node.Size = new System.Numerics.Vector2(1000, 1000);
        View = node.AddComponent<PuppixView>();
        Assert.True(View.Load(SettingsFile, new Random(Seed)), string.Join("\n", View.Errors));
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fixture", "vela_test");

    public static string SettingsFile => Path.Combine(Folder, "fixture.model3.json");

    public HeadlessHost Host { get; }

    public PuppixView View { get; }

    public Node Node => View.Node;

    public Puppix.PuppixModel Model => View.Model!;

    /// <summary>Copies the character's files into <paramref name="folder"/>, for tests that change one.</summary>
    public static void CopyTo(string folder)
    {
        foreach (var file in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The character lines of the last frame's recorded drawing.</summary>
    public List<string> MeshLines() => [.. Host.Canvas.Commands.Where(c => c.StartsWith("mesh", StringComparison.Ordinal))];
}
