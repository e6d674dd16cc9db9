namespace Dawnbell.Engine;

/// <summary>
/// The running program: frame clock, wall clock, input, screens, timed steps, messages and the live objects.
/// One frame: input, messages, updates, timed steps, late updates, then a pending screen change.
/// </summary>
public sealed class World
{
    /// <summary>The reference canvas the layout is authored on.</summary>
    public const float CanvasWidth = 1080;

    public const float CanvasHeight = 1920;

    /// <summary>After input or a visible change, frames run at the full rate for this long.</summary>
    public const float ActiveSeconds = 0.5f;

    private readonly List<Component> live = [];
    private readonly List<Component> updateSnapshot = [];
    private readonly PointerRouter router = new();
    private readonly UiTree tree = new();
    private readonly Node[] roots = new Node[2];
    private double fullRateUntil;
    private float frameRateAsked;

    public World(IHost host, TimeProvider clock)
    {
        Host = host;
        Clock = clock;
        Time = new FrameTime();
        Coroutines = new CoroutineRunner(Time);
        Scenes = new SceneManager(this);
        PersistentRoot = new Node(this, "DontDestroyOnLoad", null);
        SceneRoot = new Node(this, "Scene", null);
        roots[0] = SceneRoot;
        roots[1] = PersistentRoot;
        Current = this;
    }

    /// <summary>The world of this process (the newest one created).</summary>
    public static World Current { get; private set; } = null!;

    public IHost Host { get; }

    /// <summary>Wall-clock time; never read the system clock directly.</summary>
    public TimeProvider Clock { get; }

    public FrameTime Time { get; }

    public InputState Input { get; } = new();

    public MessageBus Messages { get; } = new();

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public Services Services { get; } = new();

    public Node SceneRoot { get; private set; }

    public Node PersistentRoot { get; }

    public RectF CanvasRect => new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>The scene's root and the persistent root, in draw order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>
    /// Frames a second something on screen asked for during the last frame (a character's own rate), 0 when nothing did;
    /// <see cref="WantsFullFrameRate"/> goes above it.
    /// </summary>
    public float FrameRateAsked { get; private set; }

    /// <summary>True while frames should run at the full rate.</summary>
    public bool WantsFullFrameRate =>
        Time.UnscaledTime < fullRateUntil || Scenes.IsLoading || Messages.HasPending || Coroutines.NextWake() == 0;

    /// <summary>Real seconds until a timed step wants to run again, or null when nothing waits.</summary>
    public double? NextWakeSeconds => Coroutines.NextWake();

    public bool IsRoot(Node node) => node == SceneRoot || node == PersistentRoot;

    /// <summary>Creates a top-level node of the current screen.</summary>
    public Node CreateNode(string name) => SceneRoot.AddChild(name);

    /// <summary>Moves a top-level node to the persistent root, so it survives screen changes.</summary>
    public void DontDestroyOnLoad(Node node) => node.SetParent(PersistentRoot);

    /// <summary>Keeps frames at the full rate for a while (something on screen is moving).</summary>
    public void RequestFrames(float seconds = ActiveSeconds) =>
        fullRateUntil = Math.Max(fullRateUntil, Time.UnscaledTime + seconds);

    /// <summary>Asks for frames at this rate during this frame (the host may run slower when the window is in the background).</summary>
    public void RequestFrameRate(float framesPerSecond) => frameRateAsked = Math.Max(frameRateAsked, framesPerSecond);

    /// <summary>The first live, active node with this name, searched breadth-first over both roots.</summary>
    public Node? FindNode(string name)
    {
        var queue = new Queue<Node>(Roots);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node.Name == name && !IsRoot(node) && node.ActiveInHierarchy)
            {
                return node;
            }

            foreach (var child in node.Children)
            {
                queue.Enqueue(child);
            }
        }

        return null;
    }

    /// <summary>Finds a node by its path ("Canvas/Panel/Button").</summary>
    public Node? FindPath(string path)
    {
        foreach (var root in Roots)
        {
            if (root.Find(path) is { } node)
            {
                return node;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>()
        where T : Component => live.OfType<T>().FirstOrDefault(c => !c.IsDestroyed && c.Node.ActiveInHierarchy);

    /// <summary>A live component whose type has this full or short name; the registry of live objects by type.</summary>
    public Component? FindObjectOfType(string typeName) =>
        live.FirstOrDefault(c => !c.IsDestroyed && (c.GetType().FullName == typeName || c.GetType().Name == typeName));

    /// <summary>Runs one frame of <paramref name="realSeconds"/> with the input events queued since the last one.</summary>
    public void Frame(float realSeconds, IReadOnlyList<InputEvent> events)
    {
        Time.Advance(realSeconds);
        Input.BeginFrame(events);
        frameRateAsked = 0;
        if (events.Count > 0)
        {
            RequestFrames();
        }

        for (var i = 0; i < events.Count; i++)
        {
            router.Route(events[i], roots);
        }

        Messages.Deliver(this);
        updateSnapshot.Clear();
        updateSnapshot.AddRange(live);
        foreach (var c in updateSnapshot)
        {
            Run(c, static c =>
            {
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start();
                }

                c.Update();
            });
        }

        Coroutines.Tick();
        foreach (var c in updateSnapshot)
        {
            Run(c, static c => c.LateUpdate());
        }

        Scenes.EndOfFrame();
        FrameRateAsked = frameRateAsked;
    }

    public void Draw(ICanvas canvas) => tree.Draw(roots, canvas);

    internal void Register(Component component) => live.Add(component);

    internal void Unregister(Component component) => live.Remove(component);

    internal void ReplaceSceneRoot()
    {
        SceneRoot.Destroy();
        SceneRoot = new Node(this, "Scene", null);
        roots[0] = SceneRoot;
        router.Reset();
    }

    private static void Run(Component c, Action<Component> step)
    {
        if (!c.IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}: {e}");
        }
    }
}
