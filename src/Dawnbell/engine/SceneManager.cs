namespace Dawnbell.Engine;

/// <summary>A load of a screen in progress; <see cref="Progress"/> runs 0..1 and <see cref="IsDone"/> turns true once it is shown.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, object? argument, IEnumerator<float>? preparation)
    {
        Name = name;
        Argument = argument;
        Preparation = preparation;
    }

    public string Name { get; }

    /// <summary>What the screen is opened with (the ringing screen's alarm); null for none.</summary>
    public object? Argument { get; }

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

    /// <summary>What the screen shown now was opened with; null for none.</summary>
    public object? ActiveArgument { get; private set; }

    public bool IsLoading => pending is not null;

    /// <summary>The screen being loaded, or null.</summary>
    public SceneLoad? Pending => pending;

    public IEnumerable<string> Names => scenes.Keys;

    /// <summary>Raised after a screen was built, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Raised just before a screen replaces the one shown, with the name of the new one.</summary>
    public event Action<string>? Replacing;

    /// <param name="name">The screen name code refers to.</param>
    /// <param name="build">Fills the new screen's root.</param>
    /// <param name="prepare">Optional work before the build, yielding progress 0..1 once a frame.</param>
    public void Register(string name, Action<Node> build, Func<IEnumerator<float>>? prepare = null) =>
        scenes[name] = new SceneDefinition((root, _) => build(root), prepare);

    /// <param name="name">The screen name code refers to.</param>
    /// <param name="build">Fills the new screen's root with the argument the screen was opened with.</param>
    /// <param name="prepare">Optional work before the build, yielding progress 0..1 once a frame.</param>
    public void Register(string name, Action<Node, object?> build, Func<IEnumerator<float>>? prepare = null) =>
        scenes[name] = new SceneDefinition(build, prepare);

    public bool Exists(string name) => scenes.ContainsKey(name);

    /// <summary>Shows <paramref name="name"/> between this frame and the next.</summary>
    public SceneLoad LoadScene(string name, object? argument = null) => Queue(name, argument, preparation: null);

    public SceneLoad LoadSceneAsync(string name, object? argument = null) =>
        Queue(name, argument, scenes.TryGetValue(name, out var def) ? def.Prepare?.Invoke() : null);

    private SceneLoad Queue(string name, object? argument, IEnumerator<float>? preparation)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"SceneManager: unknown scene \"{name}\"");
        }

        // A load asked for later replaces one still preparing; whoever waits on the old one stops waiting.
        if (pending is { } superseded)
        {
            superseded.IsDone = true;
        }

        pending = new SceneLoad(name, argument, preparation);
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
                world.ReportError($"SceneManager: preparing \"{load.Name}\"", e);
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

        Replacing?.Invoke(load.Name);
        world.ReplaceSceneRoot();
        ActiveScene = load.Name;
        ActiveArgument = load.Argument;
        try
        {
            def.Build(world.SceneRoot, load.Argument);
        }
        catch (Exception e)
        {
            world.ReportError($"SceneManager: building \"{load.Name}\"", e);
        }

        load.Progress = 1f;
        load.IsDone = true;
        Loaded?.Invoke(load.Name);
    }

    private sealed record SceneDefinition(Action<Node, object?> Build, Func<IEnumerator<float>>? Prepare);
}
