using System.Collections;

namespace Dawnbell.Engine;

/// <summary>
/// Behaviour attached to a node. Life cycle: <see cref="Awake"/> when first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// with the node's activity, <see cref="Start"/> before the first <see cref="Update"/>, <see cref="OnDestroy"/> once.
/// Update never draws; drawing (see <see cref="IDrawable"/>) never changes state.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool awoken;

    public Node Node { get; private set; } = null!;

    public World World => Node.World;

    public FrameTime Time => Node.World.Time;

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    /// <summary>True while enabled, alive and on an active node.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            var was = IsActiveAndEnabled;
            enabled = value;
            if (was != IsActiveAndEnabled)
            {
                CallEnableChange(IsActiveAndEnabled);
            }
        }
    }

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            World.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> on the main thread at the top of the next frame, unless this component is gone by then; callable from any thread.</summary>
    public void Schedule(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.Schedule(() =>
        {
            if (!IsDestroyed)
            {
                action();
            }
        });
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsActiveAndEnabled)
        {
            SafeCall(OnDisable);
        }

        IsDestroyed = true;
        World.Coroutines.StopAll(this);
        World.Unregister(this);
        SafeCall(OnDestroy);
        Node.RemoveComponent(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Attach(Node node)
    {
        Node = node;
        World.Register(this);
        if (node.ActiveInHierarchy)
        {
            WakeIfNeeded();
            if (enabled)
            {
                SafeCall(OnEnable);
            }
        }
    }

    internal void OnActivationChanged(bool active)
    {
        if (IsDestroyed || !enabled)
        {
            return;
        }

        if (active)
        {
            WakeIfNeeded();
        }

        CallEnableChange(active);
    }

    private void CallEnableChange(bool nowEnabled)
    {
        if (nowEnabled)
        {
            WakeIfNeeded();
            SafeCall(OnEnable);
        }
        else
        {
            SafeCall(OnDisable);
        }
    }

    private void WakeIfNeeded()
    {
        if (awoken)
        {
            return;
        }

        awoken = true;
        SafeCall(Awake);
    }

    private void SafeCall(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            World.ReportError(GetType().Name, e);
        }
    }
}
