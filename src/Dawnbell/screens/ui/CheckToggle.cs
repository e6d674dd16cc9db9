using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>
/// A check box: <see cref="value"/> picks the image's true or false sprite (or colour when no sprites are set)
/// and shows the optional <see cref="checkmark"/> exactly while true. A click runs <see cref="OnClicked"/>.
/// </summary>
public abstract class CheckToggle : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPressable, IActivatable
{
    private bool current;

    public Image? image { get; set; }

    public TextureHandle? spriteTrue { get; set; }

    public TextureHandle? spriteFalse { get; set; }

    public Node? checkmark { get; set; }

    public Color ColorTrue { get; set; } = Theme.Accent;

    public Color ColorFalse { get; set; } = Theme.SurfaceVariant;

    public bool IsPressed { get; private set; }

    public bool value
    {
        get => current;
        set
        {
            current = value;
            Show();
        }
    }

    public void OnPointerDown(PointerEventData e) => IsPressed = true;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerClick(PointerEventData e) => Activate();

    public bool Activate()
    {
        OnClicked();
        World.RequestFrames();
        return true;
    }

    protected abstract void OnClicked();

    protected internal override void Start() => Show();

    private void Show()
    {
        if (image is not null)
        {
            var sprite = current ? spriteTrue : spriteFalse;
            image.Texture = sprite;
            image.Color = sprite is null ? (current ? ColorTrue : ColorFalse) : Color.White;
        }

        checkmark?.SetActive(current);
    }
}
