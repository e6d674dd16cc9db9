using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// Registers screens with what every screen carries: the process-wide objects and a full-screen "Canvas" node
/// that the screen's content and its dialogs go under.
/// </summary>
public static class ScreenRegistry
{
    public const string CanvasName = "Canvas";

    /// <param name="world">The world to register in.</param>
    /// <param name="name">The screen's fixed name.</param>
    /// <param name="build">Fills the screen's "Canvas".</param>
    public static void Register(World world, string name, Action<Node> build) =>
        Register(world, name, (canvas, _) => build(canvas));

    /// <param name="world">The world to register in.</param>
    /// <param name="name">The screen's fixed name.</param>
    /// <param name="build">Fills the screen's "Canvas" with what the screen was opened with (null for none).</param>
    public static void Register(World world, string name, Action<Node, object?> build) =>
        world.Scenes.Register(name, (root, argument) =>
        {
            var systems = root.AddChild("Systems");
            systems.AddComponent<PersistentInstantiator>();
            var process = root.AddChild("ProcessObjects");
            process.AddComponent<DontDestroy>();
            build(CreateCanvas(root), argument);
        });

    /// <summary>A node that fills its parent.</summary>
    public static Node Stretch(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Size = Vector2.Zero;
        node.Position = Vector2.Zero;
        return node;
    }

    private static Node CreateCanvas(Node root) => Stretch(root.AddChild(CanvasName));
}
