/*
 * Turns pointer input into a short shrink-and-grow animation and holds the click back until the
 * growth is done. The pointer handlers and Activate only set flags and request frames; Update
 * reads the flags, moves size and font, and raises the event. Start must run first, since it
 * records the normal size and font that Update returns to.
 */
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A button that shrinks while held (size and label together) and raises <see cref="onClick"/> only after it has
/// grown back to its normal size, so the press is seen before the screen reacts.
/// </summary>
public sealed class CustomButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPressable, IActivatable
{
    private Vector2 normalSize;
    private Vector2 pressedSize;
    private Label? label;
    private float normalFontSize;
    private bool started;

    public event Action? onClick;

    /// <summary>
    /// Set this before Start, which computes the pressed size from it once; the font target reads
    /// it on each update.
    /// </summary>
    public float pressSize { get; set; } = 0.85f;

    public bool isPressing { get; private set; }

    public bool isClicked { get; private set; }

    public bool IsPressed => isPressing;

    public void OnPointerDown(PointerEventData e)
    {
        isPressing = true;
        World.RequestFrames();
    }

    public void OnPointerUp(PointerEventData e) => isPressing = false;

    public void OnPointerClick(PointerEventData e) => Activate();

    public bool Activate()
    {
        isPressing = false;
        isClicked = true;
        World.RequestFrames();
        return true;
    }

    protected internal override void Start()
    {
        normalSize = Node.Size;
        pressedSize = normalSize * pressSize;
        label = Node.GetComponentInChildren<Label>();
        normalFontSize = label?.FontSize ?? 0;
        started = true;
    }

    protected internal override void Update()
    {
        if (!started)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // Speed is one canvas height per second: at height 1000, a 0.02 s frame moves the size by
        // up to 20 units.
        var sizeStep = dt * World.CanvasHeight;
        if (isClicked)
        {
            Node.Size = MoveTowards(Node.Size, normalSize, sizeStep);
            SetFont(normalFontSize, dt);
            if (Node.Size == normalSize)
            {
                // Cleared before the event, so a handler that calls Activate again queues a new
                // click.
                isClicked = false;
                onClick?.Invoke();
            }
        }
        else
        {
            Node.Size = MoveTowards(Node.Size, isPressing ? pressedSize : normalSize, sizeStep);
            SetFont(isPressing ? normalFontSize * pressSize : normalFontSize, dt);
        }

        if (isClicked || isPressing || Node.Size != normalSize)
        {
            World.RequestFrames();
        }
    }

    protected override void OnDisable() => isPressing = false;

    private void SetFont(float target, float dt)
    {
        if (label is not null)
        {
            // The font changes by its full normal size per second, so shrinking to 0.85 takes
            // about 0.15 s at any font size.
            var step = normalFontSize * dt;
            label.FontSize = Math.Abs(target - label.FontSize) <= step ? target : label.FontSize + (Math.Sign(target - label.FontSize) * step);
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        var length = d.Length();
        // Returns the target itself on the last step, which lets Update compare sizes for exact
        // equality.
        return length <= maxDelta || length == 0 ? to : from + (d / length * maxDelta);
    }
}
