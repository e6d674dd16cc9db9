using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// A screen's part in the flow of screens; implement it on a component of the screen. Every member has a default.
/// </summary>
public interface IScreenLifecycle
{
    /// <summary>The screen was built and is now shown, opened with <paramref name="argument"/> (null for none).</summary>
    void OnEntering(object? argument)
    {
    }

    /// <summary>
    /// Another screen was asked for; false keeps this one (the request is dropped). Never asked when the ringing
    /// screen is asked for: an alarm always shows.
    /// </summary>
    bool OnExiting(string nextScene) => true;

    /// <summary>The window was hidden; the screen stays but nobody sees it.</summary>
    void OnSuspending()
    {
    }

    /// <summary>The window is shown again.</summary>
    void OnResuming()
    {
    }
}

/// <summary>
/// The one flow of screens of a world, on the persistent object "ScreenStack": every road from "a screen change was
/// asked for" to "that screen is up" runs through it. It owns the fade (<see cref="Fade"/>), the scene stack of the
/// way back (<see cref="History"/>), the loader overlay (<see cref="Loader"/>), the back-button stack
/// (<see cref="BackButton"/>), the main-thread queue, and the process-wide objects the screens create once. It drives
/// the fade every frame whatever the screen is doing, asks the screen shown before it is left, tells it when it is
/// entered, and when the window is hidden or shown again. Reach it as <c>World.Screens</c>.
/// </summary>
public sealed class ScreenStack : Component
{
    public const string ObjectName = "ScreenStack";

    private readonly Dictionary<Func<World, Node>, Node> persistentInstances = [];
    private readonly List<IScreenLifecycle> parts = [];
    private BackButton? backButton;
    private bool windowVisible = true;

    public FadeManager Fade { get; private set; } = null!;

    /// <summary>The scene stack of the way back.</summary>
    public StackSceneManager History { get; private set; } = null!;

    /// <summary>The live loader overlay, or null before the first screen created it.</summary>
    public SceneLoader? Loader { get; private set; }

    /// <summary>Hands actions from worker threads to the main thread, one a frame.</summary>
    public MainThreadHelper MainThreadHelper { get; private set; } = null!;

    /// <summary>The one surviving object that carries the <see cref="DontDestroy"/> marker.</summary>
    public DontDestroy? DontDestroySingleton { get; internal set; }

    /// <summary>The flag the start screen consults while an alarm is on its way.</summary>
    public ZuvaroAlarmReceiver ZuvaroAlarmReceiver { get; } = new();

    /// <summary>The back-button stack, created on first use as the persistent object "BackButton".</summary>
    public BackButton BackButton
    {
        get
        {
            if (backButton is { IsDestroyed: false })
            {
                return backButton;
            }

            var node = World.CreateNode(BackButton.ObjectName);
            World.DontDestroyOnLoad(node);
            backButton = node.AddComponent<BackButton>();
            return backButton;
        }
    }

    /// <summary>Creates the world's screen flow (the composition root does this once per world).</summary>
    public static ScreenStack Install(World world)
    {
        var node = world.CreateNode(ObjectName);
        world.DontDestroyOnLoad(node);
        var screens = node.AddComponent<ScreenStack>();
        screens.Fade = new FadeManager(screens);
        screens.History = new StackSceneManager(screens);
        screens.MainThreadHelper = new MainThreadHelper(world);
        world.Services.Set(screens);
        world.Scenes.Loaded += screens.Entered;
        return screens;
    }

    /// <summary>
    /// Loads a screen through the loader overlay (back key blocked, progress shown); without a loader, directly.
    /// </summary>
    public void LoadScene(string sceneName, object? argument = null)
    {
        if (!MayLeaveFor(sceneName))
        {
            return;
        }

        if (Loader is { IsDestroyed: false } loader)
        {
            loader.Load(sceneName, argument);
            return;
        }

        Log.Warning("SceneLoader: no loader overlay; loading " + sceneName + " directly");
        World.Scenes.LoadScene(sceneName, argument);
    }

    /// <summary>Loads a screen at once, without the loader overlay and without touching the scene stack.</summary>
    public void Open(string sceneName, object? argument = null)
    {
        if (MayLeaveFor(sceneName))
        {
            World.Scenes.LoadScene(sceneName, argument);
        }
    }

    /// <summary>
    /// True when the screen shown may be left for <paramref name="nextScene"/>: an alarm on its way to the ringing
    /// screen is never replaced by another screen, and the screen shown may refuse (except for the ringing screen).
    /// </summary>
    internal bool MayLeaveFor(string nextScene)
    {
        if (nextScene == SceneNames.AlarmJikan)
        {
            return true;
        }

        var ringPending = (Fade.isFadeOut && Fade.nextScene == SceneNames.AlarmJikan) || World.Scenes.Pending?.Name == SceneNames.AlarmJikan;
        if (ringPending)
        {
            Log.Info($"ScreenStack: {nextScene} is not opened; the ringing screen is on its way");
            return false;
        }

        CollectParts();
        foreach (var part in parts)
        {
            if (!Ask(part, p => p.OnExiting(nextScene)))
            {
                Log.Info($"ScreenStack: {World.Scenes.ActiveScene} stays; it refused to be left for {nextScene}");
                return false;
            }
        }

        return true;
    }

    /// <summary>Registers the loader overlay; false (with the error log) when another one is in force.</summary>
    internal bool AdoptLoader(SceneLoader loader)
    {
        if (Loader is { IsDestroyed: false } other && other != loader)
        {
            Log.Error("SceneLoader seems to be instantiated twice");
            return false;
        }

        Loader = loader;
        return true;
    }

    /// <summary>The one node made from <paramref name="template"/> in this world, created when missing.</summary>
    internal Node PersistentInstance(Func<World, Node> template)
    {
        if (!persistentInstances.TryGetValue(template, out var existing) || existing.IsDestroyed)
        {
            existing = template(World);
            persistentInstances[template] = existing;
        }

        World.DontDestroyOnLoad(existing);
        return existing;
    }

    protected internal override void Update()
    {
        Fade.Tick(Time.DeltaTime);
        var visible = World.Host.WindowVisible;
        if (visible == windowVisible)
        {
            return;
        }

        windowVisible = visible;
        Tell(visible ? static p => p.OnResuming() : static p => p.OnSuspending());
    }

    protected override void OnDestroy() => World.Scenes.Loaded -= Entered;

    private void Entered(string sceneName)
    {
        var argument = World.Scenes.ActiveArgument;
        Tell(p => p.OnEntering(argument));
    }

    private void Tell(Action<IScreenLifecycle> call)
    {
        CollectParts();
        foreach (var part in parts)
        {
            Ask(part, p =>
            {
                call(p);
                return true;
            });
        }
    }

    /// <summary>Asks one part; an exception counts as consent and is reported.</summary>
    private bool Ask(IScreenLifecycle part, Func<IScreenLifecycle, bool> question)
    {
        try
        {
            return question(part);
        }
        catch (Exception e)
        {
            World.ReportError($"{part.GetType().Name}: screen life cycle", e);
            return true;
        }
    }

    private void CollectParts()
    {
        parts.Clear();
        Collect(World.SceneRoot);
    }

    private void Collect(Node node)
    {
        foreach (var component in node.Components)
        {
            if (component is IScreenLifecycle part && !component.IsDestroyed)
            {
                parts.Add(part);
            }
        }

        foreach (var child in node.Children)
        {
            Collect(child);
        }
    }
}
