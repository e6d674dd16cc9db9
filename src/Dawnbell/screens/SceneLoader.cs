using System.Collections;
using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Localization;

namespace Dawnbell.Screens;

/// <summary>
/// The loader overlay, one per world (<see cref="ScreenStack.Loader"/>): loads a screen asynchronously behind a progress
/// bar, or synchronously without the overlay on machines with little memory. The back key is blocked for the whole load.
/// Screens ask for a load with <c>World.Screens.LoadScene</c>.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>Machines with less memory than this load screens synchronously, without the overlay.</summary>
    public const long MinimumMemoryForAsyncLoadMb = 2048;

    public const int SortingOrder = 90;

    private readonly List<Action<bool>> listeners = [];
    private Node view = null!;

    public Image fillBar { get; private set; } = null!;

    public Image fillBar_frame { get; private set; } = null!;

    public Label percentage { get; private set; } = null!;

    public Label estimateTime { get; private set; } = null!;

    /// <summary>Progress shown on the previous frame; kept from one load to the next.</summary>
    public float lastFramePercentage { get; private set; }

    /// <summary>Builds the loader overlay: a node carrying the loader, its view hidden.</summary>
    public static Node Create(World world)
    {
        var root = world.CreateNode("LoadingOverlay");
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.Size = Vector2.Zero;
        root.AddComponent<Overlay>().SortingOrder = SortingOrder;
        var view = root.AddChild("View");
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.Size = Vector2.Zero;
        var dim = view.AddChild("Dim");
        dim.AnchorMin = Vector2.Zero;
        dim.AnchorMax = Vector2.One;
        dim.Size = Vector2.Zero;
        dim.AddComponent<Image>().Color = Theme.Scrim;
        var frame = view.AddChild("FillBarFrame");
        frame.Size = new Vector2(760, 44);
        frame.Position = new Vector2(0, 60);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = Theme.Surface.WithAlpha(0.25f);
        frameImage.CornerRadius = 22;
        var bar = frame.AddChild("FillBar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.Size = new Vector2(760, 0);
        var barImage = bar.AddComponent<Image>();
        barImage.Color = Theme.Accent;
        barImage.CornerRadius = 22;
        var percent = view.AddChild("Percentage");
        percent.Size = new Vector2(760, 120);
        percent.Position = new Vector2(0, -40);
        var percentLabel = percent.AddComponent<Label>();
        percentLabel.FontSize = 88;
        percentLabel.Color = Color.White;
        var estimate = view.AddChild("EstimateTime");
        estimate.Size = new Vector2(760, 80);
        estimate.Position = new Vector2(0, 150);
        var estimateLabel = estimate.AddComponent<Label>();
        estimateLabel.FontSize = 44;
        estimateLabel.Color = Color.White.WithAlpha(0.85f);
        var loader = new SceneLoader
        {
            view = view,
            fillBar = barImage,
            fillBar_frame = frameImage,
            percentage = percentLabel,
            estimateTime = estimateLabel,
        };
        root.AddComponent(loader);
        return root;
    }

    public void ListenLoadEvent(Action<bool> listener) => listeners.Add(listener);

    /// <summary>Shows the overlay with the progress (0..1) of a job other than a screen load until <paramref name="progress"/> gives null.</summary>
    public void TrackProgress(Func<float?> progress)
    {
        World.BackButton.isBlockingBackButton = true;
        view.SetActive(true);
        lastFramePercentage = 0;
        StartCoroutine(Track(progress));
    }

    /// <summary>Texts and fill for progress <paramref name="p"/> (0..1) after <paramref name="frameTime"/> seconds.</summary>
    public void SetPercentage(float p, float frameTime)
    {
        fillBar.FillAmount = p;
        percentage.Text = ((int)(p * 100)).ToString(CultureInfo.InvariantCulture) + "％";
        var rate = frameTime > 0 ? (p - lastFramePercentage) / frameTime : 0;
        if (rate > 0)
        {
            estimateTime.Text = EstimateText(World.Localization, (1 - p) / rate);
        }

        lastFramePercentage = p;
    }

    /// <summary>The estimate line for a number of seconds left.</summary>
    public static string EstimateText(LocalizationMain tables, float remainingSeconds) => remainingSeconds > 60
        ? tables.Format("loader.remaining.minutes", (int)(remainingSeconds / 60))
        : tables.Format("loader.remaining.seconds", (int)remainingSeconds);

    protected override void Awake()
    {
        if (!World.Screens.AdoptLoader(this))
        {
            Node.Destroy();
            return;
        }

        view.SetActive(false);
    }

    internal void Load(string sceneName, object? argument)
    {
        World.BackButton.isBlockingBackButton = true;
        if (World.Host.SystemMemoryMegabytes >= MinimumMemoryForAsyncLoadMb)
        {
            view.SetActive(true);
            StartCoroutine(LoadAsync(World.Scenes.LoadSceneAsync(sceneName, argument)));
        }
        else
        {
            StartCoroutine(LoadSync(World.Scenes.LoadScene(sceneName, argument)));
        }
    }

    private IEnumerator LoadAsync(SceneLoad load)
    {
        while (!load.IsDone)
        {
            SetPercentage(load.Progress, Time.DeltaTime);
            yield return null;
        }

        Finish();
    }

    private IEnumerator Track(Func<float?> progress)
    {
        while (progress() is { } p)
        {
            SetPercentage(p, Time.DeltaTime);
            World.RequestFrames();
            yield return null;
        }

        World.BackButton.isBlockingBackButton = false;
        view.SetActive(false);
    }

    private IEnumerator LoadSync(SceneLoad load)
    {
        yield return Wait.Until(() => load.IsDone);
        Finish();
    }

    private void Finish()
    {
        World.BackButton.isBlockingBackButton = false;
        view.SetActive(false);
        var toCall = listeners.ToArray();
        listeners.Clear();
        foreach (var listener in toCall)
        {
            listener(true);
        }
    }
}
