using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// Scales an element down while the control on this node is held and back when released, along
/// <see cref="scaleAnimation"/> over <see cref="animationTime"/> seconds.
/// </summary>
public sealed class ButtonReactionController : Component
{
    private float initialScale = 1f;
    private IPressable? pressable;
    private Button? button;

    /// <summary>The element to scale; when missing at start, this component's own element.</summary>
    public Node? reactionTransform { get; set; }

    /// <summary>Scale factor over the press (0 released .. 1 fully pressed).</summary>
    public Func<float, float> scaleAnimation { get; set; } = DefaultCurve;

    public float animationTime { get; set; } = 0.15f;

    public bool isDown { get; private set; }

    public float timeRatio { get; private set; }

    /// <summary>Eases from 1 to 0.7.</summary>
    public static float DefaultCurve(float t) => 1f - (0.3f * t * (2 - t));

    /// <summary>A gentler curve for ordinary buttons, ending at the theme's pressed scale.</summary>
    public static float ThemeCurve(float t) => 1f - ((1f - Theme.PressedScale) * t * (2 - t));

    protected internal override void Start()
    {
        if (reactionTransform is null)
        {
            Log.Warning("Please set the reaction transform.");
            reactionTransform = Node;
        }

        initialScale = reactionTransform.Scale;
        pressable = Node.GetComponent<IPressable>();
        button = Node.GetComponent<Button>();
    }

    protected internal override void Update()
    {
        if (reactionTransform is null)
        {
            return;
        }

        isDown = pressable?.IsPressed ?? button?.IsPressed ?? false;
        var step = Time.UnscaledDeltaTime / animationTime;
        timeRatio = Math.Clamp(timeRatio + (isDown ? step : -step), 0f, 1f);
        reactionTransform.Scale = initialScale * scaleAnimation(timeRatio);
        if (timeRatio is > 0 and < 1)
        {
            World.RequestFrames();
        }
    }
}
