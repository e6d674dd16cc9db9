using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// Creates the process-wide objects when a screen opens: the loading overlay, the download overlay and any further
/// templates, each once per world (<see cref="ScreenStack"/> keeps the instances), and marks them to survive screen changes.
/// </summary>
public sealed class PersistentInstantiator : Component
{
    /// <summary>Builds the loading overlay (carrying the loader).</summary>
    public Func<World, Node>? LoadingOverlay { get; set; } = SceneLoader.Create;

    /// <summary>Builds the download service's object (its progress shows on the loading overlay's bar).</summary>
    public Func<World, Node>? DownloadOverlay { get; set; } = Content.DownloadManager.Create;

    public List<Func<World, Node>> Others { get; } = [];

    protected override void Awake()
    {
        var screens = World.Screens;
        foreach (var template in new[] { LoadingOverlay, DownloadOverlay }.Concat(Others))
        {
            if (template is not null)
            {
                screens.PersistentInstance(template);
            }
        }
    }
}
