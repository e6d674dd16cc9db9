using System.Collections.Concurrent;

namespace Dawnbell.Engine;

/// <summary>
/// The running program: frame clock, wall clock, input, screens, timed steps, messages and the live objects.
/// One frame: input, the scheduled actions (messages among them), updates, timed steps, then a pending screen change.
/// The composition root (the program, or the test host) creates the world and puts its services in <see cref="Services"/>.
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
    private readonly ConcurrentQueue<Action> scheduled = new();
    private readonly PointerRouter router;
    private readonly Node[] roots = new Node[2];
    private double fullRateUntil;
    private float frameRateAsked;

    public World(IHost host, TimeProvider clock)
    {
        Host = host;
        Clock = clock;
        Time = new FrameTime();
        Coroutines = new CoroutineRunner(Time, ReportError);
        Scenes = new SceneManager(this);
        Messages = new MessageBus(this);
        router = new PointerRouter(Ui, ReportError);
        PersistentRoot = new Node(this, "DontDestroyOnLoad", null);
        SceneRoot = new Node(this, "Scene", null);
        roots[0] = SceneRoot;
        roots[1] = PersistentRoot;
    }

    /// <summary>
    /// Raised on the main thread for every exception a barrier of the engine caught (an update, a timed step, a
    /// screen build, a pointer handler, a message, a scheduled action). The program logs it and runs on; the test
    /// hosts fail the test.
    /// </summary>
    public event Action<string, Exception>? Faulted;

    /// <summary>Raised on any thread after an action was scheduled, so a sleeping host can wake at once.</summary>
    public event Action? Scheduled;

    public IHost Host { get; }

    /// <summary>Wall-clock time; never read the system clock directly.</summary>
    public TimeProvider Clock { get; }

    public FrameTime Time { get; }

    public InputState Input { get; } = new();

    public MessageBus Messages { get; }

    /// <summary>Draw order and hit testing of this world's nodes.</summary>
    public UiTree Ui { get; } = new();

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public Services Services { get; } = new();

    public Node SceneRoot { get; private set; }

    public Node PersistentRoot { get; }

    public RectF CanvasRect => new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>The scene's root and the persistent root, in draw order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>True while scheduled actions wait for the next frame.</summary>
    public bool HasScheduled => !scheduled.IsEmpty;

    /// <summary>
    /// Frames a second something on screen asked for during the last frame (a character's own rate), 0 when nothing did;
    /// <see cref="WantsFullFrameRate"/> goes above it.
    /// </summary>
    public float FrameRateAsked { get; private set; }

    /// <summary>
    /// When set, every frame the host runs advances the world by exactly this many seconds, however long it really
    /// took (a recording: each frame is one frame of the video), and frames run at the full rate.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>True while frames should run at the full rate.</summary>
    public bool WantsFullFrameRate =>
        FixedFrameSeconds is not null || Time.UnscaledTime < fullRateUntil || Scenes.IsLoading || HasScheduled || Coroutines.NextWake() == 0;

    /// <summary>Real seconds until a timed step wants to run again, or null when nothing waits.</summary>
    public double? NextWakeSeconds => Coroutines.NextWake();

    public bool IsRoot(Node node) => node == SceneRoot || node == PersistentRoot;

    /// <summary>Creates a top-level node of the current screen.</summary>
    public Node CreateNode(string name) => SceneRoot.AddChild(name);

    /// <summary>Moves a top-level node to the persistent root, so it survives screen changes.</summary>
    public void DontDestroyOnLoad(Node node) => node.SetParent(PersistentRoot);

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread at the top of the next frame; callable from any thread. The
    /// host is woken at once, also when the screen is still. This is the one way onto the main thread.
    /// </summary>
    public void Schedule(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        scheduled.Enqueue(action);
        Scheduled?.Invoke();
    }

    /// <summary>Reports an exception a barrier caught: logged, and raised as <see cref="Faulted"/>.</summary>
    public void ReportError(string where, Exception e)
    {
        Log.Error($"{where}: {e}");
        Faulted?.Invoke(where, e);
    }

    /// <summary>Keeps frames at the full rate for a while (something on screen is moving).</summary>
    public void RequestFrames(float seconds = ActiveSeconds) =>
        fullRateUntil = Math.Max(fullRateUntil, Time.UnscaledTime + seconds);

    /// <summary>Asks for frames at this rate during this frame (the host may run slower when the window is in the background).</summary>
    public void RequestFrameRate(float framesPerSecond) => frameRateAsked = Math.Max(frameRateAsked, framesPerSecond);

    /// <summary>The first live, active node with this name, searched breadth-first over both roots.</summary>
    public Node? FindNode(string name)
    {
        var queue = new Queue<Node>(roots);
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
        foreach (var root in roots)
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

        RunScheduled();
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
        Scenes.EndOfFrame();
        FrameRateAsked = frameRateAsked;
    }

    public void Draw(ICanvas canvas) => Ui.Draw(roots, canvas);

    internal void Register(Component component) => live.Add(component);

    internal void Unregister(Component component) => live.Remove(component);

    internal void ReplaceSceneRoot()
    {
        SceneRoot.Destroy();
        SceneRoot = new Node(this, "Scene", null);
        roots[0] = SceneRoot;
        router.Reset();
    }

    /// <summary>Runs the actions scheduled before this frame; those they schedule wait for the next one.</summary>
    private void RunScheduled()
    {
        for (var n = scheduled.Count; n > 0 && scheduled.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                ReportError("Scheduled action", e);
            }
        }

        if (!scheduled.IsEmpty)
        {
            RequestFrames();
        }
    }

    private void Run(Component c, Action<Component> step)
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
            ReportError(c.GetType().Name, e);
        }
    }
}
