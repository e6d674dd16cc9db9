namespace Dawnbell.Engine;

/// <summary>A load of a screen in progress; <see cref="Progress"/> runs 0..1 and <see cref="IsDone"/> turns true once it is shown.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, IEnumerator<float>? preparation)
    {
        Name = name;
        Preparation = preparation;
    }

    public string Name { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal IEnumerator<float>? Preparation { get; }
}

/// <summary>
/// Named screens built by code. A load replaces the whole screen between frames; nodes under the
/// persistent root survive. An asynchronous load first runs the screen's preparation, one step a frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneDefinition> scenes = [];
    private readonly World world;
    private SceneLoad? pending;

    internal SceneManager(World world) => this.world = world;

    /// <summary>Name of the screen shown now; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = string.Empty;

    public bool IsLoading => pending is not null;

    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>Raised after a screen was built, with its name.</summary>
    public event Action<string>? Loaded;

    /// <param name="name">The screen name code refers to.</param>
    /// <param name="build">Fills the new screen's root.</param>
    /// <param name="prepare">Optional work before the build, yielding progress 0..1 once a frame.</param>
    public void Register(string name, Action<Node> build, Func<IEnumerator<float>>? prepare = null) =>
        scenes[name] = new SceneDefinition(build, prepare);

    public bool Exists(string name) => scenes.ContainsKey(name);

    /// <summary>Shows <paramref name="name"/> between this frame and the next.</summary>
    public SceneLoad LoadScene(string name) => Queue(name, preparation: null);

    public SceneLoad LoadSceneAsync(string name) =>
        Queue(name, scenes.TryGetValue(name, out var def) ? def.Prepare?.Invoke() : null);

    private SceneLoad Queue(string name, IEnumerator<float>? preparation)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"SceneManager: unknown scene \"{name}\"");
        }

        pending = new SceneLoad(name, preparation);
        world.RequestFrames();
        return pending;
    }

    /// <summary>Runs at the end of a frame: advances a preparation or swaps the screen.</summary>
    internal void EndOfFrame()
    {
        if (pending is not { } load)
        {
            return;
        }

        if (load.Preparation is { } prep)
        {
            bool more;
            try
            {
                more = prep.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"SceneManager: preparing \"{load.Name}\" failed: {e}");
                more = false;
            }

            if (more)
            {
                load.Progress = Math.Clamp(prep.Current, 0f, 0.9f);
                return;
            }
        }

        pending = null;
        if (!scenes.TryGetValue(load.Name, out var def))
        {
            load.IsDone = true;
            return;
        }

        world.ReplaceSceneRoot();
        ActiveScene = load.Name;
        try
        {
            def.Build(world.SceneRoot);
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager: building \"{load.Name}\" failed: {e}");
        }

        load.Progress = 1f;
        load.IsDone = true;
        Loaded?.Invoke(load.Name);
    }

    private sealed record SceneDefinition(Action<Node> Build, Func<IEnumerator<float>>? Prepare);
}
