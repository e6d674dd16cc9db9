namespace Dawnbell.Engine;

/// <summary>A clickable node: raises <see cref="Clicked"/> when a press is released over it.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IActivatable
{
    public event Action? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer that went down on the button is held.</summary>
    public bool IsPressed { get; private set; }

    public bool CanClick => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(Node);

    public void OnPointerDown(PointerEventData e)
    {
        if (CanClick)
        {
            IsPressed = true;
            World.RequestFrames();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        World.RequestFrames();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (CanClick)
        {
            Clicked?.Invoke();
        }
    }

    /// <summary>Clicks as a user would, for automation and tests.</summary>
    public void Click() => OnPointerClick(new PointerEventData());

    public bool Activate()
    {
        if (!CanClick)
        {
            return false;
        }

        Clicked?.Invoke();
        return true;
    }

    protected override void OnDisable() => IsPressed = false;
}
