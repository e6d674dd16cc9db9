using Dawnbell.Engine;

namespace Dawnbell.Frame;

/// <summary>
/// Creates the process-wide objects when a screen opens: the loading overlay, the download overlay and any further
/// templates, each once per process, and marks them to survive screen changes.
/// </summary>
public sealed class PersistentInstantiator : Component
{
    private static readonly Dictionary<Func<World, Node>, Node> Instances = [];

    /// <summary>Builds the loading overlay (carrying the loader).</summary>
    public static Func<World, Node>? LoadingOverlay { get; set; } = SceneLoader.Create;

    /// <summary>Builds the download overlay; none until content downloads exist.</summary>
    public static Func<World, Node>? DownloadOverlay { get; set; }

    public static List<Func<World, Node>> Others { get; } = [];

    /// <summary>Forgets the created instances (a new program run in the same process).</summary>
    internal static void Reset() => Instances.Clear();

    protected override void Awake()
    {
        foreach (var template in new[] { LoadingOverlay, DownloadOverlay }.Concat(Others))
        {
            if (template is null)
            {
                continue;
            }

            if (!Instances.TryGetValue(template, out var existing) || existing.IsDestroyed || existing.World != World)
            {
                Instances[template] = template(World);
            }
        }

        foreach (var node in Instances.Values.Where(n => !n.IsDestroyed && n.World == World))
        {
            World.DontDestroyOnLoad(node);
        }
    }
}
