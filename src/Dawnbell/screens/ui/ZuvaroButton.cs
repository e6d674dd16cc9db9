using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A button that refuses double taps and simultaneous presses: each button accepts at most one click a second,
/// <see cref="AllStopHalfSeconds"/> blocks every button for half a second against a click that follows another
/// within a second, and among buttons pressed together only the first completed click fires. None of these
/// refuses a first click: one that follows no accepted click within <see cref="ClickInterval"/>. Tints its
/// <see cref="TargetImage"/> while held. The keyboard activates it through <see cref="Activate"/>, by the same rules.
/// </summary>
public class ZuvaroButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPressable, IActivatable
{
    /// <summary>Seconds of the frame clock between two accepted clicks of one button.</summary>
    public const double ClickInterval = 1;

    /// <summary>Seconds every button stays blocked after <see cref="AllStopHalfSeconds"/>.</summary>
    public const double SuspensionTime = 0.5;

    private Color normalColor;
    private int pointer = -1;
    private ZuvaroButtonGate gate = null!;

    public event Action? onClick;

    public bool isDown { get; private set; }

    public bool isOnTop { get; private set; }

    /// <summary>Frame-clock time (unscaled seconds) of the last accepted click; the wall clock may be set back meanwhile.</summary>
    public double tapTime { get; private set; } = double.NegativeInfinity;

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted while pressed; its colour when set is the normal colour.</summary>
    public Image? TargetImage { get; set; }

    public bool IsPressed => pointer >= 0 && isOnTop;

    /// <summary>
    /// Clickable now: enabled, and neither a second click of this button within a second nor, during the global
    /// suspension, a click that follows another button's within a second.
    /// </summary>
    public bool IsInteractable
    {
        get
        {
            var now = World.Time.UnscaledTime;
            var followsAClick = now - gate.LastClick <= ClickInterval;
            return Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Node)
                && now - tapTime > ClickInterval && !(followsAClick && now - gate.allInteractable <= SuspensionTime);
        }
    }

    /// <summary>Suspends every button of <paramref name="world"/> for half a second from now, against repeated clicks.</summary>
    public static void AllStopHalfSeconds(World world) =>
        world.Services.Get<ZuvaroButtonGate>().allInteractable = world.Time.UnscaledTime;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable)
        {
            return;
        }

        pointer = e.Pointer;
        Pressed().Insert(0, this);
        isDown = true;
        isOnTop = true;
        World.RequestFrames();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pointer = -1;
        World.RequestFrames();
        if (IsInteractable && !Node.Rect.Contains(e.Position))
        {
            isDown = false;
            Exit();
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Pressed().Count > 0)
        {
            Activate();
        }
    }

    /// <summary>Clicks the button as the pointer would (the keyboard's Return or Space); false when it refused.</summary>
    public bool Activate()
    {
        if (!IsInteractable)
        {
            return false;
        }

        tapTime = gate.LastClick = World.Time.UnscaledTime;
        Pressed().Clear();
        onClick?.Invoke();
        return true;
    }

    protected override void Awake() => gate = World.Services.Get<ZuvaroButtonGate>();

    protected internal override void Start()
    {
        if (TargetImage is not null)
        {
            normalColor = TargetImage.Color;
        }
    }

    protected internal override void Update()
    {
        if (pointer >= 0 && isOnTop && !Node.Rect.Contains(World.Input.PointerPosition(pointer)) && IsInteractable)
        {
            Exit();
        }

        if (TargetImage is not null)
        {
            TargetImage.Color = IsPressed ? Theme.Pressed(normalColor) : Interactable ? normalColor : normalColor.WithAlpha(normalColor.A * 0.5f);
        }
    }

    protected override void OnDisable()
    {
        pointer = -1;
        Exit();
    }

    private void Exit()
    {
        isOnTop = false;
        Pressed().Remove(this);
    }

    private List<ZuvaroButton> Pressed() => gate.buttonClickedEvents;
}
