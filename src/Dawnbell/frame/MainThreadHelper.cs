using Dawnbell.Engine;

namespace Dawnbell.Frame;

/// <summary>Hands actions from worker threads to the main thread, one action per frame, in order.</summary>
public sealed class MainThreadHelper : Component
{
    private static readonly Lock QueueLock = new();
    private static readonly Queue<Action> ActionsFromOutsideMainThread = new();

    public static MainThreadHelper? Instance { get; private set; }

    /// <summary>Callable from any thread.</summary>
    public static void RequestCallbackFromMainThread(Action action)
    {
        lock (QueueLock)
        {
            ActionsFromOutsideMainThread.Enqueue(action);
        }
    }

    /// <summary>Drops queued actions (a new program run in the same process, as in tests).</summary>
    internal static void ClearQueue()
    {
        lock (QueueLock)
        {
            ActionsFromOutsideMainThread.Clear();
        }
    }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this && Instance.World == World)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
    }

    protected internal override void Update()
    {
        Action? next;
        bool more;
        lock (QueueLock)
        {
            ActionsFromOutsideMainThread.TryDequeue(out next);
            more = ActionsFromOutsideMainThread.Count > 0;
        }

        if (more)
        {
            World.RequestFrames();
        }

        try
        {
            next?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"MainThreadHelper: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
